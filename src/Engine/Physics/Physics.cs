namespace Engine.Physics;

/// <summary>Ray picking against the enabled colliders of the running loop. Main thread.</summary>
public static class Physics
{
    /// <summary>Selects every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// The nearest hit of <paramref name="ray"/> on a collider whose node's layer is in <paramref name="layerMask"/>
    /// (bit i for layer i), no farther than <paramref name="maxDistance"/>; false when nothing is hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        RaycastHit? best = null;
        if (maxDistance >= 0 && !float.IsNaN(maxDistance))
        {
            foreach (var c in Collider.Enabled)
            {
                if (!c.isActiveAndEnabled || !InMask(c.node.layer, layerMask)) continue;
                if (c.Raycast(ray, maxDistance) is { } h && (best is null || h.distance < best.Value.distance)) best = h;
            }
        }
        hit = best.GetValueOrDefault();
        return best is not null;
    }

    private static bool InMask(int layer, int mask) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
