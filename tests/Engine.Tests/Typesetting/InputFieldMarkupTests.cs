/*
 * Checks that an input field makes its label show typed tags literally, by drawing a small scene
 * and looking at the label's generated quads.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Tests.UI;
using Engine.UI;
using Engine.UI.TextInput;

namespace Engine.Tests.Typesetting;

public sealed class InputFieldMarkupTests : IDisposable
{
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void An_input_fields_label_draws_typed_markup_as_characters()
    {
        var canvas = scene.OverlayCanvas();
        var background = UIScene.Add<Image>(canvas.node, "field", new Vector2(400, 40));
        var label = UIScene.Add<Engine.UI.Text>(background.node, "text", new Vector2(400, 40));
        label.font = new Font("wqy", File.ReadAllBytes(TestFiles.FontPath));
        label.fontSize = 20;
        var field = background.node.AddComponent<InputField>();
        // Attaching the label to the field is what turns its rich text off; the test never sets
        // that flag itself.
        field.textComponent = label;
        field.text = "<b>x</b>";
        scene.Draw();

        Assert.False(label.supportRichText);
        var g = label.cachedTextGenerator;
        // Vertices 0 and 2 are opposite corners, so a positive difference means a visible quad.
        // Characters read as a tag would have zero width.
        Assert.True(g.verts[4 * 0 + 2].position.X > g.verts[4 * 0].position.X, "'<' is drawn");
    }
}
