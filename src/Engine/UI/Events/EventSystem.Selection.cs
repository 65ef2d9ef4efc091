using Engine.Scene;

namespace Engine.UI.Events;

public sealed partial class EventSystem
{
    private readonly PointerEventData selectionData = new(-1);

    /// <summary>The node that keys and typed text go to: the last one pressed that can be selected.</summary>
    public Node? currentSelectedGameObject { get; private set; }

    /// <summary>Deselects the current node, then selects <paramref name="selected"/> (none deselects only).</summary>
    public void SetSelectedGameObject(Node? selected)
    {
        if (selected is { IsDestroyed: true }) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = null;
        ExecuteEvents.Execute<IDeselectHandler>(old, selectionData, (h, d) => h.OnDeselect(d));
        currentSelectedGameObject = selected;
        ExecuteEvents.Execute<ISelectHandler>(selected, selectionData, (h, d) => h.OnSelect(d));
    }

    /// <summary>A press selects what it landed on, or deselects when that cannot be selected.</summary>
    private void SelectOnPress(Node? hit) => SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));

    private void UpdateSelected()
    {
        if (currentSelectedGameObject is { } n && (n.IsDestroyed || !n.activeInHierarchy)) SetSelectedGameObject(null);
        ExecuteEvents.Execute<IUpdateSelectedHandler>(currentSelectedGameObject, selectionData, (h, d) => h.OnUpdateSelected(d));
    }
}
