using System.Numerics;
using Engine.Rendering;

/// <summary>Screen points brought into a node's plane. Main thread.</summary>
internal static class UiGeometry
{
    /// <summary>
    /// The point of the node's plane (local z = 0) that <paramref name="projection"/> puts at the screen point;
    /// false when the plane is seen edge-on.
    /// </summary>
    public static bool ScreenToLocal(in Matrix4x4 localToWorld, in ScreenProjection projection, Vector2 screen, out Vector2 local)
    {
        var m = localToWorld * projection.Matrix;
        // Row vectors: screen = (x, y, 0, 1) × m, divided by w under a perspective.
        float a = m.M11, b = m.M21, c = m.M41, d = m.M12, e = m.M22, f = m.M42;
        if (projection.Perspective)
        {
            a -= screen.X * m.M14; b -= screen.X * m.M24; c -= screen.X * m.M44;
            d -= screen.Y * m.M14; e -= screen.Y * m.M24; f -= screen.Y * m.M44;
        }
        else { c -= screen.X; f -= screen.Y; }
        float det = a * e - b * d;
        local = default;
        if (MathF.Abs(det) < 1e-12f) return false;
        local = new Vector2((-c * e + b * f) / det, (-a * f + c * d) / det);
        return true;
    }
}
