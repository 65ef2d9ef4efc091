using Engine.UI;
using Integration.Tests.Boot;

namespace Integration.Tests.Desktop;

/// <summary>The sample game's lobby chat, booted headless from the sample content packed by the Packer.</summary>
public sealed class LobbyChatSampleTests : IDisposable
{
    // The Player gives labels its packaged font; the boot fixture has no Player.
    public LobbyChatSampleTests() =>
        Text.DefaultFont = new Engine.Assets.Font("wqy", File.ReadAllBytes(PlayerProcess.RepoFile("samples/demo/files/fonts/wqy-microhei.ttf")));

    public void Dispose()
    {
        Text.DefaultFont = null;
        ChatText._data = null;
    }

    [Fact]
    public void The_lobby_chat_opens_with_a_welcome_bubble_whose_emoji_animate_under_an_effect_title_and_a_vertical_label()
    {
        using var f = new BootFixture(BootFixture.SampleContent);
        f.Boot();
        Assert.True(f.RunUntil(() => f.Lines.Any(l => l.StartsWith("sample: screen shown"))), string.Join("\n", f.Lines));
        f.Host.RunFrames(30);
        var panel = WindowManager.mIns!.middlePanel!.GetComponentsInChildren<ChatManager>().Single();
        var first = panel.chatall.Select(e => e.ani_id).ToArray();
        f.Host.RunFrames(30);

        Assert.Equal(2, panel.chatall.Count); // the welcome text carries [st] and [sm]
        Assert.NotEqual(first, panel.chatall.Select(e => e.ani_id).ToArray());
        Assert.All(panel.chatall, e => Assert.NotNull(e.ima!.sprite));
        var title = panel.node.Find("title")!;
        Assert.True(title.GetComponent<TextEffect>()!.effect is { gradient: true, outline: true });
        Assert.Equal(5 * 6 * "大厅聊天 · Lobby".Length, title.GetComponent<Text>()!.Mesh.currentVertCount); // a triangle stream: glyphs and four outline copies
        Assert.NotNull(panel.node.Find("side")!.GetComponent<TextVirtical>());
        Assert.DoesNotContain(f.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) && l.Contains("chat", StringComparison.OrdinalIgnoreCase));
    }
}
