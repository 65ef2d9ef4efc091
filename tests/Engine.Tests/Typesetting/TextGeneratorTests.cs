/*
 * Checks text layout: quads and caret data per character, markup, line breaking, truncation, best
 * fit, font fallback and glyph sharing. Most tests lay out a string with Generate, using Settings
 * with a few values changed, and measure the vertices; one goes through a label in a drawn scene
 * to reach the final mesh. A character's string index is the key throughout, since its four
 * vertices start at index * 4. The fallback and default fonts are static, so they are reset after
 * each test.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Tests.Fonts;
using Engine.Tests.UI;
using Engine.UI;
using Engine.UI.Fonts;

namespace Engine.Tests.Typesetting;

public sealed class TextGeneratorTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so its glyph pages may already be filled by an earlier one; tests that
    /// count rasterised glyphs make their own font.
    /// </summary>
    private static readonly Font Cjk = new("wqy", File.ReadAllBytes(TestFiles.FontPath));

    public void Dispose()
    {
        // xUnit disposes the instance after each test, so a fallback set by one test cannot supply
        // glyphs in the next.
        Engine.UI.Text.FallbackFonts = [];
        Engine.UI.Text.DefaultFont = null;
    }

    /// <summary>
    /// The rectangle has its top at y = 0 and reaches down to -height. Text wraps at the width and
    /// is truncated at the height unless a test changes that, and the default height of 1000 leaves
    /// ample room.
    /// </summary>
    private static TextGenerationSettings Settings(float width, float height = 1000, int size = 20, Font? font = null) =>
        new(font ?? Cjk, size, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate,
            new Rect(0, -height, width, height), 1f, Color32.white);

    private static TextGenerator Generate(string text, in TextGenerationSettings settings)
    {
        var g = new TextGenerator();
        g.Populate(text, settings);
        return g;
    }

    /// <summary>
    /// Corner 0 differs from corner 2 in X and from corner 1 in Y, so these two differences give
    /// the size of a quad. A character that draws nothing gives 0.
    /// </summary>
    private static float QuadWidth(TextGenerator g, int c) => g.verts[c * 4 + 2].position.X - g.verts[c * 4].position.X;
    private static float QuadHeight(TextGenerator g, int c) => g.verts[c * 4 + 1].position.Y - g.verts[c * 4].position.Y;
    /// <summary>
    /// The distance the pen moves, measured on a line far too wide to wrap.
    /// </summary>
    private static float Advance(string ch) => Generate(ch, Settings(10000)).characters[0].charWidth;

    [Fact]
    public void The_mesh_has_six_vertices_per_character_in_string_order_the_first_at_the_quads_first_corner()
    {
        using var scene = new UIScene();
        var canvas = scene.OverlayCanvas();
        var label = UIScene.Add<Engine.UI.Text>(canvas.node, "label", new Vector2(400, 200));
        label.font = Cjk;
        label.fontSize = 20;
        label.text = "Ab 中\n文";
        scene.Draw();

        var stream = new List<UIVertex>();
        label.Mesh.GetUIVertexStream(stream);
        var g = label.cachedTextGenerator;

        // The six characters include the space and the newline, which keep their vertices: 6 * 6 =
        // 36 in the mesh, where a quad is two triangles, and 6 * 4 = 24 in the generator.
        Assert.Equal(6 * label.text.Length, stream.Count);
        Assert.Equal(4 * label.text.Length, g.vertexCount);
        for (int c = 0; c < label.text.Length; c++) Assert.Equal(g.verts[4 * c].position, stream[6 * c].position);
        Assert.True(stream[6 * 3].position.X > stream[6 * 1].position.X, "characters are in reading order");
        // The newline at index 4 belongs to the first line, so the second starts at 5.
        Assert.Equal([0, 5], g.lines.Select(l => l.startCharIdx));
        Assert.Equal(g.lines[0].topY - g.lines[0].height, g.lines[1].topY, 3);
        Assert.Equal(label.text.Length + 1, g.characterCount); // a caret after the last character too
        Assert.True(g.characters[2].cursorPos.X > g.characters[1].cursorPos.X);
    }

    [Fact]
    public void Markup_colours_sizes_and_emboldens_characters_keeps_their_indices_and_leaves_unknown_tags_as_text()
    {
        const string text = "<color=#FF000080>红</color>B<b>B</b><size=40>B</size><colour=x>";
        var g = Generate(text, Settings(10000));

        // The searches include the following tag to tell the three capital Bs apart, and give
        // indices into the raw string, tags included.
        int red = text.IndexOf('红'), plain = text.IndexOf("B<b>", StringComparison.Ordinal), bold = text.IndexOf("B</b>", StringComparison.Ordinal);
        int big = text.IndexOf("B</size>", StringComparison.Ordinal), literal = text.IndexOf("<colour", StringComparison.Ordinal);
        Assert.Equal(4 * text.Length, g.vertexCount);
        // The tag's last two hex digits are the alpha: 80 is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), g.verts[red * 4].color);
        Assert.Equal(Color32.white, g.verts[plain * 4].color);
        Assert.Equal(0f, QuadWidth(g, 0)); // the tag's own characters draw nothing
        Assert.True(QuadWidth(g, bold) > QuadWidth(g, plain), "bold is wider");
        // Size 40 against the default 20 should double the height; the range allows for rounding
        // to whole pixels.
        Assert.InRange(QuadHeight(g, big) / QuadHeight(g, plain), 1.8f, 2.2f);
        Assert.True(QuadWidth(g, literal + 1) > 0, "an unknown tag shows as text");
    }

    [Theory]
    [InlineData("aa aa aaaa", 4, new[] { 0, 3, 6 })]             // Latin breaks at spaces, the spaces stay behind
    [InlineData("aaaaaaaaaa", 4, new[] { 0, 4, 8 })]             // a word longer than the line breaks anywhere
    [InlineData("中文字符中文", 4, new[] { 0, 4 })]                 // CJK breaks between any characters
    [InlineData("中文字符，中文", 4, new[] { 0, 3 })]               // a line never starts with closing punctuation
    [InlineData("中文（字）符", 3, new[] { 0, 2, 5 })]               // nor ends with opening punctuation
    [InlineData("ab\n\ncd", 100, new[] { 0, 3, 4 })]             // newlines always break, an empty line included
    public void Lines_break_by_the_wrapping_rules(string text, int charsPerLine, int[] starts)
    {
        // The line width is given in characters of the tested script, and the extra 0.5 keeps
        // float error from pushing out the last one that fits. For "aa aa aaaa" at 4 per line, "aa
        // aa" would need five, so the break falls after the first space, at index 3.
        float pitch = text.Any(LineBreakerCjk) ? Advance("中") : Advance("a");
        var g = Generate(text, Settings(pitch * charsPerLine + 0.5f));

        Assert.Equal(starts, g.lines.Select(l => l.startCharIdx));
        // Spaces left at the end of a line must not stick out past the width either.
        Assert.All(g.verts, v => Assert.InRange(v.position.X, -0.01f, pitch * charsPerLine + 0.5f));
    }

    /// <summary>
    /// Tells the two scripts of the samples apart: U+2E80 is where the CJK blocks begin, and the
    /// full-width punctuation used above lies beyond it.
    /// </summary>
    private static bool LineBreakerCjk(char c) => c >= 0x2E80;

    [Fact]
    public void Truncation_drops_whole_lines_and_overflow_keeps_them_with_line_spacing_between()
    {
        var truncated = Generate("a\nb\nc\nd", Settings(100, 50));
        var all = Generate("a\nb\nc\nd", Settings(100, 50) with { VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = 2f });

        Assert.Equal(2, truncated.lineCount);
        // Two lines fit in 50 units at size 20. The visible count of 4 is two letters plus the
        // newline of each line, hence 16 vertices.
        Assert.Equal(4, truncated.characterCountVisible);
        Assert.Equal(16, truncated.vertexCount);
        Assert.Equal(4, all.lineCount);
        // Doubling the spacing doubles the line height itself, and the next line's top follows
        // from that height.
        Assert.Equal(2 * truncated.lines[0].height, all.lines[0].height, 3);
        Assert.Equal(all.lines[0].topY - all.lines[0].height, all.lines[1].topY, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_in_its_range_that_fits_the_rectangle()
    {
        string text = string.Concat(Enumerable.Repeat("中文", 20));
        // Forty square characters in 200 by 100 leave about 500 square units each, or a side near
        // 22, so the answer lies well inside 8 to 60 and shows a real search.
        var fit = Settings(200, 100) with { ResizeTextForBestFit = true, ResizeTextMinSize = 8, ResizeTextMaxSize = 60 };
        var g = Generate(text, fit);
        int used = g.fontSizeUsedForBestFit;
        // Laid out one size up with overflow on, so that the full height is reported; truncation
        // would hide the lines that do not fit.
        var bigger = Generate(text, fit with { VerticalOverflow = VerticalWrapMode.Overflow, ResizeTextForBestFit = false, FontSize = used + 1 });
        var roomy = Generate("中", fit);
        // Even at size 8 this needs about 80 lines of 25 characters, far over 100 units, so the
        // minimum is used although the text does not fit.
        var cramped = Generate(string.Concat(Enumerable.Repeat("中", 2000)), fit);

        Assert.InRange(used, 9, 59);
        Assert.Equal(text.Length, g.characterCountVisible);
        Assert.True(bigger.size.Y > 100, $"size {used + 1} should not fit, laid out {bigger.size.Y} high");
        Assert.Equal(60, roomy.fontSizeUsedForBestFit);
        Assert.Equal(8, cramped.fontSizeUsedForBestFit);
    }

    [Fact]
    public void Best_fit_rasterises_glyphs_only_at_the_size_it_chooses()
    {
        // The same bytes in a new font give a face with no rasterised glyphs, so what the search
        // leaves behind can be counted.
        var own = new Font("wqy-own", Cjk.Source);
        var g = Generate(string.Concat(Enumerable.Repeat("中文", 20)),
            Settings(200, 100, font: own) with { ResizeTextForBestFit = true, ResizeTextMinSize = 8, ResizeTextMaxSize = 60 });
        var face = FontFace.Of(own);

        // Covers the whole best-fit range, 8 to 60. The sizes tried on the way must be measured
        // without drawing, or they would fill the pages with unused glyphs.
        var rasterised = Enumerable.Range(8, 53).Where(px => face.AtlasFor(px).RasterisedCount > 0).ToList();
        Assert.Equal([g.fontSizeUsedForBestFit], rasterised);
        Assert.Single(face.Pages);
    }

    [Fact]
    public void A_character_missing_from_the_font_comes_from_the_first_fallback_that_has_it()
    {
        var tiny = new Font("tiny", TinyFont.Build());
        // Laid out before the fallback is set, as the baseline: the missing character has a quad
        // of zero width.
        var alone = Generate("A中", Settings(1000, font: tiny));
        Engine.UI.Text.FallbackFonts = [Cjk];
        var withFallback = Generate("A中", Settings(1000, font: tiny));

        Assert.Equal(0f, QuadWidth(alone, 1));
        Assert.True(QuadWidth(withFallback, 1) > 5, "the CJK glyph is drawn from the fallback");
        Assert.True(QuadWidth(withFallback, 0) > 5, "'A' still comes from the label's font");
        // Each glyph lives on a page of the font it came from, so one string can draw from two
        // pages.
        Assert.NotSame(withFallback.pages[0], withFallback.pages[1]);
    }

    [Fact]
    public void Glyphs_rasterise_at_the_shown_pixel_size_into_one_atlas_shared_by_labels_of_the_font()
    {
        var one = Generate("中", Settings(1000));
        var other = Generate("文中", Settings(1000));
        var doubled = Generate("中", Settings(1000) with { PixelScale = 2f });

        Assert.Same(one.pages[0], other.pages[1]);
        // The shared character is at index 1 in the second string, so its vertices start at 4;
        // equal coordinates mean it was not rasterised twice.
        Assert.Equal(one.verts[0].uv0, other.verts[4].uv0);
        // Texture height times page height gives the glyph's size in pixels, which doubles with
        // the pixel scale while the quad keeps its size.
        float PixelHeight(TextGenerator g) => (g.verts[1].uv0.Y - g.verts[0].uv0.Y) * g.pages[0]!.height;
        Assert.InRange(PixelHeight(doubled) / PixelHeight(one), 1.8f, 2.2f);
        Assert.InRange(QuadHeight(doubled, 0) - QuadHeight(one, 0), -1f, 1f); // the same size on the canvas
        Assert.Same(one.pages[0], doubled.pages[0]); // every size of a font shares its pages
    }
}
