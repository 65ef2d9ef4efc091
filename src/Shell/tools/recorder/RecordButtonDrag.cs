using Engine.Scene;
using Engine.UI.Events;

/// <summary>Binds the floating record button's pointer events to the recorder's drag handlers. Main thread.</summary>
public sealed class RecordButtonDrag : Behaviour, IPointerDownHandler, IDragHandler
{
    public UrlModelTool? tool;

    public void OnPointerDown(PointerEventData eventData) => tool?.DragStart(eventData);
    public void OnDrag(PointerEventData eventData) => tool?.Drag(eventData);
}
