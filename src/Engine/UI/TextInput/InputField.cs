using Engine.Mathematics;
using Engine.Templates;
using Engine.UI.Events;

namespace Engine.UI.TextInput;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password }
public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

/// <summary>
/// A text the player edits: selected by a press, it takes the window's typed characters (any script), keys
/// (arrows, Home/End, Backspace/Delete, Ctrl+A/C/X/V through the system clipboard) and pointer selection (drag,
/// double-click a word, shift+arrows); it filters by <see cref="contentType"/>, stops at
/// <see cref="characterLimit"/>, shows <see cref="placeholder"/> while empty and scrolls its label to keep the
/// caret in view. Ends editing on Enter (single line) or when it loses the selection. Main thread.
/// </summary>
public sealed partial class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IUpdateSelectedHandler
{
    /// <summary>The label that shows the text (or the visible part of it).</summary>
    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    /// <summary>Blinks per second of the caret; 0 keeps it on.</summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 1f;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor = new(0.66f, 0.8f, 1f, 0.75f);
    public char asteriskChar = '*';

    private string value = "";

    /// <summary>Raised with the text after each edit.</summary>
    public UIEvent<string> onValueChanged { get; } = new();
    /// <summary>Raised with the final text when editing ends: Enter, or the field lost the selection.</summary>
    public UIEvent<string> onEndEdit { get; } = new();
    /// <summary>Raised with the text when Enter submits it (single line and submitting multi-line fields).</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v, notify: false);

    [NotSerialized]
    public bool multiLine => lineType != LineType.SingleLine;

    /// <summary>Whether the field is taking keys now.</summary>
    [NotSerialized]
    public bool isFocused { get; private set; }

    /// <summary>The caret's character index; the selection runs between it and <see cref="selectionAnchorPosition"/>.</summary>
    [NotSerialized]
    public int caretPosition { get => caret; set => MoveCaret(value, extend: false); }

    [NotSerialized]
    public int selectionAnchorPosition { get => anchor; set => anchor = Math.Clamp(value, 0, this.value.Length); }

    /// <summary>The selected text ("" without a selection).</summary>
    [NotSerialized]
    public string selectedText => value[Math.Min(caret, anchor)..Math.Max(caret, anchor)];

    protected override void OnEnable()
    {
        base.OnEnable();
        if (textComponent is { IsDestroyed: false } t && !multiLine) t.horizontalOverflow = Fonts.HorizontalWrapMode.Overflow;
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>Starts editing: the caret goes to the end of the text unless a press placed it.</summary>
    public void ActivateInputField()
    {
        if (isFocused || !isActiveAndEnabled || !IsInteractable()) return;
        isFocused = true;
        caret = anchor = value.Length;
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends editing and reports the text to <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        anchor = caret;
        lastPressTime = float.NegativeInfinity;
        drawStart = 0;
        UpdateLabel();
        onEndEdit.Invoke(value);
    }

    private void SetText(string? v, bool notify)
    {
        v = Filter(v ?? "", 0, "");
        if (v == value) return;
        value = v;
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>What of <paramref name="typed"/> may go in at <paramref name="at"/> of <paramref name="before"/>, within the limit.</summary>
    private string Filter(string typed, int at, string before)
    {
        var kept = new System.Text.StringBuilder();
        int room = characterLimit > 0 ? characterLimit - before.Length : int.MaxValue;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (rune.Utf16SequenceLength > room) break;
            string current = before[..at] + kept;
            var accepted = Validate(current, before[at..], rune);
            if (accepted is not { } r) continue;
            kept.Append(r.ToString());
            room -= r.Utf16SequenceLength;
        }
        return kept.ToString();
    }
}
