using System.Text;

namespace Engine.Tweening;

/// <summary>
/// Types a text out: the first n visible characters of the end text, followed by what remains of the start
/// text. With rich text a tag counts as no character and appears whole once reached.
/// </summary>
public sealed class TextTweener : Tweener<string>
{
    private readonly bool richText;
    private int[] visibleEnds = [];
    private int lastShown = -1;
    private string lastValue = "";

    public TextTweener(Func<string> getter, Action<string> setter, string end, float duration, bool richText)
        : base(() => getter() ?? "", setter, end ?? "", duration) => this.richText = richText;

    protected override string Offset(string start, string by) => start + by;

    protected override void Prepare()
    {
        // visibleEnds[k]: the length of the end text's prefix that holds its first k visible characters.
        var ends = new List<int> { 0 };
        string s = endValue;
        int i = 0;
        while (i < s.Length)
        {
            if (richText && s[i] == '<' && s.IndexOf('>', i) is int close and > 0) { i = close + 1; ends[^1] = i; continue; }
            i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
            ends.Add(i);
        }
        visibleEnds = ends.ToArray();
        lastShown = -1;
    }

    protected override string Value(int loop, float eased)
    {
        int visible = visibleEnds.Length - 1;
        int shown = Math.Clamp((int)MathF.Round(visible * eased), 0, visible);
        if (shown == lastShown) return lastValue;
        lastShown = shown;
        int prefix = shown == 0 ? 0 : visibleEnds[shown];
        if (shown == visible) prefix = endValue.Length;
        var sb = new StringBuilder(endValue, 0, prefix, Math.Max(prefix, startValue.Length));
        if (shown < startValue.Length && shown < visible) sb.Append(startValue, shown, startValue.Length - shown);
        return lastValue = sb.ToString();
    }
}
