using Engine.Assets;
using StbTrueTypeSharp;

namespace Engine.UI.Fonts;

/// <summary>
/// The rasteriser's view of a font file read in place: the library's own opening copies the whole file into native
/// memory, a second copy of megabytes for a CJK font. Holds the source, so the bytes live as long as this view.
/// Any thread.
/// </summary>
internal sealed unsafe class FontInfo : StbTrueType.stbtt_fontinfo
{
    private readonly FontSource source;

    private FontInfo(FontSource source) => this.source = source;

    /// <summary>The first font of a checked file (the rasteriser trusts its offsets); null when it does not open.</summary>
    public static FontInfo? Open(FontSource source)
    {
        int offset = StbTrueType.stbtt_GetFontOffsetForIndex(source.Pointer, 0);
        var info = new FontInfo(source);
        if (offset >= 0 && StbTrueType.stbtt_InitFont(info, source.Pointer, offset) != 0) return info;
        info.Dispose();
        return null;
    }
}
