using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A shape that rays can hit, on its node's layer; only enabled colliders on active nodes are hit.
/// No simulation: the shapes serve picking. Main thread.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>The nearest hit of <paramref name="ray"/> (world space) within <paramref name="maxDistance"/>, or null.</summary>
    public abstract RaycastHit? Raycast(Ray ray, float maxDistance);

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    internal static List<Collider> Enabled => Registry;

    private static List<Collider> Registry => LoopLocal<List<Collider>>.Of(GameLoop.Current, _ => new List<Collider>());

    /// <summary>A hit found in the collider's local space, carried back to the world.</summary>
    protected RaycastHit? FromLocal(Ray world, float maxDistance, Vector3 localPoint, Vector3 localNormal)
    {
        var m = node.localToWorldMatrix;
        var point = Vector3.Transform(localPoint, m);
        float distance = Vector3.Dot(point - world.origin, world.direction);
        if (distance < 0 || distance > maxDistance) return null;
        // Normals follow the inverse transpose, so they stay square to faces under uneven scale.
        var normal = Matrix4x4.Invert(m, out var inv) ? Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv)) : localNormal;
        return new RaycastHit(point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : localNormal, distance, this);
    }

    /// <summary>The world ray seen from the node's local space (its direction not normalised, so local lengths keep their ratio).</summary>
    protected (Vector3 origin, Vector3 direction) ToLocal(Ray ray)
    {
        var inv = node.worldToLocalMatrix;
        return (Vector3.Transform(ray.origin, inv), Vector3.TransformNormal(ray.direction, inv));
    }
}
