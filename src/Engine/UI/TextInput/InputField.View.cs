using System.Numerics;
using Engine.Timing;
using Engine.UI.Events;

namespace Engine.UI.TextInput;

public sealed partial class InputField
{
    private int drawStart;
    private float blinkStart;
    private InputCaret? caretGraphic;

    /// <summary>The caret layout of the label as last shown, and where the shown part starts in the text.</summary>
    internal CaretLayout? Shown { get; private set; }
    internal int ShownFrom => drawStart;
    internal int Caret => caret;
    internal int Anchor => anchor;

    /// <summary>Whether the caret is drawn this frame (it blinks while the field is focused).</summary>
    internal bool CaretVisible =>
        isFocused && (caretBlinkRate <= 0 || (Time.unscaledTime - blinkStart) * caretBlinkRate % 1f < 0.5f);

    private bool lastVisible;

    private void Blink()
    {
        if (CaretVisible == lastVisible) return;
        lastVisible = CaretVisible;
        caretGraphic?.SetVerticesDirty();
    }

    private void RestartBlink() => blinkStart = Time.unscaledTime;

    private string Displayed => contentType == ContentType.Password ? new string(asteriskChar, value.Length) : value;

    /// <summary>Shows the part of the text around the caret in the label, the placeholder while empty, and redraws the caret.</summary>
    private void UpdateLabel()
    {
        if (placeholder is { IsDestroyed: false } p) p.enabled = value.Length == 0;
        if (textComponent is not { IsDestroyed: false } label) return;
        // What is typed shows as typed: a "<b>" in a name is text, and the caret positions count it.
        label.supportRichText = false;
        var full = Displayed;
        var r = label.rectTransform.rect;
        var layout = CaretLayout.Measure(label, full, multiLine, r.width);
        if (!isFocused) drawStart = 0;
        int end = full.Length;
        if (layout is not null)
        {
            (drawStart, end) = multiLine ? layout.VisibleLines(drawStart, caret, r.height) : layout.VisibleSpan(drawStart, caret, r.width);
        }
        string shown = full[drawStart..end];
        if (label.text != shown) label.text = shown;
        Shown = CaretLayout.Measure(label, shown, multiLine, r.width);
        EnsureCaretGraphic(label)?.SetVerticesDirty();
    }

    private InputCaret? EnsureCaretGraphic(Text label)
    {
        if (caretGraphic is { IsDestroyed: false }) return caretGraphic;
        // A copied field brings its caret node along; it is taken over instead of adding a second one.
        caretGraphic = label.node.GetComponentInChildren<InputCaret>(includeInactive: true);
        if (caretGraphic is null)
        {
            var n = new Scene.Node("Caret", label.node);
            var r = n.AddComponent<UIRect>();
            (r.anchorMin, r.anchorMax, r.sizeDelta, r.anchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            caretGraphic = n.AddComponent<InputCaret>();
        }
        caretGraphic.field = this;
        caretGraphic.raycastTarget = false;
        return caretGraphic;
    }

    /// <summary>The text index nearest the pointer, or null off the label.</summary>
    private int? IndexAt(PointerEventData data)
    {
        if (textComponent is not { IsDestroyed: false } label || Shown is not { } layout) return null;
        if (!RectUtility.ScreenPointToLocalPointInRectangle(label.rectTransform, data.position, RectUtility.CameraOf(node), out var local)) return null;
        return Math.Clamp(drawStart + layout.IndexAt(local), 0, value.Length);
    }

    private int LineStep(int by)
    {
        if (Shown is not { } layout) return caret;
        var (x, line) = layout.Position(caret - drawStart);
        int target = line + by;
        if (target < 0) return 0;
        if (target >= layout.LineCount) return value.Length;
        return drawStart + layout.IndexOnLine(target, x);
    }

    private int LineEdge(bool start)
    {
        if (Shown is not { } layout) return start ? 0 : value.Length;
        var (_, line) = layout.Position(caret - drawStart);
        return drawStart + (start ? layout.LineStart(line) : layout.LineEnd(line));
    }

    /// <summary>Rectangles to highlight for the selection, and the caret's, in the label's local space.</summary>
    internal IEnumerable<Mathematics.Rect> SelectionRects()
    {
        if (Shown is not { } layout || !isFocused || !HasSelection) yield break;
        int from = Math.Clamp(Math.Min(caret, anchor) - drawStart, 0, layout.Length);
        int to = Math.Clamp(Math.Max(caret, anchor) - drawStart, 0, layout.Length);
        foreach (var r in layout.Span(from, to)) yield return r;
    }

    internal Mathematics.Rect? CaretRect()
    {
        if (Shown is not { } layout || !CaretVisible || HasSelection) return null;
        var (x, line) = layout.Position(Math.Clamp(caret - drawStart, 0, layout.Length));
        var (bottom, top) = layout.LineExtent(line);
        return new Mathematics.Rect(x - caretWidth / 2, bottom, caretWidth, top - bottom);
    }
}
