/*
 * Rotation tweeners, one on Euler angles and one on quaternions. Both finish their set-up in
 * Prepare, which works out the change or the goal, and Value then interpolates from the start
 * value.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Euler angles in degrees; the fast mode takes the short way round on each axis.</summary>
public sealed class EulerTweener : Tweener<Vector3>
{
    private readonly RotateMode mode;
    private Vector3 change;

    public EulerTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode)
        : base(getter, setter, end, duration)
    {
        this.mode = mode;
        if (mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd) SetRelative();
    }

    protected override Vector3 Offset(Vector3 start, Vector3 by) => start + by;

    protected override void Prepare()
    {
        // Only the fast mode shortens the turn; a relative one keeps its full angle, so adding 720
        // degrees makes two turns.
        change = endValue - startValue;
        if (mode == RotateMode.Fast && !isRelative)
            change = new Vector3(Shortest(change.X), Shortest(change.Y), Shortest(change.Z));
    }

    /// <summary>
    /// Brings the change into -180 to 180: 270 becomes -90 and -190 becomes 170.
    /// </summary>
    private static float Shortest(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Incremental loops add whole changes: loop 2 at eased 0.5 with a change of 90 is 225 past the
    /// start.
    /// </summary>
    protected override Vector3 Value(int loop, float eased) =>
        startValue + change * (loopType == LoopType.Incremental ? loop + eased : eased);
}

/// <summary>A rotation turned along the shortest arc to a goal worked out when the tween starts.</summary>
public sealed class RotationTweener : Tweener<Quaternion>
{
    private readonly Func<Quaternion> goal;

    public RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Func<Quaternion> goal, float duration)
        : base(getter, setter, Quaternion.Identity, duration) => this.goal = goal;

    /// <summary>
    /// The right factor acts first, so the offset turns about the outer axes, not the node's own.
    /// </summary>
    protected override Quaternion Offset(Quaternion start, Quaternion by) => by * start;

    protected override void Prepare() => endValue = goal();

    protected override Quaternion Value(int loop, float eased) => Quaternion.Slerp(startValue, endValue, eased);
}
