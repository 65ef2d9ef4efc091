/*
 * Checks how glyph bitmaps are packed onto texture pages that double in side, and that a glyph's
 * pixels do not depend on the page it lands on. Text is laid out through TextGenerator, and
 * Coverage then reads the pixels back from the page by way of the quad's texture coordinates.
 * Other tests call GlyphPages directly to pin its margins and limits, or force a heap compaction
 * between two glyphs of one font.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Fonts;

namespace Engine.Tests.Typesetting;

public sealed class GlyphPageTests
{
    private static readonly byte[] Cjk = File.ReadAllBytes(TestFiles.FontPath);

    /// <summary>
    /// Both directions overflow, so the 100 by 100 rectangle neither wraps nor drops characters,
    /// and hundreds of them still get a quad.
    /// </summary>
    private static TextGenerator Generate(Font font, string text, int size)
    {
        var g = new TextGenerator();
        g.Populate(text, new TextGenerationSettings(font, size, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
            VerticalWrapMode.Overflow, new Rect(0, -100, 100, 100), 1f, Color32.white));
        return g;
    }

    // The coverage under a character's quad, read from its page through its texture coordinates.
    private static (int side, byte[] alpha, int w, int h) Coverage(TextGenerator g, int c)
    {
        // Pages are indexed by character and vertices by four times that index, so both lookups
        // use the same c.
        var page = g.pages[c]!;
        int side = page.width;
        var uv = Enumerable.Range(4 * c, 4).Select(i => g.verts[i].uv0).ToArray();
        // Rounding undoes float error in the coordinates: an edge that comes back as 63.99999
        // would be cut to 63 by a bare cast.
        int x0 = (int)MathF.Round(uv.Min(v => v.X) * side), x1 = (int)MathF.Round(uv.Max(v => v.X) * side);
        // Pages are stored top row first; texture coordinates count from the bottom row.
        int y0 = side - (int)MathF.Round(uv.Max(v => v.Y) * side), y1 = side - (int)MathF.Round(uv.Min(v => v.Y) * side);
        var alpha = new byte[(x1 - x0) * (y1 - y0)];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) alpha[(y - y0) * (x1 - x0) + x - x0] = page.GetPixel(x, y).a;
        return (side, alpha, x1 - x0, y1 - y0);
    }

    [Fact]
    public void Pages_start_small_and_double_and_a_glyph_on_any_page_is_the_one_a_fresh_font_draws_on_its_first()
    {
        // A font made for this test starts with no pages, which the list of sides below relies on.
        var font = new Font("wqy-pages", Cjk);
        string text = string.Concat(Enumerable.Range(0x4E00, 260).Select(c => (char)c));
        var g = Generate(font, text, 40);

        var sides = FontFace.Of(font).Pages.Select(p => p.width).ToArray();
        Assert.Equal([256, 512, 1024], sides);
        Assert.All(FontFace.Of(font).Pages, p => Assert.Equal(p.width, p.height));
        // The first and last character of each page, against the same character alone in a new font's first page.
        var samples = Enumerable.Range(0, text.Length)
            .GroupBy(c => g.pages[c]).SelectMany(page => new[] { page.First(), page.Last() }).ToArray();
        // Three pages with two samples each; a page holding a single character would repeat it,
        // but one holding none would make the count fall short.
        Assert.Equal(6, samples.Length);
        foreach (int c in samples)
        {
            var (side, alpha, w, h) = Coverage(g, c);
            var alone = Generate(new Font("wqy-alone", Cjk), text[c].ToString(), 40);
            var (aloneSide, aloneAlpha, aloneW, aloneH) = Coverage(alone, 0);
            Assert.Equal(256, aloneSide);
            Assert.Equal((aloneW, aloneH), (w, h));
            Assert.True(alpha.Any(a => a > 0), $"character {c} on the {side} page has coverage");
            // The bytes must be identical, which also shows that no neighbour on the crowded page
            // has bled into the glyph's area.
            Assert.Equal(aloneAlpha, alpha);
        }
    }

    [Fact]
    public void A_face_reads_the_font_in_place_and_still_draws_after_the_heap_is_compacted()
    {
        // The copy gives this font an array of its own, which the collector is free to move.
        var font = new Font("wqy-in-place", Cjk.ToArray());
        int nativeBefore = StbTrueTypeSharp.StbTrueType.NativeAllocations;
        Generate(font, "中", 40);
        int nativeAfter = StbTrueTypeSharp.StbTrueType.NativeAllocations;
        // Large arrays are not normally moved by a collection. This setting makes the next
        // blocking full collection compact their heap too, so a raw pointer kept into the font
        // bytes would go stale.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // A different character is needed here: the first one is already on a page, whereas this
        // one has to be read from the font data after the move.
        var later = Generate(font, "文", 40);

        Assert.Equal(nativeBefore, nativeAfter); // no native copy of the file
        Assert.Equal(Coverage(Generate(new Font("wqy-fresh", Cjk), "文", 40), 0).alpha, Coverage(later, 0).alpha);
    }

    /// <summary>
    /// One pixel of margin decides the limits: 255 + 1 still fits a side of 256, while 256 needs
    /// 512. A height of 600 skips two sizes at once, and 1023 is the largest side that fits 1024.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 256)]
    [InlineData(255, 10, 256)]
    [InlineData(256, 10, 512)]
    [InlineData(10, 600, 1024)]
    [InlineData(1023, 1023, 1024)]
    public void A_bitmap_larger_than_the_next_page_opens_one_it_fits_on(int w, int h, int side)
    {
        var pages = new GlyphPages("fresh");
        var (page, x, y) = pages.Reserve(w, h);

        Assert.True(GlyphPages.Fits(w, h));
        Assert.Equal((side, side), (page.width, page.height));
        Assert.InRange(x + w, 1, side);
        Assert.InRange(y + h, 1, side);
    }

    [Fact]
    public void A_bitmap_after_a_full_page_goes_to_a_new_page_twice_its_side()
    {
        var pages = new GlyphPages("filling");
        var first = pages.Reserve(200, 200).page;
        // With 200 of 256 taken, another 200 fits neither beside nor below the first, so it starts
        // the next page at (1, 1), just inside the margin.
        var (second, x, y) = pages.Reserve(200, 200);

        Assert.NotSame(first, second);
        Assert.Equal(512, second.width);
        Assert.Equal((1, 1), (x, y));
        Assert.False(GlyphPages.Fits(1024, 10));
    }
}
