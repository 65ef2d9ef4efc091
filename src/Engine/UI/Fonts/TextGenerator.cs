using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;

namespace Engine.UI.Fonts;

/// <summary>
/// Lays a string out with a font and keeps the result until asked for a different one: four vertices per shown
/// character in string order (lower-left, upper-left, upper-right, lower-right, as a mesh quad), the lines with
/// their first characters, and a caret position per character plus one after the last. Main thread.
/// </summary>
public sealed class TextGenerator
{
    private static IReadOnlyList<Font> fallbackFonts = [];
    private static int fallbackVersion;

    private readonly LaidOutText result = new();
    private (string text, TextGenerationSettings settings, int fallbacks, Font? last)? populated;

    /// <summary>
    /// Fonts that supply characters a label's own font lacks, tried in order (the host's packaged font is tried
    /// after them). Main thread.
    /// </summary>
    public static IReadOnlyList<Font> FallbackFonts
    {
        get => fallbackFonts;
        set
        {
            fallbackFonts = value?.ToArray() ?? [];
            fallbackVersion++;
        }
    }

    public IReadOnlyList<UIVertex> verts => result.Verts;
    public IReadOnlyList<UICharInfo> characters => result.Chars;
    public IReadOnlyList<UILineInfo> lines => result.Lines;
    public int vertexCount => result.Verts.Count;
    public int characterCount => result.Chars.Count;
    /// <summary>Characters of the string that were laid out (those of truncated lines are not).</summary>
    public int characterCountVisible => result.VisibleCount;
    public int lineCount => result.Lines.Count;
    /// <summary>The size chosen when the settings ask for best fit, else the settings' size.</summary>
    public int fontSizeUsedForBestFit => result.FontSizeUsed;
    /// <summary>The rectangle the shown lines cover.</summary>
    public Rect rectExtents => result.Extents;
    /// <summary>Width of the widest line and height of all lines, truncated ones included.</summary>
    public System.Numerics.Vector2 size => result.Size;

    /// <summary>The atlas page of each shown character (none for characters that draw nothing).</summary>
    internal IReadOnlyList<Texture?> pages => result.Pages;

    /// <summary>
    /// Lays <paramref name="text"/> out unless the same layout is already there. A font file that cannot be read
    /// throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public bool Populate(string text, in TextGenerationSettings settings)
    {
        text ??= "";
        var last = Text.DefaultFont;
        if (populated is { } p && p.text == text && p.settings == settings && p.fallbacks == fallbackVersion && ReferenceEquals(p.last, last)) return true;
        populated = null;
        var chain = new FontChain(FontFace.Of(settings.Font), fallbackFonts.Append(last));
        TextLayout.Place(chain, text, settings, result);
        populated = (text, settings, fallbackVersion, last);
        return true;
    }

    /// <summary>Forgets the layout, so the next <see cref="Populate"/> lays out again (after an atlas or font change).</summary>
    public void Invalidate() => populated = null;

    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        Populate(text, settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow });
        return result.Size.X;
    }

    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        Populate(text, settings with { VerticalOverflow = VerticalWrapMode.Overflow });
        return result.Size.Y;
    }
}
