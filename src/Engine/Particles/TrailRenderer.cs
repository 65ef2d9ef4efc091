using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Particles;

/// <summary>
/// Leaves a trail behind its node: a point each time the node has moved <see cref="minVertexDistance"/> in
/// the world, each kept for <see cref="time"/> seconds; the trail's width and colour run along its length from
/// the newest point (0) to the oldest (1). Main thread.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f, endWidth = 1f;
    /// <summary>A width multiplier along the trail, or none for a straight run from start to end width.</summary>
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white, endColor = Color.white;
    public bool emitting = true;
    public Material? material;

    private readonly List<(Vector3 position, float born)> points = new();

    public int positionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index].position;

    /// <summary>Removes every point.</summary>
    public void Clear() => points.Clear();

    protected override void OnEnable()
    {
        Clear();
        Rendering.EffectDrawer.Register(this, true);
    }

    protected override void OnDisable() => Rendering.EffectDrawer.Register(this, false);

    protected override void LateUpdate()
    {
        float now = Time.time;
        int expired = 0;
        while (expired < points.Count && now - points[expired].born >= time) expired++;
        points.RemoveRange(0, expired);
        if (!emitting) return;
        var here = node.position;
        if (points.Count == 0 || Vector3.Distance(points[^1].position, here) >= Math.Max(0f, minVertexDistance))
            points.Add((here, now));
    }

    /// <summary>The width at a fraction along the trail (0 newest, 1 oldest).</summary>
    public float WidthAt(float along)
    {
        float w = startWidth + (endWidth - startWidth) * along;
        return widthCurve is null ? w : w * widthCurve.Evaluate(along);
    }

    public Color ColorAt(float along) => Color.Lerp(startColor, endColor, along);

    /// <summary>The points newest first with their fraction along the trail, for drawing a strip.</summary>
    public IEnumerable<(Vector3 position, float along)> Strip()
    {
        int n = points.Count;
        for (int i = n - 1; i >= 0; i--) yield return (points[i].position, n > 1 ? (n - 1 - i) / (float)(n - 1) : 0f);
    }
}
