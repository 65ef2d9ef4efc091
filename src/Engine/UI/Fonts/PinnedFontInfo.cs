using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Engine.UI.Fonts;

/// <summary>
/// The rasteriser's view of a font file read in place: the library's own opening copies the whole file into native
/// memory, a second copy of megabytes for a CJK font. The array stays pinned for as long as this view lives.
/// Any thread.
/// </summary>
internal sealed unsafe class PinnedFontInfo : StbTrueType.stbtt_fontinfo
{
    private GCHandle pin;

    private PinnedFontInfo(byte[] data) => pin = GCHandle.Alloc(data, GCHandleType.Pinned);

    /// <summary>The font at <paramref name="offset"/> of <paramref name="data"/> (checked first: the rasteriser trusts its offsets); null when it does not open.</summary>
    public static PinnedFontInfo? Open(byte[] data, int offset)
    {
        var info = new PinnedFontInfo(data);
        if (StbTrueType.stbtt_InitFont(info, (byte*)info.pin.AddrOfPinnedObject(), offset) != 0) return info;
        info.Dispose();
        return null;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (pin.IsAllocated) pin.Free();
    }
}
