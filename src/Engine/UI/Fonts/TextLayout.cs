using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;

namespace Engine.UI.Fonts;

/// <summary>What a layout produced: four vertices and an atlas page per shown character, the lines and the carets.</summary>
internal sealed class LaidOutText
{
    public readonly List<UIVertex> Verts = new();
    public readonly List<Texture?> Pages = new();
    public readonly List<UICharInfo> Chars = new();
    public readonly List<UILineInfo> Lines = new();
    public Vector2 Size;
    public int VisibleCount;
    public int FontSizeUsed;
    public Rect Extents;

    public void Clear()
    {
        Verts.Clear();
        Pages.Clear();
        Chars.Clear();
        Lines.Clear();
        Size = default;
        VisibleCount = 0;
        Extents = default;
    }
}

/// <summary>
/// Lays text out in a rectangle: every character of the string gets one quad in string order (characters that
/// show nothing, such as spaces, line breaks and markup, an empty one at the pen), so effects and placeholders
/// can find a character by its index. Lines break at newlines and, when wrapping, as <see cref="LineBreaker"/>
/// decides; nine alignments; lines that do not fit the height are dropped when truncating; best fit picks the
/// largest size in its range that fits. Glyphs rasterise at the size they are shown at in screen pixels. Main thread.
/// </summary>
internal static class TextLayout
{
    private const int MaxPixelSize = 256;
    private const float ItalicSlant = 0.2f;

    public static void Place(FontChain fonts, string text, in TextGenerationSettings s, LaidOutText output)
    {
        output.Clear();
        int size = Math.Max(1, s.FontSize);
        float maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Rect.width : float.PositiveInfinity;
        MeasuredText run;
        List<TextLine> lines;
        if (s.ResizeTextForBestFit) (size, run, lines) = BestFit(fonts, text, s, maxWidth);
        else lines = LineBreaker.Break(run = Measure(fonts, text, size, s), maxWidth);
        output.FontSizeUsed = size;
        Emit(run, lines, s, output);
    }

    private static (int, MeasuredText, List<TextLine>) BestFit(FontChain fonts, string text, in TextGenerationSettings s, float maxWidth)
    {
        int lo = Math.Max(1, Math.Min(s.ResizeTextMinSize, s.ResizeTextMaxSize)), hi = Math.Max(lo, s.ResizeTextMaxSize);
        int min = lo;
        MeasuredText? best = null;
        List<TextLine>? bestLines = null;
        int bestSize = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var run = Measure(fonts, text, mid, s, rasterise: false);
            var lines = LineBreaker.Break(run, maxWidth);
            if (Fits(lines, s.Rect))
            {
                (best, bestLines, bestSize) = (run, lines, mid);
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        // Trial sizes only measured advances; the chosen one rasterises its glyphs (nothing fits: the smallest, truncated).
        if (best is null) bestSize = min;
        best = Measure(fonts, text, bestSize, s);
        bestLines ??= LineBreaker.Break(best, maxWidth);
        return (bestSize, best, bestLines);
    }

    private static bool Fits(List<TextLine> lines, Rect rect)
    {
        float height = 0;
        foreach (var l in lines)
        {
            if (l.Width > rect.width + 0.001f) return false;
            height += l.Height;
        }
        return height <= rect.height + 0.001f;
    }

    /// <summary>Resolves every character's glyph (from the first font of the chain that has it) and its advance.</summary>
    private static MeasuredText Measure(FontChain fonts, string text, int baseSize, in TextGenerationSettings s, bool rasterise = true)
    {
        var styles = RichText.Parse(text, baseSize, s.Color, s.RichText);
        var run = new MeasuredText(styles, baseSize);
        int previous = -1, size = -1, px = 1;
        float k = 1, ascent = 0, lineHeight = 0;
        GlyphAtlas? previousAtlas = null;
        var metrics = fonts.Primary;
        for (int i = 0; i < styles.Length; i++)
        {
            ref var c = ref styles[i];
            if (c.Size != size)
            {
                size = c.Size;
                px = Math.Clamp((int)MathF.Round(size * s.PixelScale), 1, MaxPixelSize);
                k = (float)size / px;
                float fontScale = metrics.ScaleFor(px) * k;
                ascent = metrics.Ascent * fontScale;
                lineHeight = (metrics.Ascent - metrics.Descent + metrics.LineGap) * fontScale * s.LineSpacing;
            }
            run.Scale[i] = k;
            run.Ascent[i] = ascent;
            run.LineHeight[i] = lineHeight;
            if (c.Codepoint < 0 || c.Codepoint == '\n') continue;
            var atlas = fonts.AtlasFor(c.Codepoint, px);
            if (rasterise)
            {
                var g = atlas.Get(c.Codepoint, c.Bold);
                run.Glyphs[i] = g;
                run.Advance[i] = g.Advance * k;
            }
            else run.Advance[i] = atlas.Advance(c.Codepoint, c.Bold) * k;
            if (ReferenceEquals(atlas, previousAtlas)) run.Kerning[i] = atlas.Kerning(previous, c.Codepoint) * k;
            previous = c.Codepoint;
            previousAtlas = atlas;
        }
        run.BaseAscent = fonts.Primary.Ascent * fonts.Primary.ScaleFor(baseSize);
        run.BaseLineHeight = (fonts.Primary.Ascent - fonts.Primary.Descent + fonts.Primary.LineGap) * fonts.Primary.ScaleFor(baseSize) * s.LineSpacing;
        return run;
    }

    private static void Emit(MeasuredText run, List<TextLine> lines, in TextGenerationSettings s, LaidOutText output)
    {
        int shown = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float used = 0;
            for (shown = 0; shown < lines.Count && used + lines[shown].Height <= s.Rect.height + 0.001f; shown++) used += lines[shown].Height;
        }
        float blockHeight = 0;
        for (int i = 0; i < shown; i++) blockHeight += lines[i].Height;
        int row = (int)s.Alignment / 3, column = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => s.Rect.yMax,
            1 => s.Rect.center.Y + blockHeight / 2f,
            _ => s.Rect.yMin + blockHeight,
        };

