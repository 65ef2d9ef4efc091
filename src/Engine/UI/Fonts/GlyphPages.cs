using Engine.Assets;

namespace Engine.UI.Fonts;

/// <summary>
/// The 1024 × 1024 textures the glyphs of one font are packed into, all its sizes together, in shelves; a full
/// page starts another. Main thread.
/// </summary>
internal sealed class GlyphPages(string fontName)
{
    public const int PageSize = 1024;
    private const int Padding = 1;

    private readonly List<Texture> pages = new();
    private int penX = PageSize, penY, shelfHeight;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Room for a w × h bitmap: the page and its top-left pixel.</summary>
    public (Texture page, int x, int y) Reserve(int w, int h)
    {
        if (penX + w + Padding > PageSize)
        {
            penX = Padding;
            penY += shelfHeight + Padding;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || penY + h + Padding > PageSize)
        {
            pages.Add(new Texture(PageSize, PageSize) { name = $"{fontName} glyphs {pages.Count}" });
            penX = penY = Padding;
            shelfHeight = 0;
        }
        var at = (pages[^1], penX, penY);
        penX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }
}
