/*
 * Turns pointer drags and wheel steps into new content positions. A drag stores where pointer and
 * content were when it began, and each later event places the content from that pair, so edge
 * resistance does not build up from event to event. Bounds are refreshed before each offset is
 * calculated, because offsets are measured from where the content is now. In elastic mode, content
 * left past an edge is pulled back by the late update once dragging is false.
 */
using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI;

public sealed partial class ScrollView : IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool dragging;
    private Vector2 pointerStart, contentStart;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is not { IsDestroyed: false } c) return;
        UpdateBounds();
        // If the view is seen edge-on, dragging stays false and OnDrag ignores the gesture.
        if (!PointerInView(eventData, out pointerStart)) return;
        contentStart = c.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !isActiveAndEnabled || content is not { IsDestroyed: false } c) return;
        if (!PointerInView(eventData, out var local)) return;
        UpdateBounds();
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - c.anchoredPosition);
        // This puts the content exactly at the edge; elastic mode then gives back part of the
        // overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the content follows the finger less and less.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is not { IsDestroyed: false } c) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            // The larger wheel component drives the single enabled axis, so a sideways wheel also
            // scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = c.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - c.anchoredPosition);
        SetContentPosition(position);
    }

    private bool PointerInView(PointerEventData data, out Vector2 local) =>
        RectUtility.ScreenPointToLocalPointInRectangle(viewRect, data.position, RectUtility.CameraOf(node), out local);

    /// <summary>
    /// The result approaches viewSize but never reaches it: 100 past the edge of a 100-unit view
    /// gives (1 - 1 / 1.55) * 100, about 35.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
}
