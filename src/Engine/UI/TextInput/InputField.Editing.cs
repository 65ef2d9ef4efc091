/*
 * Handles typing, editing keys, clipboard shortcuts and mouse selection for the input field. While
 * the field is focused, OnUpdateSelected takes text or shortcuts first and then at most one
 * editing key. Changes to the text made here pass through Insert or Erase into Replace, and caret
 * moves go through MoveCaret; both restart the blink and update the label. The selection is the
 * range between anchor and caret, in either order, so code that needs its bounds takes the smaller
 * and the larger of the two.
 */
using Engine.Device;
using Engine.Input;
using Engine.Timing;
using Engine.UI.Events;
using Keys = Engine.Input.Input;

namespace Engine.UI.TextInput;

public sealed partial class InputField
{
    private const float DoubleClickSeconds = 0.5f;
    /// <summary>A held editing key repeats after this long, then every <see cref="RepeatInterval"/> seconds.</summary>
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;
    private const float DoubleClickPixels = 6f;

    /// <summary>
    /// Indices into value, from 0 to its length. The caret is the end that moves and the anchor the
    /// end that stays; when they are equal nothing is selected.
    /// </summary>
    private int caret, anchor;
    /// <summary>
    /// Negative infinity makes the time since the last press infinite, so the next press cannot
    /// count as a double click.
    /// </summary>
    private float lastPressTime = float.NegativeInfinity;
    private System.Numerics.Vector2 lastPressPosition;
    /// <summary>
    /// One key repeats at a time: pressing another key that Fired checks takes the repeat over.
    /// </summary>
    private KeyCode repeatKey;
    private float repeatAt;

    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!isFocused) return;
        bool shift = Keys.GetKey(KeyCode.LeftShift) || Keys.GetKey(KeyCode.RightShift);
        bool ctrl = Keys.GetKey(KeyCode.LeftControl) || Keys.GetKey(KeyCode.RightControl);
        // While Ctrl is held the typed characters are ignored, but the navigation and erase keys
        // below still work.
        if (ctrl) Shortcuts();
        else Typed(Keys.inputString);
        // Checked again because the text step can raise onValueChanged, and a listener may have
        // ended the focus.
        if (!isFocused) return;

        if (Fired(KeyCode.LeftArrow)) Arrow(-1, shift);
        else if (Fired(KeyCode.RightArrow)) Arrow(+1, shift);
        else if (Fired(KeyCode.UpArrow) && multiLine) MoveCaret(LineStep(-1), shift);
        else if (Fired(KeyCode.DownArrow) && multiLine) MoveCaret(LineStep(+1), shift);
        else if (Keys.GetKeyDown(KeyCode.Home)) MoveCaret(multiLine ? LineEdge(start: true) : 0, shift);
        else if (Keys.GetKeyDown(KeyCode.End)) MoveCaret(multiLine ? LineEdge(start: false) : value.Length, shift);
        else if (Fired(KeyCode.Backspace)) Erase(HasSelection ? 0 : -1);
        else if (Fired(KeyCode.Delete)) Erase(HasSelection ? 0 : +1);
        else if (Keys.GetKeyDown(KeyCode.Return)) Enter(shift);
        else if (Keys.GetKeyDown(KeyCode.Escape)) EventSystem.current.SetSelectedGameObject(null);
        Blink();
    }

    private bool HasSelection => caret != anchor;

    /// <summary>Whether the key went down this frame, or has been held long enough to repeat now.</summary>
    private bool Fired(KeyCode key)
    {
        // Unscaled time keeps key repeat at the same pace when the game is slowed or paused.
        float now = Time.unscaledTime;
        if (Keys.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey != key || !Keys.GetKey(key) || now < repeatAt) return false;
        // Counts from the time the repeat was due, not from now, so a late frame does not slow the
        // rate. A key pressed at 10.0 repeats at 10.5, 10.55 and so on, at most once a call; a
        // late frame is made up on the following ones.
        repeatAt += RepeatInterval;
        return true;
    }

    /// <summary>An arrow without shift on a selection lands on that side of it; otherwise it steps one character.</summary>
    private void Arrow(int by, bool shift)
    {
        if (!shift && HasSelection) MoveCaret(by < 0 ? Math.Min(caret, anchor) : Math.Max(caret, anchor), extend: false);
        else MoveCaret(Step(caret, by), shift);
    }

    private void Shortcuts()
    {
        // A password can be neither copied nor cut; Ctrl+X then leaves the text alone too.
        bool secret = contentType == ContentType.Password;
        if (Keys.GetKeyDown(KeyCode.A))
        {
            // Set first, because extending the caret to the end leaves the anchor where it is.
            anchor = 0;
            MoveCaret(value.Length, extend: true);
        }
        else if (Keys.GetKeyDown(KeyCode.C) && !secret && HasSelection) Clipboard.Text = selectedText;
        else if (Keys.GetKeyDown(KeyCode.X) && !secret && HasSelection)
        {
            Clipboard.Text = selectedText;
            if (!readOnly) Erase(0);
        }
        else if (Keys.GetKeyDown(KeyCode.V)) Insert(Clipboard.Text);
    }

    private void Typed(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        // Backspace and Enter arrive as keys too; the typed stream carries only what is inserted.
        typed = typed.Replace("\b", "").Replace("\r", "");
        // In these modes a line break in the typed stream is dropped, and the Return key is left
        // to Enter.
        if (!multiLine || lineType == LineType.MultiLineSubmit) typed = typed.Replace("\n", "");
        Insert(typed);
    }

    private void Enter(bool shift)
    {
        // && binds tighter than ||: MultiLineNewline breaks the line with or without shift,
        // MultiLineSubmit only with it.
        if (lineType == LineType.MultiLineNewline || lineType == LineType.MultiLineSubmit && shift)
        {
            Insert("\n");
            return;
        }
        // Raised before the selection is cleared, so listeners run ahead of the deselection.
        onSubmit.Invoke(value);
        EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>Replaces the selection with what of <paramref name="typed"/> the content type and the limit let in.</summary>
    private void Insert(string typed)
    {
        if (readOnly || string.IsNullOrEmpty(typed)) return;
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        // The text without the selection, so Filter judges the new characters as if the selected
        // ones were already gone. With "hello" selected from 1 to 4, rest is "ho"; typing "a", if
        // let in, gives "hao" with the caret at 2.
        string rest = value[..from] + value[to..];
        string kept = Filter(typed, from, rest);
        // If nothing is let in but there is a selection, the selection is still erased.
        if (kept.Length == 0 && from == to) return;
        Replace(from, to, kept);
    }

    /// <summary>Erases the selection (direction 0) or one character before (-1) or after (+1) the caret.</summary>
    private void Erase(int direction)
    {
        if (readOnly) return;
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        // Callers pass a direction only when nothing is selected, so from and to both start at the
        // caret and one of them moves out by a character.
        if (direction < 0) from = Step(caret, -1);
        else if (direction > 0) to = Step(caret, +1);
        // Backspace at the start or Delete at the end stops here, without raising onValueChanged.
        if (from == to) return;
        Replace(from, to, "");
    }

    private void Replace(int from, int to, string with)
    {
        // Needs 0 <= from <= to <= value.Length. The caret and label are brought up to date before
        // the event, so listeners see a consistent field.
        value = value[..from] + with + value[to..];
        caret = anchor = from + with.Length;
        RestartBlink();
        UpdateLabel();
        onValueChanged.Invoke(value);
    }

    /// <summary>The index one character away, never inside a surrogate pair.</summary>
    private int Step(int at, int by)
    {
        int i = Math.Clamp(at + by, 0, value.Length);
        // Goes one further when the step lands between the halves of a pair. With a pair at 2 and
        // 3, stepping left from 4 gives 2 and stepping right from 2 gives 4.
        if (i > 0 && i < value.Length && char.IsLowSurrogate(value[i]) && char.IsHighSurrogate(value[i - 1])) i += by;
        return Math.Clamp(i, 0, value.Length);
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, value.Length);
        // Without extend the anchor follows the caret, which drops the selection.
        if (!extend) anchor = caret;
        RestartBlink();
        UpdateLabel();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!isFocused) ActivateInputField();
        // With no index under the pointer, the caret and the double-click record stay as they
        // were.
        if (IndexAt(eventData) is not { } at) return;
        bool shift = Keys.GetKey(KeyCode.LeftShift) || Keys.GetKey(KeyCode.RightShift);
        float now = Time.unscaledTime;
        bool doubleClick = now - lastPressTime <= DoubleClickSeconds
            && System.Numerics.Vector2.Distance(eventData.position, lastPressPosition) <= DoubleClickPixels;
        // Forgetting the time after a double click makes a third quick press a single click again.
        lastPressTime = doubleClick ? float.NegativeInfinity : now;
        lastPressPosition = eventData.position;
        if (doubleClick) SelectWord(at);
        else MoveCaret(at, shift);
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        // Only the caret moves, so the selection grows from the anchor the press left behind.
        if (isFocused && IndexAt(eventData) is { } at) MoveCaret(at, extend: true);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>Selects the word (letters and digits, or one run of other characters) around the index.</summary>
    private void SelectWord(int at)
    {
        if (value.Length == 0) return;
        // A press past the last character gives value.Length, which is no valid character index,
        // so the last character is used.
        int probe = Math.Min(at, value.Length - 1);
        bool word = char.IsLetterOrDigit(value[probe]);
        // Both ends grow over neighbours of the same kind and stop at white space. In "foo, bar",
        // index 1 selects "foo" and index 3 selects just the comma.
        int start = probe, end = probe;
        while (start > 0 && char.IsLetterOrDigit(value[start - 1]) == word && !char.IsWhiteSpace(value[start - 1])) start--;
        while (end < value.Length && char.IsLetterOrDigit(value[end]) == word && !char.IsWhiteSpace(value[end])) end++;
        anchor = start;
        // On the space in "a b" neither end moves, so start + 1 makes sure that one character is
        // selected.
        MoveCaret(Math.Max(end, start + 1), extend: true);
    }
}