        float widest = 0, total = 0, xMin = float.PositiveInfinity, xMax = float.NegativeInfinity;
        foreach (var l in lines) { widest = MathF.Max(widest, l.Width); total += l.Height; }
        float x = 0;
        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            x = column switch
            {
                0 => s.Rect.xMin,
                1 => s.Rect.center.X - line.Width / 2f,
                _ => s.Rect.xMax - line.Width,
            };
            xMin = MathF.Min(xMin, x);
            xMax = MathF.Max(xMax, x + line.Width);
            output.Lines.Add(new UILineInfo { startCharIdx = line.Start, topY = top, height = line.Height });
            float baseline = top - line.Ascent;
            for (int i = line.Start; i < line.End; i++)
            {
                if (i > line.Start) x += run.Kerning[i];
                output.Chars.Add(new UICharInfo { cursorPos = new Vector2(x, top), charWidth = run.Advance[i] });
                AddQuad(run, i, x, baseline, output);
                x += run.Advance[i];
            }
            output.VisibleCount = line.End;
            top -= line.Height;
        }
        // The caret after the last shown character.
        output.Chars.Add(new UICharInfo { cursorPos = new Vector2(x, top + (shown > 0 ? lines[shown - 1].Height : 0)) });
        output.Size = new Vector2(widest, total);
        output.Extents = shown == 0 ? default : new Rect(xMin, top, xMax - xMin, blockHeight);
    }

    private static void AddQuad(MeasuredText run, int i, float x, float baseline, LaidOutText output)
    {
        var g = run.Glyphs[i];
        var style = run.Styles[i];
        var color = style.Color;
        if (g.Page is null)
        {
            var at = new Vector3(x, baseline, 0);
            for (int k = 0; k < 4; k++) output.Verts.Add(new UIVertex(at, color, Vector2.Zero));
            output.Pages.Add(null);
            return;
        }
        float k0 = run.Scale[i];
        var r = new Rect(x + g.Box.x * k0, baseline + g.Box.y * k0, g.Box.width * k0, g.Box.height * k0);
        // Slanted about the baseline: the top leans right, what hangs below leans left.
        float slant = style.Italic ? ItalicSlant : 0f;
        float bottomShift = (r.yMin - baseline) * slant, topShift = (r.yMax - baseline) * slant;
        output.Verts.Add(new UIVertex(new Vector3(r.xMin + bottomShift, r.yMin, 0), color, new Vector2(g.UV.xMin, g.UV.yMin)));
        output.Verts.Add(new UIVertex(new Vector3(r.xMin + topShift, r.yMax, 0), color, new Vector2(g.UV.xMin, g.UV.yMax)));
        output.Verts.Add(new UIVertex(new Vector3(r.xMax + topShift, r.yMax, 0), color, new Vector2(g.UV.xMax, g.UV.yMax)));
        output.Verts.Add(new UIVertex(new Vector3(r.xMax + bottomShift, r.yMin, 0), color, new Vector2(g.UV.xMax, g.UV.yMin)));
        output.Pages.Add(g.Page);
    }
}

/// <summary>A text's characters with their glyphs and metrics in canvas units, before it is broken into lines.</summary>
internal sealed class MeasuredText(StyledChar[] styles, int baseSize)
{
    public readonly StyledChar[] Styles = styles;
    public readonly int BaseSize = baseSize;
    public readonly Glyph[] Glyphs = new Glyph[styles.Length];
    public readonly float[] Advance = new float[styles.Length];
    public readonly float[] Kerning = new float[styles.Length];
    public readonly float[] Scale = new float[styles.Length];
    public readonly float[] Ascent = new float[styles.Length];
    public readonly float[] LineHeight = new float[styles.Length];
    public float BaseAscent, BaseLineHeight;

    public int Length => Styles.Length;
    public int Codepoint(int i) => Styles[i].Codepoint;
}
