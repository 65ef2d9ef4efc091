/*
 * Checks text layout and glyph drawing by reading back the quads that a label submits. Label
 * creates a Text on the overlay canvas, and scene.Quads lays out the canvases and builds the draw
 * list afresh, so a test can change a property and call it again to see the effect. Characters map
 * to quads one for one, including spaces, whose quads are empty; Drawn filters those out.
 * Positions are in pixels with y pointing up, and a label's box is centred on (640, 360).
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Fonts;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    /// <summary>
    /// Static, so the font file is read once and the tests share one Font object.
    /// </summary>
    private static readonly Font SharedFont = new("wqy", File.ReadAllBytes(TestFiles.FontPath));

    private readonly UIScene scene = new();
    private readonly Canvas canvas;

    public TextTests() => canvas = scene.OverlayCanvas();

    public void Dispose() => scene.Dispose();

    private Text Label(string content, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = UIScene.Add<Text>(canvas.node, "label", size);
        text.font = SharedFont;
        text.fontSize = 20;
        text.text = content;
        text.alignment = alignment;
        return text;
    }

    private static bool Drawn(DrawnQuad q) => UIScene.Bounds(q.Corners).width > 0;

    /// <summary>
    /// Counts lines by rounding each glyph's top to the nearest 10, since glyphs on one line differ
    /// a little in height. Tops of 374 and 368 both become 370 and count as one line.
    /// </summary>
    private static IEnumerable<float> LineTops(IEnumerable<DrawnQuad> quads) =>
        quads.Where(Drawn).Select(q => MathF.Round(UIScene.Bounds(q.Corners).yMax / 10f) * 10f).Distinct();

    [Fact]
    public void Latin_and_CJK_glyphs_are_rasterised_into_an_atlas_with_coverage()
    {
        Label("Ab 中文", new Vector2(400, 40));

        var all = scene.Quads();

        Assert.Equal(5, all.Count); // one quad per character
        Assert.False(Drawn(all[2]), "the space's quad is empty");
        var quads = all.Where(Drawn).ToList();
        var page = Assert.IsType<Texture>(quads[0].Texture);
        Assert.All(quads, q => Assert.Same(page, q.Texture));
        foreach (var q in quads)
        {
            var uv = UIScene.Bounds(q.UV);
            // Finds the pixel at the middle of the glyph's atlas area. The vertical coordinate is
            // flipped, because texture v grows upwards while the pixel row used here counts from
            // the other end.
            int x = (int)((uv.x + uv.width / 2) * page.width), y = (int)((1 - (uv.y + uv.height / 2)) * page.height);
            // Looks at the 7 × 7 pixels from -3 to 3 around the middle, because the exact middle
            // of a letter such as 'b' can be a hole with no coverage.
            var around = Enumerable.Range(-3, 7).SelectMany(dx => Enumerable.Range(-3, 7).Select(dy => page.GetPixel(x + dx, y + dy).a));
            Assert.Contains(around, a => a > 128);
        }
        Assert.True(UIScene.Bounds(quads[3].Corners).width > UIScene.Bounds(quads[1].Corners).width, "a CJK glyph is wider than 'b'");
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_between_CJK_characters_within_the_width()
    {
        var latin = Label("one two three four five six", new Vector2(120, 400));
        // Count runs the query now, before the text is replaced on the next line.
        var latinLines = LineTops(scene.Quads()).Count();
        latin.text = "中文字符中文字符中文字符中文字符";
        var quads = scene.Quads();

        Assert.True(latinLines >= 2, $"expected the Latin text to wrap, got {latinLines} line(s)");
        Assert.True(LineTops(quads).Count() >= 3);
        // The box is 120 wide around x = 640, so its right edge is at 640 - 60 + 120 = 700, with
        // half a pixel of slack.
        Assert.All(quads, q => Assert.InRange(UIScene.Bounds(q.Corners).xMax, 0, 640 - 60 + 120 + 0.5f));
        Assert.Equal(16, quads.Count);
    }

    [Fact]
    public void Overflowing_text_stays_on_one_line_and_truncation_drops_lines_that_do_not_fit()
    {
        var text = Label("a b c d e f g h i j k l m n o p", new Vector2(40, 30));
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(LineTops(scene.Quads()));

        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var truncated = scene.Quads().Count(Drawn);
        text.verticalOverflow = VerticalWrapMode.Overflow;
        var all = scene.Quads().Count(Drawn);

        Assert.True(truncated < all, $"truncated {truncated} glyphs, all {all}");
        // The text has 16 letters and 15 spaces. Only the letters pass Drawn, so 16 means that no
        // line was dropped.
        Assert.Equal(16, all);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void Alignment_puts_the_line_against_the_chosen_side(TextAnchor alignment, int sideX, int sideY)
    {
        Label("Hi", new Vector2(300, 200), alignment);

        var quads = scene.Quads();
        float left = quads.Min(q => UIScene.Bounds(q.Corners).xMin), right = quads.Max(q => UIScene.Bounds(q.Corners).xMax);
        float bottom = quads.Min(q => UIScene.Bounds(q.Corners).yMin), top = quads.Max(q => UIScene.Bounds(q.Corners).yMax);
        var box = new Rect(640 - 150, 360 - 100, 300, 200);
        float cx = (left + right) / 2 - box.center.X, cy = (bottom + top) / 2 - box.center.Y;

        // Dividing by 50 and rounding turns the offset from the box centre into a side. An offset
        // of -140 gives -2.8, then -3, then sign -1, while anything within 25 pixels of the centre
        // counts as 0.
        Assert.Equal(sideX, Math.Sign(MathF.Round(cx / 50)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(cy / 50)));
    }

    [Fact]
    public void Preferred_size_grows_with_the_text_and_line_spacing()
    {
        var text = Label("Hello", new Vector2(1000, 100));
        float one = text.preferredWidth, lineHeight = text.preferredHeight;
        text.text = "Hello Hello";
        float two = text.preferredWidth;
        text.lineSpacing = 2f;

        // The longer text is two words plus one space, so it may exceed twice the single width by
        // the space, for which 20 pixels are allowed.
        Assert.InRange(two, one * 2, one * 2 + 20);
        Assert.Equal(lineHeight * 2, text.preferredHeight, 3);
    }

    [Fact]
    public void A_font_that_is_not_a_font_draws_nothing_and_is_logged_once()
    {
        using var log = new LogCapture();
        var text = Label("x", new Vector2(100, 100));
        text.font = new Font("junk", new byte[64]);

        Assert.Empty(scene.Quads());
        // Drawing a second time shows that the failure is reported once per font and not once per
        // frame.
        Assert.Empty(scene.Quads());
        Assert.Single(log.Errors, e => e.Contains("UI:") && e.Contains("junk"));
    }
}
