using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A clickable widget: raises <see cref="onClick"/> when a press and release land on it while it is interactable
/// (and every canvas group above lets it be). Main thread.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on click; listeners added at run time are not copied with the node.</summary>
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
