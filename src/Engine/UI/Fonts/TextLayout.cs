using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI.Fonts;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>What a text is laid out with; equal settings give the same layout.</summary>
internal readonly record struct TextSettings(
    string Text, int FontSize, float LineSpacing, TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow, Rect Rect, float PixelScale);

/// <summary>A glyph placed in the text's rectangle, in canvas units.</summary>
internal readonly record struct PlacedGlyph(Glyph Glyph, Rect Local);

/// <summary>
/// Lays text out in a rectangle: lines broken at newlines and, when wrapping, at spaces or between CJK
/// characters (anywhere in a word too long for the line); aligned in nine ways; lines that do not fit the
/// height dropped when truncating. Glyphs rasterise at the text's size in screen pixels. Main thread.
/// </summary>
internal static class TextLayout
{
    private const int MaxPixelSize = 256;

    public static List<PlacedGlyph> Place(FontFace face, in TextSettings s, out Vector2 size)
    {
        int px = Math.Clamp((int)MathF.Round(s.FontSize * s.PixelScale), 1, MaxPixelSize);
        float k = (float)s.FontSize / px; // canvas units per raster pixel
        var atlas = face.AtlasFor(px);
        float fontScale = face.ScaleFor(px);
        float ascent = face.Ascent * fontScale * k;
        float lineHeight = (face.Ascent - face.Descent + face.LineGap) * fontScale * k * s.LineSpacing;
        float maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Rect.width : float.PositiveInfinity;

        var lines = BreakLines(s.Text, atlas, k, maxWidth);
        int shown = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            shown = Math.Min(shown, (int)MathF.Floor((s.Rect.height + 0.001f) / lineHeight));

        float blockHeight = shown * lineHeight;
        int row = (int)s.Alignment / 3, column = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => s.Rect.yMax,
            1 => s.Rect.center.Y + blockHeight / 2f,
            _ => s.Rect.yMin + blockHeight,
        };

        var placed = new List<PlacedGlyph>();
        float widest = 0;
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            widest = MathF.Max(widest, line.Width);
            float x = column switch
            {
                0 => s.Rect.xMin,
                1 => s.Rect.center.X - line.Width / 2f,
                _ => s.Rect.xMax - line.Width,
            };
            float baseline = top - ascent - i * lineHeight;
            int previous = -1;
            foreach (int cp in line.Codepoints)
            {
                if (previous >= 0) x += atlas.Kerning(previous, cp) * k;
                var g = atlas.Get(cp);
                if (g.Page is not null)
                    placed.Add(new PlacedGlyph(g, new Rect(x + g.Box.x * k, baseline + g.Box.y * k, g.Box.width * k, g.Box.height * k)));
                x += g.Advance * k;
                previous = cp;
            }
        }
        size = new Vector2(widest, lines.Count * lineHeight);
        return placed;
    }

    private sealed record Line(List<int> Codepoints, float Width);

    private static List<Line> BreakLines(string text, GlyphAtlas atlas, float k, float maxWidth)
    {
        var lines = new List<Line>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = paragraph.EnumerateRunes().Select(r => r.Value).ToList();
            int start = 0;
            while (true)
            {
                int end = FitEnd(cps, start, atlas, k, maxWidth);
                int next = end;
                // Spaces at a wrap are dropped from both lines.
                while (next < cps.Count && cps[next] == ' ') next++;
                int trimmed = end;
                while (trimmed > start && cps[trimmed - 1] == ' ' && next < cps.Count) trimmed--;
                var lineCps = cps.GetRange(start, trimmed - start);
                lines.Add(new Line(lineCps, Measure(lineCps, atlas, k)));
                if (next >= cps.Count) break;
                start = next;
            }
        }
        return lines;
    }

    /// <summary>The end (exclusive) of the line that starts at <paramref name="start"/>.</summary>
    private static int FitEnd(List<int> cps, int start, GlyphAtlas atlas, float k, float maxWidth)
    {
        float width = 0;
        int lastBreak = -1;
        for (int i = start; i < cps.Count; i++)
        {
            if (i > start && CanBreakBefore(cps, i)) lastBreak = i;
            width += atlas.Get(cps[i]).Advance * k + (i > start ? atlas.Kerning(cps[i - 1], cps[i]) * k : 0);
            if (width > maxWidth + 0.001f && i > start && cps[i] != ' ')
                return lastBreak > start ? lastBreak : i;
        }
        return cps.Count;
    }

    private static bool CanBreakBefore(List<int> cps, int i) =>
        cps[i] == ' ' || cps[i - 1] == ' ' || IsCjk(cps[i]) || IsCjk(cps[i - 1]);

    private static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    private static float Measure(List<int> cps, GlyphAtlas atlas, float k)
    {
        float w = 0;
        for (int i = 0; i < cps.Count; i++)
            w += atlas.Get(cps[i]).Advance * k + (i > 0 ? atlas.Kerning(cps[i - 1], cps[i]) * k : 0);
        return w;
    }
}
