/*
 * Draws text, emoji and masked images in a 320 × 200 window and judges them by the colours of
 * whole areas or of chosen points. The constructor lays a dark green background over the window,
 * so anything drawn by a test can be told from it by its red or blue. Tests place elements with
 * Add or Label, relative to the centre (160, 100), then call Shot for a pixel reader and often
 * filter Area's points through it. ChatText._data and the Screen size are static and are reset in
 * Dispose.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Desktop;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Integration.Tests.Desktop;

/// <summary>Text, emoji and mask effects read back as pixels from a real window under the virtual screen.</summary>
public sealed class TextEffectWindowTests : IDisposable
{
    /// <summary>
    /// Static, so the font file is read once for the class, while the other fields are made anew
    /// for each test's instance.
    /// </summary>
    private static readonly Font Cjk = new("wqy", File.ReadAllBytes(PlayerProcess.RepoFile("samples/demo/files/fonts/wqy-microhei.ttf")));

    private readonly string folder = PlayerProcess.NewFolder();
    private readonly DesktopHost host = new(new DesktopOptions { Width = 320, Height = 200, Audio = false });
    private readonly Canvas canvas;

    public TextEffectWindowTests()
    {
        canvas = new Node("canvas").AddComponent<Canvas>();
        // The first child of the canvas, so later elements are drawn over it. Its green of 0.5
        // reads back as 128, the (0, 128, 0) expected by the mask test.
        var background = Add<Image>(canvas.node, "background", new Vector2(320, 200));
        background.color = new Color(0, 0.5f, 0);
    }

    public void Dispose()
    {
        host.Dispose();
        ChatText._data = null;
        Screen.width = 1280;
        Screen.height = 720;
        Directory.Delete(folder, true);
    }

    private static T Add<T>(Node parent, string name, Vector2 size, Vector2 position = default) where T : Component
    {
        var rect = new Node(name, parent).AddComponent<UIRect>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect.node.AddComponent<T>();
    }

    private Text Label(string content, Vector2 size, int fontSize, Vector2 position = default)
    {
        var text = Add<Text>(canvas.node, "label", size, position);
        text.font = Cjk;
        text.fontSize = fontSize;
        text.text = content;
        return text;
    }

    /// <summary>The frame's pixels; (0, 0) is the lower-left corner.</summary>
    private Func<int, int, (int r, int g, int b)> Shot(string name)
    {
        var path = Path.Combine(folder, name);
        // The picture is decoded once, and the returned function only flips y and reads from it,
        // which keeps scans over thousands of points cheap.
        host.Run(2, path);
        var t = Texture.Decode(File.ReadAllBytes(path));
        return (x, y) =>
        {
            var p = t.GetPixel(x, t.height - 1 - y);
            return (p.r, p.g, p.b);
        };
    }

    /// <summary>
    /// The upper bounds are exclusive: Area(0, 0, 320, 200) gives the window's 64,000 pixels, x 0
    /// to 319 and y 0 to 199.
    /// </summary>
    private static IEnumerable<(int x, int y)> Area(int x0, int y0, int x1, int y1) =>
        Enumerable.Range(y0, y1 - y0).SelectMany(y => Enumerable.Range(x0, x1 - x0).Select(x => (x, y)));

    [DisplayFact]
    public void An_outlined_gradient_title_is_red_at_the_top_blue_at_the_bottom_and_ringed_in_black()
    {
        var title = Label("HH", new Vector2(300, 120), 96);
        title.alignment = Engine.UI.Fonts.TextAnchor.MiddleCenter;
        title.text = "<b>HH</b>";
        title.node.AddComponent<TextEffect>().Effect = new EffectStyle(true, new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255),
            true, new Color32(0, 0, 0, 255), new Vector2(3, -3), true, false, Color32.white, Vector2.One, true);
        var px = Shot("title.png");
        var pixels = Area(10, 40, 310, 160).Select(p => (p, c: px(p.x, p.y))).ToList();
        // Low green leaves out the background, and the need for strong red or blue leaves out the
        // black outline. Halfway down the gradient both are near 127, so the limit of 120 keeps
        // those pixels too.
        var glyph = pixels.Where(q => q.c.g < 60 && (q.c.r > 120 || q.c.b > 120)).ToList();
        // y grows upwards here, so the top of the glyphs is the maximum. The checks below look at
        // the 8 rows at either end, where one colour clearly prevails.
        int top = glyph.Max(q => q.p.y), bottom = glyph.Min(q => q.p.y);

        Assert.True(glyph.Count > 500, $"{glyph.Count} glyph pixels");
        Assert.All(glyph.Where(q => q.p.y > top - 8), q => Assert.True(q.c.r > q.c.b, $"top pixel {q.c} at {q.p} is not red"));
        Assert.All(glyph.Where(q => q.p.y < bottom + 8), q => Assert.True(q.c.b > q.c.r, $"bottom pixel {q.c} at {q.p} is not blue"));
        Assert.True(pixels.Count(q => q.c is { r: < 40, g: < 40, b: < 40 }) > 200, "a black outline rings the glyphs");
    }

    [DisplayFact]
    public void An_emoji_is_drawn_over_its_placeholder_between_the_characters_around_it()
    {
        var emoje = new Node("emoje", canvas.node);
        var magenta = new Texture(4, 4, Enumerable.Repeat(new byte[] { 255, 0, 255, 255 }, 16).SelectMany(b => b).ToArray());
        // Placed 500 to the left of the centre, at x = -340, the template is outside the window.
        // Magenta in the picture can then only come from the emoji in the text. Its node name is
        // the same token as in the message.
        var animation = Add<ImageAnimation>(emoje, "[mm]", new Vector2(4, 4), new Vector2(-500, 0));
        animation.sprites = [Sprite.Create(magenta)];
        var manager = new Node("chat", canvas.node).AddComponent<ChatManager>();
        manager.emoje = emoje;
        manager.GetData();
        // Filled from the manager after GetData and before ParserText is called, so that the token
        // can be looked up.
        ChatText._data = manager.alldata;
        var bubbleNode = new Node("bubble", canvas.node);
        // The bubble stays inactive until its manager, text and width are set, so its components
        // don't become active half configured.
        bubbleNode.SetActive(false);
        bubbleNode.AddComponent<UIRect>().sizeDelta = new Vector2(300, 60);
        var bubble = bubbleNode.AddComponent<ChatImage>();
        bubble.chatMgr = manager;
        var text = Add<ChatText>(bubbleNode, "text", new Vector2(300, 60));
        text.font = Cjk;
        text.fontSize = 30;
        text.color = Color.white;
        text.text = text.ParserText("ab[mm]cd");
        bubble.text = text;
        bubble.maxWidth = 300;
        bubbleNode.SetActive(true);
        host.Run(3);
        var px = Shot("emoji.png");

        var spots = Area(0, 0, 320, 200).Where(p => px(p.x, p.y) is { r: > 200, g: < 60, b: > 200 }).ToList();
        var white = Area(0, 0, 320, 200).Where(p => px(p.x, p.y) is { r: > 200, g: > 200, b: > 200 }).ToList();
        Assert.True(spots.Count > 200, $"{spots.Count} emoji pixels");
        float cx = (float)spots.Average(p => p.x), cy = (float)spots.Average(p => p.y);
        // 'b' ends left of the emoji's centre and 'c' starts right of it, on the same line.
        var sameLine = white.Where(p => Math.Abs(p.y - cy) < 20).ToList();
        Assert.Contains(sameLine, p => p.x < cx - 10);
        Assert.Contains(sameLine, p => p.x > cx + 10);
        // A gap of 8 pixels on both sides of the emoji's centre shows that no character is drawn
        // over or under it.
        Assert.DoesNotContain(sameLine, p => Math.Abs(p.x - cx) < 8);
    }

    [DisplayFact]
    public void A_circle_masked_portrait_fills_its_ellipse_and_leaves_the_corners()
    {
        var yellow = new Texture(8, 8, Enumerable.Repeat(new byte[] { 255, 255, 0, 255 }, 64).SelectMany(b => b).ToArray());
        var portrait = Add<CircleMask>(canvas.node, "portrait", new Vector2(120, 120));
        portrait.sprite = Sprite.Create(yellow);
        var px = Shot("circle.png");

        Assert.Equal((255, 255, 0), px(160, 100));
        // The radius is 60, so 56 along an axis is just inside. The corner points, 52 off on both
        // axes, are about 74 from the centre: outside the circle but within the square.
        Assert.Equal((255, 255, 0), px(160 + 56, 100));
        Assert.Equal((255, 255, 0), px(160, 100 - 56));
        Assert.Equal((0, 128, 0), px(160 + 52, 100 + 52)); // inside the rectangle, outside the circle
        Assert.Equal((0, 128, 0), px(160 - 52, 100 - 52));
    }

    [DisplayFact]
    public void A_wrapped_CJK_paragraph_keeps_its_right_edge_inside_its_rectangle()
    {
        // Ten characters repeated 8 times make 80. At about 20 pixels each, a 200 wide line holds
        // ten, so some 8 lines fit into the height of 180.
        var paragraph = Label(string.Concat(Enumerable.Repeat("中文段落，自动换行。", 8)), new Vector2(200, 180), 20);
        paragraph.color = Color.white;
        var px = Shot("paragraph.png");
        var ink = Area(0, 0, 320, 200).Where(p => px(p.x, p.y) is { r: > 128, b: > 128 }).ToList();

        Assert.True(ink.Count > 1000, $"{ink.Count} text pixels");
        // The upper bound catches a line that runs over the edge, the lower one a paragraph that
        // breaks far too early.
        Assert.InRange(ink.Max(p => p.x), 200, 260); // the rectangle spans x 60..260
        Assert.True(ink.Min(p => p.x) >= 60);
        Assert.True(ink.Max(p => p.y) - ink.Min(p => p.y) > 100, "the paragraph wraps over several lines");
    }
}
