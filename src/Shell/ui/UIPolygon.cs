using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;

/// <summary>A picture that takes pointer hits only inside the 2D polygon collider on its node. Main thread.</summary>
public class UIPolygon : Image, ICanvasRaycastFilter
{
    private PolygonCollider2D? _polygon;

    public PolygonCollider2D? polygon => _polygon is { IsDestroyed: false } p ? p : _polygon = node.GetComponent<PolygonCollider2D>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => Contains(screenPoint, eventCamera);

    /// <summary>Whether the screen point, seen through the camera (none for an overlay), lies inside the polygon.</summary>
    internal bool Contains(Vector2 screenPoint, Camera? camera)
    {
        if (polygon is not { } p) return false;
        if (!RectUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local)) return false;
        return p.OverlapPoint(node.TransformPoint(new Vector3(local, 0)));
    }
}
