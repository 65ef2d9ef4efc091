using System.Numerics;

namespace Engine.Physics;

/// <summary>A box in its node's local space: <see cref="center"/> and full <see cref="size"/> along each axis.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override RaycastHit? Raycast(Ray ray, float maxDistance)
    {
        var (o, d) = ToLocal(ray);
        var half = Vector3.Abs(size) / 2;
        var min = center - half;
        var max = center + half;
        // Slabs: the ray is inside the box between the last entry and the first exit over the three axes.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return null;
                continue;
            }
            float t1 = (min[axis] - oa) / da, t2 = (max[axis] - oa) / da;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; enterSign = sign; }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return null;
        }
        if (tExit < 0) return null;
        // From inside the box the ray meets it where it leaves.
        bool inside = tEnter < 0;
        float t = inside ? tExit : tEnter;
        var normal = Vector3.Zero;
        if (!inside && enterAxis >= 0) normal[enterAxis] = enterSign;
        else normal = -Vector3.Normalize(d);
        return FromLocal(ray, maxDistance, o + d * t, normal);
    }
}
