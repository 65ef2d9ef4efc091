using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

/// <summary>
/// The recorder's name field: a click focuses it, then typed characters append to its text and Backspace removes
/// the last one; the next press anywhere ends the focus (a press on the field focuses it again when released).
/// Main thread.
/// </summary>
public sealed class RecorderNameInput : Behaviour, IPointerClickHandler
{
    public Text? textComponent;

    [Engine.Templates.NotSerialized] public bool focused;

    public string text
    {
        get => textComponent?.text ?? "";
        set
        {
            if (textComponent is not null) textComponent.text = value ?? "";
        }
    }

    public void OnPointerClick(PointerEventData eventData) => focused = true;

    protected override void Update()
    {
        if (!focused) return;
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
        {
            focused = false;
            return;
        }
        string typed = Input.inputString;
        if (typed.Length > 0) text += new string(typed.Where(ch => !char.IsControl(ch)).ToArray());
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
    }
}
