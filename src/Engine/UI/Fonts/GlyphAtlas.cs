using Engine.Assets;
using Engine.Mathematics;
using StbTrueTypeSharp;

namespace Engine.UI.Fonts;

/// <summary>A rasterised glyph: where it sits in its atlas page and how it stands on the baseline, in pixels (y up).</summary>
internal readonly record struct Glyph(Texture? Page, Rect UV, Rect Box, float Advance);

/// <summary>
/// Glyphs of one font at one pixel size, rasterised on first use into the font's shared pages (white, coverage in
/// alpha), packed in shelves; a full page starts another. Main thread.
/// </summary>
internal sealed class GlyphAtlas
{
    private readonly StbTrueType.stbtt_fontinfo info;
    // Every outline is checked (and read in) before the rasteriser reads it.
    private readonly FontValidator.FontFile file;
    private readonly float scale;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<int, int> indices = new();
    private readonly Dictionary<long, float> kerning = new();
    // Many CJK fonts carry no pair adjustments at all.
    private readonly bool hasKerning;
    private readonly GlyphPages pages;

    public GlyphAtlas(StbTrueType.stbtt_fontinfo info, FontValidator.FontFile file, float scale, GlyphPages pages)
    {
        this.info = info;
        this.file = file;
        this.scale = scale;
        this.pages = pages;
        hasKerning = info.kern != 0 || info.gpos != 0;
    }

    /// <summary>How many glyphs of this size were drawn into the pages.</summary>
    public int RasterisedCount { get; private set; }

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph of a code point (emboldened when <paramref name="bold"/>); the font's missing-glyph box when it has none.</summary>
    public Glyph Get(int codepoint, bool bold = false)
    {
        int key = codepoint * 2 + (bold ? 1 : 0);
        if (!glyphs.TryGetValue(key, out var g)) glyphs[key] = g = Rasterise(GlyphIndex(codepoint), bold);
        return g;
    }

    /// <summary>The advance of a code point in pixels, without rasterising it (sizes that are only tried).</summary>
    public unsafe float Advance(int codepoint, bool bold = false)
    {
        if (glyphs.TryGetValue(codepoint * 2 + (bold ? 1 : 0), out var g)) return g.Advance;
        int advance, bearing, x0, y0, x1, y1;
        int glyph = GlyphIndex(codepoint);
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        if (!bold || !file.IsDrawable(glyph)) return advance * scale;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return advance * scale + Smear(x1 - x0, y1 - y0);
    }

    /// <summary>Kerning between two code points, in pixels.</summary>
    public float Kerning(int left, int right)
    {
        if (!hasKerning) return 0;
        // The font's pair tables are searched once per pair: long texts meet the same pairs over and over.
        long key = (long)left << 32 | (uint)right;
        if (!kerning.TryGetValue(key, out float k))
            kerning[key] = k = StbTrueType.stbtt_GetGlyphKernAdvance(info, GlyphIndex(left), GlyphIndex(right)) * scale;
        return k;
    }

    private int GlyphIndex(int codepoint)
    {
        if (!indices.TryGetValue(codepoint, out int index))
            indices[codepoint] = index = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        return index;
    }

    private unsafe Glyph Rasterise(int glyph, bool bold)
    {
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        // A damaged outline is drawn as nothing, the way a space is.
        if (!file.IsDrawable(glyph)) return new Glyph(null, default, default, advance * scale);
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int gw = x1 - x0, h = y1 - y0;
        // A font without a bold face is emboldened by smearing each row one pixel to the right per 16 pixels of size.
        int smear = bold ? Smear(gw, h) : 0;
        int w = gw + smear;
        var box = new Rect(x0, -y1, w, h);
        float advanced = advance * scale + smear;
        if (gw <= 0 || h <= 0 || !GlyphPages.Fits(w, h))
            return new Glyph(null, default, default, advanced);

        var (page, px, py) = pages.Reserve(w, h);
        RasterisedCount++;
        var coverage = new byte[w * h];
        fixed (byte* output = coverage) StbTrueType.stbtt_MakeGlyphBitmap(info, output, gw, h, w, scale, scale, glyph);
        if (smear > 0) Smear(coverage, w, h, smear);
        var pixels = page.Pixels;
        int side = page.width;
        for (int row = 0; row < h; row++) Buffer.BlockCopy(coverage, row * w, pixels, (py + row) * side + px, w);
        page.Apply();
        // Pages are stored top row first; texture coordinates count up from the bottom row.
        var uv = new Rect((float)px / side, 1f - (float)(py + h) / side, (float)w / side, (float)h / side);
        return new Glyph(page, uv, box, advanced);
    }

    private static int Smear(int width, int height) => width > 0 ? Math.Max(1, (int)MathF.Round(height / 16f)) : 0;

    private static void Smear(byte[] coverage, int w, int h, int by)
    {
        for (int row = 0; row < h; row++)
            for (int col = w - 1; col > 0; col--)
            {
                int at = row * w + col;
                for (int d = 1; d <= by && d <= col; d++) coverage[at] = Math.Max(coverage[at], coverage[at - d]);
            }
    }
}
