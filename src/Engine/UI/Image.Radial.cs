/*
 * Builds the mesh for an image's radial fills as a triangle fan. AddRadial picks a centre and a
 * start angle from the fill method and origin, then lists how far round the sweep each outline
 * vertex lies. EdgeAlong turns each of those angles into a point on the rectangle's edge, and UVAt
 * maps that point into the sprite's UVs, so a growing amount uncovers the picture without
 * stretching it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering.Meshes;

namespace Engine.UI;

public partial class Image
{
    /// <summary>A fan from the fill's centre out to the rectangle's edge, over the swept part of the turn.</summary>
    private void AddRadial(VertexHelper vh, Rect r, Rect uv)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        // The remainder keeps its sign in C#, so the second step wraps negative origins too: -1
        // becomes 3 and 5 becomes 1.
        int origin = ((fillOrigin % 4) + 4) % 4;
        var (centre, span, clockwiseStart) = fillMethod switch
        {
            FillMethod.Radial90 => (Corner(r, origin), 90f, 90f - 90f * origin),
            FillMethod.Radial180 => (EdgeMiddle(r, origin), 180f, 180f - 90f * origin),
            _ => (r.center, 360f, -90f + 90f * origin),
        };
        // Angles in degrees, counter-clockwise from +x (y up); clockwise sweeps go down in angle.
        float sweep = span * amount;
        // A counter-clockwise quarter or half starts at the other end of the same span: Radial90
        // at origin 0 runs from 90 down to 0, or from 0 up to 90. A full turn starts at the same
        // angle both ways.
        float start = fillClockwise || span == 360f ? clockwiseStart : clockwiseStart - span;
        float direction = fillClockwise ? -1f : 1f;

        var angles = new List<float> { 0f, sweep };
        foreach (var corner in new[] { r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin) })
        {
            var d = corner - centre;
            // With Radial90 the centre is itself a corner, which has no direction to measure.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Degrees travelled from the start in the sweep's direction, wrapped to 0..360. For a
            // clockwise full turn from -90, a corner at 135 gives -225, which wraps to 135.
            float progress = ((a - start) * direction % 360f + 360f) % 360f;
            // Corners strictly inside the sweep need a vertex, or the fan would cut straight
            // across them; both ends are already listed.
            if (progress > 0f && progress < sweep) angles.Add(progress);
        }
        angles.Sort();

        int c = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0), color, UVAt(centre, r, uv));
        foreach (float progress in angles)
        {
            float a = (start + direction * progress) * MathF.PI / 180f;
            var p = EdgeAlong(r, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            vh.AddVert(new Vector3(p, 0), color, UVAt(p, r, uv));
        }
        // The centre is vertex c and the edge points follow from c + 1 in sweep order, hence the
        // sort above.
        for (int i = 1; i < angles.Count; i++) vh.AddTriangle(c, c + i, c + i + 1);
    }

    private static Vector2 Corner(Rect r, int origin) => origin switch
    {
        0 => r.min,
        1 => new Vector2(r.xMin, r.yMax),
        2 => r.max,
        _ => new Vector2(r.xMax, r.yMin),
    };

    private static Vector2 EdgeMiddle(Rect r, int origin) => origin switch
    {
        0 => new Vector2(r.center.X, r.yMin),
        1 => new Vector2(r.xMin, r.center.Y),
        2 => new Vector2(r.center.X, r.yMax),
        _ => new Vector2(r.xMax, r.center.Y),
    };

    /// <summary>Where the ray from <paramref name="from"/> along <paramref name="d"/> leaves the rectangle.</summary>
    private static Vector2 EdgeAlong(Rect r, Vector2 from, Vector2 d)
    {
        // The nearest side the ray meets wins; eps skips an axis along which it barely moves,
        // avoiding a division by almost zero.
        float t = float.PositiveInfinity;
        const float eps = 1e-6f;
        if (d.X > eps) t = Math.Min(t, (r.xMax - from.X) / d.X);
        else if (d.X < -eps) t = Math.Min(t, (r.xMin - from.X) / d.X);
        if (d.Y > eps) t = Math.Min(t, (r.yMax - from.Y) / d.Y);
        else if (d.Y < -eps) t = Math.Min(t, (r.yMin - from.Y) / d.Y);
        if (float.IsInfinity(t) || t < 0) t = 0;
        var p = from + d * t;
        // Not Math.Clamp: a rectangle of negative size has its minimum above its maximum.
        return new Vector2(Math.Max(r.xMin, Math.Min(p.X, r.xMax)), Math.Max(r.yMin, Math.Min(p.Y, r.yMax)));
    }

    private static Vector2 UVAt(Vector2 p, Rect r, Rect uv) => new(
        uv.x + (r.width > 0 ? (p.X - r.x) / r.width : 0) * uv.width,
        uv.y + (r.height > 0 ? (p.Y - r.y) / r.height : 0) * uv.height);
}
