/*
 * Adds jump, path and shake tweens to a node and holds the three tweeners that compute them. The
 * extension methods wrap the node's world or local properties in getter and setter closures, build
 * a tweener and set the node as its target. Path and shake tweeners go to Tweens.Play, while a
 * jump is appended to a sequence, which then drives it. PathTweener and ShakeTweener fill their
 * tables in Prepare and Value only reads them, so Prepare has to run first; JumpTweener works from
 * the start and end values alone.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scene;

namespace Engine.Tweening;

public static partial class NodeTweens
{
    /// <summary>Moves the node to <paramref name="end"/> in <paramref name="jumps"/> hops of height
    /// <paramref name="power"/>; the jump is a sequence of its own.</summary>
    public static Sequence DOJump(this Node n, Vector3 end, float power, int jumps, float duration, bool snapping = false) =>
        Jump(n, () => n.position, v => n.position = v, end, power, jumps, duration, snapping);

    public static Sequence DOLocalJump(this Node n, Vector3 end, float power, int jumps, float duration, bool snapping = false) =>
        Jump(n, () => n.localPosition, v => n.localPosition = v, end, power, jumps, duration, snapping);

    /// <summary>Moves the node through <paramref name="waypoints"/> on a Catmull-Rom curve at even speed.</summary>
    public static PathTweener DOPath(this Node n, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10) =>
        Path(n, () => n.position, v => n.position = v, q => n.rotation = q, waypoints, duration, resolution);

    /// <summary>
    /// Position and facing are both written in local space, so the two stay consistent when the
    /// parent is turned.
    /// </summary>
    public static PathTweener DOLocalPath(this Node n, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10) =>
        Path(n, () => n.localPosition, v => n.localPosition = v, q => n.localRotation = q, waypoints, duration, resolution);

    /// <summary>Shakes the local position about where it is, ending where it started.</summary>
    public static Tweener<Vector3> DOShakePosition(this Node n, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Target(Tweens.Play(new ShakeTweener(() => n.localPosition, v => n.localPosition = v, duration, strength, vibrato, randomness, fadeOut)), n, false);

    /// <summary>Shakes the local rotation (Euler degrees) about where it is, ending where it started.</summary>
    public static Tweener<Vector3> DOShakeRotation(this Node n, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Target(Tweens.Play(new ShakeTweener(() => n.localEulerAngles, v => n.localRotation = Euler.ToQuaternion(v), duration, strength, vibrato, randomness, fadeOut)), n, false);

    private static Sequence Jump(Node n, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps,
        float duration, bool snapping)
    {
        var hop = new JumpTweener(get, set, end, power, jumps, duration);
        // The default ease is OutQuad, which would make the first hops quicker than the last. With
        // linear, 2 jumps in 1 second take 0.5 seconds each.
        hop.SetEase(Ease.Linear);
        hop.SetTarget(n);
        hop.SetSnapping(snapping);
        var s = Tweens.Sequence();
        // The engine updates the sequence and not the nested hop, and Kill and Complete do nothing
        // on a nested tween, so the sequence needs the target as well.
        s.SetTarget(n);
        s.Append(hop);
        return s;
    }

    /// <summary>
    /// Returns the concrete type so that callers can chain SetOrientToPath; SetTarget returns the
    /// base Tween, hence the separate statement.
    /// </summary>
    private static PathTweener Path(Node n, Func<Vector3> get, Action<Vector3> set, Action<Quaternion> turn,
        IReadOnlyList<Vector3> waypoints, float duration, int resolution)
    {
        var t = Tweens.Play(new PathTweener(get, set, turn, waypoints, duration, resolution));
        t.SetTarget(n);
        return t;
    }
}

/// <summary>A straight move with parabolic hops added to its height.</summary>
public sealed class JumpTweener : Tweener<Vector3>
{
    private readonly float power;
    private readonly int jumps;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(getter, setter, end, duration)
    {
        // A NaN or infinite power would spread into the height, so it becomes 0, a straight move.
        this.power = float.IsFinite(power) ? power : 0f;
        this.jumps = Math.Max(1, jumps);
    }

    protected override Vector3 Offset(Vector3 start, Vector3 by) => start + by;

    /// <summary>
    /// The lift is a parabola per hop: 4 * local * (1 - local) is 0 at both ends and 1 in the
    /// middle. With 2 jumps and power 3, eased 0.25 gives u = 0.5, so local = 0.5 and the node is 3
    /// above the line. The eased &lt; 1 test stops an ease that overshoots from starting a further
    /// hop.
    /// </summary>
    protected override Vector3 Value(int loop, float eased)
    {
        var v = Vector3.Lerp(startValue, endValue, eased);
        float u = eased * jumps;
        float local = u - MathF.Floor(u);
        if (eased < 1f) v.Y += power * 4f * local * (1f - local);
        // Rounding comes after the lift, so the hop height is snapped too.
        return snapping ? Vector3Math.Round(v) : v;
    }
}

/// <summary>A Catmull-Rom path from where the node is through the waypoints, at even speed along its length.</summary>
public sealed class PathTweener : Tweener<Vector3>
{
    private readonly IReadOnlyList<Vector3> waypoints;
    private readonly Action<Quaternion> turn;
    private readonly int resolution;
    /// <summary>
    /// The start value followed by the waypoints; segment i runs from points[i] to points[i + 1].
    /// </summary>
    private Vector3[] points = [];
    /// <summary>
    /// Distance along the curve up to each sample. It must never decrease, as ByLength searches it
    /// by bisection.
    /// </summary>
    private float[] lengths = [];
    private bool orient;
    private Vector3 up = Vector3.UnitY;

    /// <summary>
    /// An empty waypoint list is accepted: the only point is then the start value, and the node
    /// stays there.
    /// </summary>
    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, Action<Quaternion> turn,
        IReadOnlyList<Vector3> waypoints, float duration, int resolution)
        : base(getter, setter, waypoints.Count > 0 ? waypoints[^1] : default, duration)
    {
        // Copied, so later changes to the caller's list do not reach the path.
        this.waypoints = waypoints.ToArray();
        this.turn = turn;
        this.resolution = Math.Clamp(resolution, 1, 100);
    }

    /// <summary>Turns the node to face along the path as it moves.</summary>
    public PathTweener SetOrientToPath(bool value = true, Vector3? upAxis = null)
    {
        // Value reads these on every call, so they may also be changed while the path plays.
        orient = value;
        up = upAxis ?? Vector3.UnitY;
        return this;
    }

    protected override Vector3 Offset(Vector3 start, Vector3 by) => start + by;

    protected override void Prepare()
    {
        points = new Vector3[waypoints.Count + 1];
        points[0] = startValue;
        // Relative waypoints are offsets from the start value, not from the waypoint before.
        for (int i = 0; i < waypoints.Count; i++) points[i + 1] = isRelative ? startValue + waypoints[i] : waypoints[i];
        // Three waypoints at resolution 10 make 3 segments, 30 samples and 31 lengths. Distances
        // are summed over straight chords, so a higher resolution gives a more even speed.
        int samples = (points.Length - 1) * resolution;
        lengths = new float[samples + 1];
        var last = points[0];
        for (int i = 1; i <= samples; i++)
        {
            var p = At(i / (float)samples);
            lengths[i] = lengths[i - 1] + Vector3.Distance(last, p);
            last = p;
        }
    }

    protected override Vector3 Value(int loop, float eased)
    {
        float u = ByLength(eased);
        if (orient)
        {
            // The direction is taken across a small span around u; clamping makes it one-sided at
            // the ends. Where the points coincide there is no direction, and the last rotation is
            // kept.
            var ahead = At(Math.Min(1f, u + 0.001f)) - At(Math.Max(0f, u - 0.001f));
            if (ahead.LengthSquared() > 1e-12f) turn(Rotations.LookAlong(ahead, up));
        }
        return At(u);
    }

    /// <summary>The curve parameter at a fraction of the path's length.</summary>
    private float ByLength(float fraction)
    {
        // Inverts the length table. With lengths 0, 1, 4 and fraction 0.5, d is 2; the search
        // misses and its complement is 2, the first larger entry. Then k = (2 - 1) / 3, and the
        // result is (1 + 0.333) / 2 = 0.667. A path without length uses the fraction as it is.
        int samples = lengths.Length - 1;
        if (samples <= 0 || lengths[samples] <= 0f) return Math.Clamp(fraction, 0f, 1f);
        float d = Math.Clamp(fraction, 0f, 1f) * lengths[samples];
        int i = Array.BinarySearch(lengths, d);
        if (i >= 0) return i / (float)samples;
        i = ~i;
        if (i <= 0) return 0f;
        if (i > samples) return 1f;
        float seg = lengths[i] - lengths[i - 1];
        float k = seg > 0f ? (d - lengths[i - 1]) / seg : 0f;
        return (i - 1 + k) / samples;
    }

    /// <summary>The curve at parameter u in [0, 1], the ends continued by their own points.</summary>
    private Vector3 At(float u)
    {
        int segments = points.Length - 1;
        if (segments <= 0) return points.Length > 0 ? points[0] : startValue;
        float s = Math.Clamp(u, 0f, 1f) * segments;
        // At u = 1 the index would be one past the last segment; capping it gives t = 1 there,
        // which is the last point.
        int i = Math.Min((int)s, segments - 1);
        float t = s - i;
        Vector3 p0 = points[Math.Max(i - 1, 0)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(i + 2, segments)];
        return CatmullRom(p0, p1, p2, p3, t);
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the tangents, so the path passes
    /// through each waypoint.
    /// </summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Random offsets about the start value, <c>vibrato</c> per second, fading out if asked; ends at the start.</summary>
public sealed class ShakeTweener : Tweener<Vector3>
{
    /// <summary>
    /// Each Prepare takes the next number as its seed, so shakes started together still differ.
    /// </summary>
    private static int seeds;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector3[] offsets = [];
    private const int MaxShakes = 100_000;

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut) : base(getter, setter, default, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Clamp(vibrato, 1, 1000);
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        this.fadeOut = fadeOut;
        // The default OutQuad would crowd the shakes into the early part of the duration.
        SetEase(Ease.Linear);
    }

    /// <summary>
    /// A shake has no end of its own to offset, so the relative amount is ignored.
    /// </summary>
    protected override Vector3 Offset(Vector3 start, Vector3 by) => start;

    protected override void Prepare()
    {
        endValue = startValue;
        // A duration of NaN, infinity or years would overflow the count or allocate without bound.
        float shakes = MathF.Ceiling(vibrato * duration);
        int count = shakes >= 2 ? (int)Math.Min(shakes, MaxShakes) : 2;
        // The loop fills entries 1 to count - 1 only. The first and last stay zero, which makes
        // the shake begin and end at the start value.
        offsets = new Vector3[count + 1];
        var random = new Random(Interlocked.Increment(ref seeds));
        var direction = Vector3.UnitX;
        for (int i = 1; i < count; i++)
        {
            // Each shake turns away from the last by up to the randomness, mostly back across the centre.
            float turn = (180f + (float)(random.NextDouble() * 2 - 1) * randomness) * MathF.PI / 180f;
            // The small Z term keeps three draws of 0.5 from giving a zero vector, which would
            // normalize to NaN.
            var axis = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) + new Vector3(0, 0, 1e-3f));
            direction = Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, turn)));
            // With a count of 6, the fade falls from 0.83 at the first shake to 0.17 at the fifth.
            float fade = fadeOut ? 1f - i / (float)count : 1f;
            offsets[i] = direction * strength * fade;
        }
    }

    protected override Vector3 Value(int loop, float eased)
    {
        int count = offsets.Length - 1;
        // With a count of 6, eased 0.25 gives s = 1.5, halfway between offsets 1 and 2. At 1 the
        // index is held at 5 and the weight is 1, which lands on the zero entry.
        float s = (eased >= 0f ? Math.Min(eased, 1f) : 0f) * count; // NaN counts as the start
        int i = Math.Clamp((int)s, 0, count - 1);
        return startValue + Vector3.Lerp(offsets[i], offsets[i + 1], s - i);
    }
}
