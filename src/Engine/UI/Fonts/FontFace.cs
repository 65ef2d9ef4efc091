using Engine.Assets;
using StbTrueTypeSharp;

namespace Engine.UI.Fonts;

/// <summary>
/// A font file opened by the managed rasteriser, with one glyph atlas per pixel size, all drawing into the
/// font's shared pages. Kept in the font's
/// raster cache. Main thread.
/// </summary>
internal sealed class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly FontValidator.FontFile file;
    private readonly Dictionary<int, GlyphAtlas> atlases = new();
    private readonly GlyphPages pages;

    private unsafe FontFace(Font font)
    {
        // The rasteriser trusts the file's offsets; fonts made in memory or read from disk never went through a bundle's check.
        file = FontValidator.Open(font);
        pages = new GlyphPages(font.name);
        info = FontInfo.Open(font.Source)
            ?? throw new InvalidDataException($"Font '{font.name}' is not a TrueType or OpenType font ({font.Source.Length} bytes)");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }
    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }
    public int LineGap { get; }

    public static FontFace Of(Font font)
    {
        if (font.RasterCache is FontFace face) return face;
        face = new FontFace(font);
        font.RasterCache = face;
        return face;
    }

    /// <summary>Pixels per font unit for an em of <paramref name="pixelSize"/> pixels.</summary>
    public float ScaleFor(int pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);

    /// <summary>The textures every size of this font draws its glyphs into.</summary>
    public IReadOnlyList<Texture> Pages => pages.Pages;

    public GlyphAtlas AtlasFor(int pixelSize)
    {
        if (!atlases.TryGetValue(pixelSize, out var atlas))
            atlases[pixelSize] = atlas = new GlyphAtlas(info, file, ScaleFor(pixelSize), pages);
        return atlas;
    }
}
