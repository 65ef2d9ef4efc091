namespace Engine.UI.Events;

// Pointer event handlers. The event system calls them on the main thread, in the pointer-events stage, on the
// enabled components of the node the pointer hit or of its nearest ancestor that has one.

public interface IEventSystemHandler;
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData eventData); }
/// <summary>Called once a frame, after the pointer events, on the selected node (keys and typed text go there).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(PointerEventData eventData); }

/// <summary>
/// A component that narrows where the graphics of its node and of the nodes below it take hits (masks, polygons,
/// holes). <paramref name="eventCamera"/> is the camera the canvas is seen through, null for overlays.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Engine.Rendering.Camera? eventCamera);
}
