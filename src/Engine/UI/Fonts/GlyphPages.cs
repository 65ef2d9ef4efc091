using Engine.Assets;

namespace Engine.UI.Fonts;

/// <summary>
/// The square coverage textures (<see cref="TextureFormat.Alpha8"/>) the glyphs of one font are packed into, all
/// its sizes together, in shelves; a full page starts another. The first page is small, since a screen or two of
/// text fits in it, and each later one has twice the side of the one before, up to <see cref="MaxPageSize"/>.
/// Main thread.
/// </summary>
internal sealed class GlyphPages(string fontName)
{
    public const int FirstPageSize = 256, MaxPageSize = 1024;
    private const int Padding = 1;

    private readonly List<Texture> pages = new();
    private int side, penX, penY, shelfHeight;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Whether a w × h bitmap fits on a page at all (larger ones are not drawn).</summary>
    public static bool Fits(int w, int h) => w <= MaxPageSize - Padding && h <= MaxPageSize - Padding;

    /// <summary>Room for a w × h bitmap that <see cref="Fits"/>: the page and its top-left pixel.</summary>
    public (Texture page, int x, int y) Reserve(int w, int h)
    {
        if (pages.Count > 0 && penX + w + Padding > side)
        {
            penX = Padding;
            penY += shelfHeight + Padding;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || penY + h + Padding > side || penX + w + Padding > side) StartPage(w, h);
        var at = (pages[^1], penX, penY);
        penX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }

    private void StartPage(int w, int h)
    {
        side = pages.Count == 0 ? FirstPageSize : Math.Min(MaxPageSize, side * 2);
        while (side < MaxPageSize && Math.Max(w, h) + Padding > side) side *= 2;
        pages.Add(new Texture(side, side, TextureFormat.Alpha8) { name = $"{fontName} glyphs {pages.Count}" });
        penX = penY = Padding;
        shelfHeight = 0;
    }
}
