/*
 * Loads the sample's lobby chat template, copies its bubble prototype and checks that the emoji
 * codes are known and replaced in text.
 */
using Engine.Scene;
using Engine.Templates;

namespace Shell.Tests.UiComponents;

public sealed class LobbyChatTemplateTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose()
    {
        // The chat data is static and would outlive this test.
        ChatText._data = null;
        ui.Dispose();
    }

    [Fact]
    public void The_samples_lobby_chat_knows_its_emoji_and_a_copied_bubble_turns_them_into_placeholders()
    {
        var json = File.ReadAllBytes(Path.Combine(ShellRepo.Root, "samples/demo/bundles/ui/lobbychat.json"));
        var panel = NodeTemplate.Parse("lobbychat", json).Instantiate(ui.Canvas.node);
        var manager = panel.GetComponent<ChatManager>()!;
        var prototype = panel.Find("list/bubble")!;
        // The copy is switched on before its text is looked up and used.
        var bubble = NodeCopier.Copy(prototype, prototype.Parent!);
        bubble.SetActive(true);
        var text = bubble.GetComponentInChildren<ChatText>()!;

        Assert.Equal(["[ht]", "[sm]", "[st]"], manager.alldata.Keys.Order());
        // The code becomes a single U+2001 space; the ordinary spaces around it stay.
        Assert.Equal("a \u2001 b", text.ParserText("a [sm] b"));
    }
}
