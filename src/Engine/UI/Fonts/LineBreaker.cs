namespace Engine.UI.Fonts;

/// <summary>One line: characters [Start, End) of the text (its trailing spaces and line break included), its drawn width and height.</summary>
internal readonly record struct TextLine(int Start, int End, float Width, float Height, float Ascent);

/// <summary>
/// Where lines break: at every newline, and when wrapping, before the character that would cross the width —
/// Latin text at spaces (a word longer than the line anywhere), CJK text between any two characters, never so
/// that a line starts with closing punctuation (the character before it moves down too). Spaces at a wrap stay
/// on the line they end and take no width.
/// </summary>
internal static class LineBreaker
{
    private const float Slack = 0.001f;

    public static List<TextLine> Break(MeasuredText run, float maxWidth)
    {
        var lines = new List<TextLine>();
        int start = 0, n = run.Length;
        do
        {
            int end = LineEnd(run, start, maxWidth);
            lines.Add(Measure(run, start, end));
            start = end;
        } while (start < n);
        // A text that ends with a line break has an empty last line (the caret goes there).
        if (n > 0 && run.Codepoint(n - 1) == '\n') lines.Add(Measure(run, n, n));
        return lines;
    }

    private static int LineEnd(MeasuredText run, int start, float maxWidth)
    {
        float width = 0;
        int lastBreak = -1, first = -1, end = run.Length;
        for (int i = start; i < run.Length; i++)
        {
            int cp = run.Codepoint(i);
            if (cp == '\n') return i + 1;
            if (cp < 0) continue;
            if (first >= 0 && CanBreakBefore(run, i)) lastBreak = i;
            width += run.Advance[i] + (first >= 0 ? run.Kerning[i] : 0);
            if (first < 0) first = i;
            if (width > maxWidth + Slack && i > first && cp != ' ')
            {
                end = lastBreak > first ? lastBreak : KeepPunctuationDown(run, first, i);
                break;
            }
        }
        while (end < run.Length && run.Codepoint(end) == ' ') end++;
        return end;
    }

    /// <summary>A forced break before closing punctuation takes the character before it to the next line as well.</summary>
    private static int KeepPunctuationDown(MeasuredText run, int first, int at)
    {
        if (!IsClosing(run.Codepoint(at))) return at;
        int before = PreviousVisible(run, at, first);
        return before > first ? before : at;
    }

    private static bool CanBreakBefore(MeasuredText run, int i)
    {
        int cp = run.Codepoint(i);
        int p = PreviousVisible(run, i, 0);
        if (p < 0 || IsClosing(cp)) return false;
        int prev = run.Codepoint(p);
        if (IsOpening(prev)) return false;
        return cp == ' ' || prev == ' ' || IsCjk(cp) || IsCjk(prev);
    }

    private static int PreviousVisible(MeasuredText run, int i, int floor)
    {
        for (int p = i - 1; p >= floor; p--)
            if (run.Codepoint(p) >= 0) return p;
        return -1;
    }

    private static TextLine Measure(MeasuredText run, int start, int end)
    {
        float width = 0, drawn = 0, height = 0, ascent = 0;
        bool any = false;
        for (int i = start; i < end; i++)
        {
            int cp = run.Codepoint(i);
            height = MathF.Max(height, run.LineHeight[i]);
            ascent = MathF.Max(ascent, run.Ascent[i]);
            if (cp < 0 || cp == '\n') continue;
            width += run.Advance[i] + (any ? run.Kerning[i] : 0);
            any = true;
            if (cp != ' ') drawn = width;
        }
        return start == end ? new TextLine(start, end, 0, run.BaseLineHeight, run.BaseAscent) : new TextLine(start, end, drawn, height, ascent);
    }

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    internal static bool IsClosing(int cp) =>
        cp is ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%'
            or '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '”' or '’' or '…' or '〕' or '］' or '｝';

    private static bool IsOpening(int cp) => cp is '(' or '[' or '{' or '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '〔';
}
