using Engine.Logging;
using Engine.Mathematics;
using Engine.UI.Fonts;

namespace Engine.UI.TextInput;

/// <summary>
/// Where each caret position of a label's text lies: lines broken at newlines and, for multi-line fields, where
/// the label wraps (at spaces, between CJK characters, or inside a word too long for the line), with the x of
/// every position on its line, measured with the label's font the way it draws. Main thread.
/// </summary>
internal sealed class CaretLayout
{
    private readonly record struct Line(int Start, int End, float[] X, float Top);

    private readonly List<Line> lines = new();
    private float lineHeight;

    public int Length { get; private set; }
    public int LineCount => lines.Count;

    /// <summary>The layout of <paramref name="s"/> in the label's rectangle; null when the label has no usable font.</summary>
    public static CaretLayout? Measure(Text label, string s, bool multiLine, float width)
    {
        var font = label.font ?? Text.DefaultFont;
        if (font is null || font.IsDestroyed) return null;
        FontFace face;
        try { face = FontFace.Of(font); }
        catch (InvalidDataException e)
        {
            Log.Warning($"UI: input field on '{label.node.name}' cannot measure its text: {e.Message}");
            return null;
        }
        float pixelScale = label.canvas?.scaleFactor is > 0 and var sf ? sf : 1f;
        int fontSize = Math.Max(1, label.fontSize);
        int px = Math.Clamp((int)MathF.Round(fontSize * pixelScale), 1, 256);
        float k = (float)fontSize / px;
        var atlas = face.AtlasFor(px);
        float fontScale = face.ScaleFor(px);
        var layout = new CaretLayout
        {
            Length = s.Length,
            lineHeight = (face.Ascent - face.Descent + face.LineGap) * fontScale * k * label.lineSpacing,
        };
        float Advance(int i) => atlas.Get(char.ConvertToUtf32(s, i)).Advance * k;
        var r = label.rectTransform.rect;
        float wrapAt = multiLine && label.horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity;
        var breaks = Breaks(s, wrapAt, Advance);
        float blockHeight = breaks.Count * layout.lineHeight;
        int row = (int)label.alignment / 3, column = (int)label.alignment % 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + blockHeight / 2f, _ => r.yMin + blockHeight };
        for (int li = 0; li < breaks.Count; li++)
        {
            var (start, end) = breaks[li];
            var xs = new float[end - start + 1];
            for (int i = start; i < end; i++)
                xs[i - start + 1] = xs[i - start] + (char.IsLowSurrogate(s[i]) ? 0 : Advance(i));
            float lineWidth = xs[^1];
            float x0 = column switch { 0 => r.xMin, 1 => r.center.X - lineWidth / 2f, _ => r.xMax - lineWidth };
            for (int i = 0; i < xs.Length; i++) xs[i] += x0;
            layout.lines.Add(new Line(start, end, xs, top - li * layout.lineHeight));
        }
        return layout;
    }

    private static List<(int start, int end)> Breaks(string s, float width, Func<int, float> advance)
    {
        var result = new List<(int, int)>();
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == '\n')
            {
                Wrap(s, lineStart, i, width, advance, result);
                lineStart = i + 1;
            }
        }
        return result;
    }

    // Spaces at a wrap stay at the end of the line they follow, so every index has a place.
    private static void Wrap(string s, int start, int end, float width, Func<int, float> advance, List<(int, int)> into)
    {
        while (true)
        {
            float w = 0;
            int lastBreak = -1, cut = end;
            for (int i = start; i < end; i++)
            {
                if (i > start && (s[i - 1] == ' ' || IsCjk(s[i]) || IsCjk(s[i - 1]))) lastBreak = i;
                if (char.IsLowSurrogate(s[i])) continue;
                w += advance(i);
                if (w > width + 0.001f && i > start && s[i] != ' ')
                {
                    cut = lastBreak > start ? lastBreak : i;
                    break;
                }
            }
            into.Add((start, cut));
            if (cut >= end) return;
            start = cut;
        }
    }

    private static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>The x of caret index <paramref name="index"/> and its line.</summary>
    public (float x, int line) Position(int index)
    {
        index = Math.Clamp(index, 0, Length);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            bool last = li == lines.Count - 1 || lines[li + 1].Start > index;
            if (index >= line.Start && index <= line.End && last) return (line.X[index - line.Start], li);
        }
        return (lines.Count > 0 ? lines[^1].X[^1] : 0, Math.Max(0, lines.Count - 1));
    }

    /// <summary>The bottom and top of a line.</summary>
    public (float bottom, float top) LineExtent(int line) =>
        lines.Count == 0 ? (0, lineHeight) : (lines[line].Top - lineHeight, lines[line].Top);

    public int LineStart(int line) => lines.Count == 0 ? 0 : lines[line].Start;
    public int LineEnd(int line) => lines.Count == 0 ? 0 : lines[line].End;

    /// <summary>The caret index on the line nearest the x.</summary>
    public int IndexOnLine(int line, float x)
    {
        if (lines.Count == 0) return 0;
        var l = lines[Math.Clamp(line, 0, lines.Count - 1)];
        int best = 0;
        for (int i = 1; i < l.X.Length; i++)
            if (MathF.Abs(l.X[i] - x) < MathF.Abs(l.X[best] - x)) best = i;
        return l.Start + best;
    }

    /// <summary>The caret index nearest a point in the label's local space.</summary>
    public int IndexAt(System.Numerics.Vector2 local)
    {
        if (lines.Count == 0) return 0;
        int line = 0;
        while (line < lines.Count - 1 && local.Y < lines[line].Top - lineHeight) line++;
        return IndexOnLine(line, local.X);
    }

    /// <summary>The highlighted rectangles between two indices, one per line.</summary>
    public IEnumerable<Rect> Span(int from, int to)
    {
        foreach (var l in lines)
        {
            int a = Math.Max(from, l.Start), b = Math.Min(to, l.End);
            if (a >= b) continue;
            float x0 = l.X[a - l.Start], x1 = l.X[b - l.Start];
            if (x1 > x0) yield return new Rect(x0, l.Top - lineHeight, x1 - x0, lineHeight);
        }
    }

    /// <summary>Single line: the part from about <paramref name="start"/> that fits the width and holds the caret.</summary>
    public (int start, int end) VisibleSpan(int start, int caret, float width)
    {
        if (lines.Count == 0) return (0, 0);
        var xs = lines[0].X;
        start = Math.Clamp(Math.Min(start, caret), 0, Length);
        while (start < caret && xs[caret] - xs[start] > width) start++;
        int end = start;
        while (end < Length && xs[end + 1] - xs[start] <= width) end++;
        // Scrolled back: fill the width from the end instead of leaving it empty.
        while (start > 0 && xs[end] - xs[start - 1] <= width) start--;
        return (start, Math.Max(end, caret));
    }

    /// <summary>Multi-line: the lines from about the one at <paramref name="start"/> that fit the height and hold the caret.</summary>
    public (int start, int end) VisibleLines(int start, int caret, float height)
    {
        if (lines.Count == 0) return (0, 0);
        int fit = Math.Max(1, lineHeight > 0 ? (int)MathF.Floor((height + 0.001f) / lineHeight) : lines.Count);
        int first = Math.Max(0, lines.FindIndex(l => l.Start >= start));
        int caretLine = Position(caret).line;
        if (caretLine < first) first = caretLine;
        if (caretLine >= first + fit) first = caretLine - fit + 1;
        int last = Math.Min(lines.Count - 1, first + fit - 1);
        return (lines[first].Start, lines[last].End);
    }
}
