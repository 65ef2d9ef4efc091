using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A flat polygon in its node's local x-y plane, moved by <see cref="offset"/>; answers whether a point lies inside.</summary>
public sealed class PolygonCollider2D : Behaviour
{
    public Vector2[] points = [];
    public Vector2 offset;

    /// <summary>Whether the world point, seen in the node's plane, is inside the polygon (even-odd rule).</summary>
    public bool OverlapPoint(Vector2 point) => OverlapPoint(new Vector3(point, node.position.Z));

    public bool OverlapPoint(Vector3 worldPoint)
    {
        if (!isActiveAndEnabled || points is not { Length: >= 3 }) return false;
        var local = node.InverseTransformPoint(worldPoint);
        return Contains(points, new Vector2(local.X, local.Y) - offset);
    }

    internal static bool Contains(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
