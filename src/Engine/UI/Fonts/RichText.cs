/*
 * Turns a label's string into one StyledChar per UTF-16 unit, the array TextLayout.Measure walks
 * to pick glyphs and line heights. Parse scans once from left to right; at a '<', TryTag checks
 * the tag's form without touching any style, then Apply changes the open styles or refuses. If
 * either refuses, the '<' becomes an ordinary character and the scan goes on right after it. Open
 * styles live in Parse's locals, so nothing carries over between calls.
 */
using System.Globalization;
using Engine.Rendering;

namespace Engine.UI.Fonts;

/// <summary>How one character of a text is drawn: the code point it shows (−1: none, a tag or the second half of a pair) and its style.</summary>
internal struct StyledChar
{
    public int Codepoint;
    public int Size;
    public Color32 Color;
    public bool Bold, Italic;
}

/// <summary>
/// Reads the markup of a label: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB[AA] or name&gt;, each closed by its
/// own end tag. A tag keeps its characters in the text (they show nothing), so character indices stay those of
/// the string. Anything that is not a well-formed known tag is plain text.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// Lookup ignores case because TryTag lowercases a tag's name but not its value.
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255, 255), ["black"] = new(0, 0, 0, 255), ["red"] = new(255, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255), ["blue"] = new(0, 0, 255, 255), ["yellow"] = new(255, 255, 0, 255),
        ["cyan"] = new(0, 255, 255, 255), ["magenta"] = new(255, 0, 255, 255), ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255), ["orange"] = new(255, 165, 0, 255), ["purple"] = new(128, 0, 128, 255),
        ["lime"] = new(0, 255, 0, 255),
    };

    public static StyledChar[] Parse(string text, int size, Color32 color, bool markup)
    {
        var chars = new StyledChar[text.Length];
        var sizes = new Stack<int>();
        var colors = new Stack<Color32>();
        // Bold and italic need only a depth, where sizes and colours must restore an outer value.
        // Each kind is tracked apart, so kinds may overlap: b, i, /b, /i leaves nothing open.
        int bold = 0, italic = 0;
        for (int i = 0; i < text.Length;)
        {
            if (markup && text[i] == '<' && TryTag(text, i, out int length, out string name, out string? value, out bool closing)
                && Apply(name, value, closing, sizes, colors, ref bold, ref italic))
            {
                // Apply has already run, so a tag's own characters carry the size in force after
                // it. Measure takes line heights from them too, so an opening size tag can raise
                // its line even with no text behind it.
                for (int k = 0; k < length; k++) chars[i + k] = new StyledChar { Codepoint = -1, Size = Top(sizes, size), Color = Top(colors, color) };
                i += length;
                continue;
            }
            var style = new StyledChar { Size = Top(sizes, size), Color = Top(colors, color), Bold = bold > 0, Italic = italic > 0 };
            // A surrogate without its partner falls through, and its own value becomes the code
            // point.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                chars[i] = style with { Codepoint = char.ConvertToUtf32(text[i], text[i + 1]) };
                chars[i + 1] = style with { Codepoint = -1 };
                i += 2;
                continue;
            }
            chars[i] = style with { Codepoint = text[i] };
            i++;
        }
        return chars;
    }

    private static T Top<T>(Stack<T> stack, T fallback) => stack.Count > 0 ? stack.Peek() : fallback;

    private static bool TryTag(string text, int at, out int length, out string name, out string? value, out bool closing)
    {
        length = 0; name = ""; value = null; closing = false;
        int end = text.IndexOf('>', at + 1);
        // Keeps a stray '<' from pairing with a distant '>': a tag has at most 41 characters,
        // brackets included.
        if (end < 0 || end - at > 40) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        closing = body.StartsWith("/");
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        name = (eq < 0 ? body : body[..eq]).ToString().ToLowerInvariant();
        value = eq < 0 ? null : body[(eq + 1)..].Trim('"').ToString();
        length = end - at + 1;
        // An end tag takes no value; b and i must open without one, size and color with one. So
        // b=1 and a bare size are refused.
        return name is "b" or "i" or "size" or "color" && (closing ? value is null : (name is "b" or "i") == (value is null));
    }

    private static bool Apply(string name, string? value, bool closing, Stack<int> sizes, Stack<Color32> colors, ref int bold, ref int italic)
    {
        switch (name)
        {
            case "b": return Count(ref bold, closing);
            case "i": return Count(ref italic, closing);
            case "size":
                if (closing) return sizes.TryPop(out _);
                // Zero, negative or unreadable sizes refuse the tag, while 900 is accepted and
                // held at 500.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) || s < 1) return false;
                sizes.Push(Math.Min(s, 500));
                return true;
            default:
                if (closing) return colors.TryPop(out _);
                if (!TryColor(value!, out var c)) return false;
                colors.Push(c);
                return true;
        }
    }

    private static bool Count(ref int depth, bool closing)
    {
        // An end tag with nothing open is refused and shows as text, so the depth stays at zero or
        // above.
        if (closing && depth == 0) return false;
        depth += closing ? -1 : 1;
        return true;
    }

    internal static bool TryColor(string value, out Color32 color)
    {
        color = default;
        if (!value.StartsWith('#')) return Names.TryGetValue(value, out color);
        var hex = value.AsSpan(1);
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get full alpha: FF8000 becomes FF8000FF, split below into 255, 128, 0, 255.
        if (hex.Length == 6) v = v << 8 | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
