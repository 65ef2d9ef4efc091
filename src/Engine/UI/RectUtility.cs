using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Screen points against UI rectangles, for overlay and camera canvases alike. Main thread.</summary>
public static class RectUtility
{
    /// <summary>The camera that shows the node's canvas, or null for an overlay (and for nodes on no canvas).</summary>
    public static Camera? CameraOf(Node node) => node.GetComponentInParent<Canvas>()?.rootCanvas.DrawingCamera;

    /// <summary>
    /// The point of the rectangle's plane under <paramref name="screenPoint"/>, in the rectangle's local space;
    /// false when the plane is seen edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        var projection = camera?.ScreenProjection ?? ScreenProjection.Identity;
        var m = rect.node.localToWorldMatrix * projection.Matrix;
        // Screen = (x·row1 + y·row2 + row4) divided by w for a perspective view: two linear equations in x and y.
        float sx = screenPoint.X, sy = screenPoint.Y;
        float w1 = projection.Perspective ? m.M14 : 0f, w2 = projection.Perspective ? m.M24 : 0f, w4 = projection.Perspective ? m.M44 : 1f;
        float a = m.M11 - sx * w1, b = m.M21 - sx * w2, c = sx * w4 - m.M41;
        float d = m.M12 - sy * w1, e = m.M22 - sy * w2, f = sy * w4 - m.M42;
        float det = a * e - b * d;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        local = new Vector2((c * e - b * f) / det, (a * f - c * d) / det);
        return true;
    }

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.rect.Contains(p);
}
