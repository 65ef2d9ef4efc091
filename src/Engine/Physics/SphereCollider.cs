/*
 * Solves the ray-sphere quadratic directly in world space, so the chosen root is already the world
 * distance along the ray.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A ball around <see cref="center"/> (local space); under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override RaycastHit? Raycast(Ray ray, float maxDistance)
    {
        var scale = Vector3.Abs(node.lossyScale);
        float r = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var c = node.TransformPoint(center);
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        // The unit direction makes the leading coefficient 1: b = -5, squared offset 25 and r = 1
        // give roots 4 and 6.
        float disc = b * b - (oc.LengthSquared() - r * r);
        if (disc < 0) return null;
        float root = MathF.Sqrt(disc);
        float t = -b - root;
        if (t < 0) t = -b + root; // the ray starts inside
        if (t < 0 || t > maxDistance) return null;
        var point = ray.GetPoint(t);
        var normal = point - c;
        // With a zero radius the hit can be the centre itself, which leaves no outward direction
        // to normalize.
        return new RaycastHit(point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -ray.direction, t, this);
    }
}
