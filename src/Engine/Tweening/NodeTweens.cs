/*
 * Starts tweens of a node's position, scale and rotation through extension methods. Moves and
 * scales give Tweens.To a getter and a setter, while rotations build an EulerTweener or
 * RotationTweener and pass it to Tweens.Play. The single-axis versions share Axis and Scale, which
 * read and replace one component through Component and With. All of them end in Target, which ties
 * the tween to the node and sets snapping.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>Tweens of a node's transform, targeted at the node. Main thread.</summary>
public static partial class NodeTweens
{
    public static Tweener<Vector3> DOMove(this Node n, Vector3 end, float duration, bool snapping = false) =>
        Target(Tweens.To(() => n.position, v => n.position = v, end, duration), n, snapping);

    public static Tweener<float> DOMoveX(this Node n, float end, float duration, bool snapping = false) =>
        Axis(n, 0, world: true, end, duration, snapping);
    public static Tweener<float> DOMoveY(this Node n, float end, float duration, bool snapping = false) =>
        Axis(n, 1, world: true, end, duration, snapping);
    public static Tweener<float> DOMoveZ(this Node n, float end, float duration, bool snapping = false) =>
        Axis(n, 2, world: true, end, duration, snapping);

    public static Tweener<Vector3> DOLocalMove(this Node n, Vector3 end, float duration, bool snapping = false) =>
        Target(Tweens.To(() => n.localPosition, v => n.localPosition = v, end, duration), n, snapping);

    public static Tweener<float> DOLocalMoveX(this Node n, float end, float duration, bool snapping = false) =>
        Axis(n, 0, world: false, end, duration, snapping);
    public static Tweener<float> DOLocalMoveY(this Node n, float end, float duration, bool snapping = false) =>
        Axis(n, 1, world: false, end, duration, snapping);
    public static Tweener<float> DOLocalMoveZ(this Node n, float end, float duration, bool snapping = false) =>
        Axis(n, 2, world: false, end, duration, snapping);

    public static Tweener<Vector3> DOScale(this Node n, Vector3 end, float duration) =>
        Target(Tweens.To(() => n.localScale, v => n.localScale = v, end, duration), n, false);

    /// <summary>
    /// Fills all three components with the same end, so a node scaled unevenly finishes even.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Node n, float end, float duration) => n.DOScale(new Vector3(end), duration);

    public static Tweener<float> DOScaleX(this Node n, float end, float duration) => Scale(n, 0, end, duration);
    public static Tweener<float> DOScaleY(this Node n, float end, float duration) => Scale(n, 1, end, duration);
    public static Tweener<float> DOScaleZ(this Node n, float end, float duration) => Scale(n, 2, end, duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="end"/> (degrees).</summary>
    public static Tweener<Vector3> DORotate(this Node n, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Target(Tweens.Play(new EulerTweener(() => n.eulerAngles, v => n.rotation = Euler.ToQuaternion(v), end, duration, mode)), n, false);

    /// <summary>Turns the local rotation to Euler angles <paramref name="end"/> (degrees).</summary>
    public static Tweener<Vector3> DOLocalRotate(this Node n, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Target(Tweens.Play(new EulerTweener(() => n.localEulerAngles, v => n.localRotation = Euler.ToQuaternion(v), end, duration, mode)), n, false);

    /// <summary>Turns the node so that its forward axis points at <paramref name="towards"/>; a constraint keeps
    /// the rotation about that axis only.</summary>
    public static Tweener<Quaternion> DOLookAt(this Node n, Vector3 towards, float duration,
        AxisConstraint constraint = AxisConstraint.None, Vector3? up = null)
    {
        var upAxis = up ?? Vector3.UnitY;
        // Runs from RotationTweener.Prepare and not at this call, so it uses the node's position
        // and angles of that moment. The point to look at stays as passed in.
        Quaternion Goal()
        {
            var look = Rotations.LookAlong(towards - n.position, upAxis);
            if (constraint == AxisConstraint.None) return look;
            Vector3 now = n.eulerAngles, to = Euler.FromQuaternion(look);
            // Flagged axes take the angle of the look rotation and the others keep the current
            // one. With current angles (10, 20, 0), look angles (-30, 90, 0) and constraint Y, the
            // goal is (10, 90, 0). Flags can be combined.
            return Euler.ToQuaternion(new Vector3(
                constraint.HasFlag(AxisConstraint.X) ? to.X : now.X,
                constraint.HasFlag(AxisConstraint.Y) ? to.Y : now.Y,
                constraint.HasFlag(AxisConstraint.Z) ? to.Z : now.Z));
        }
        return Target(Tweens.Play(new RotationTweener(() => n.rotation, q => n.rotation = q, Goal, duration)), n, false);
    }

    /// <summary>
    /// The axis is 0 for X, 1 for Y and 2 for Z; world chooses between position and localPosition
    /// for both reading and writing.
    /// </summary>
    private static Tweener<float> Axis(Node n, int axis, bool world, float end, float duration, bool snapping)
    {
        Func<float> get = world ? () => Component(n.position, axis) : () => Component(n.localPosition, axis);
        // The setter reads the whole position again on each write and replaces one component.
        // Tweens on different axes of the same node can therefore run together without undoing
        // each other.
        Action<float> set = world
            ? v => n.position = With(n.position, axis, v)
            : v => n.localPosition = With(n.localPosition, axis, v);
        return Target(Tweens.To(get, set, end, duration), n, snapping);
    }

    /// <summary>
    /// Like Axis, it rereads the whole scale on each write, so the other two components keep
    /// whatever other code gave them.
    /// </summary>
    private static Tweener<float> Scale(Node n, int axis, float end, float duration) =>
        Target(Tweens.To(() => Component(n.localScale, axis), v => n.localScale = With(n.localScale, axis, v), end, duration), n, false);

    /// <summary>
    /// Any axis other than 0 or 1 counts as Z, here and in With.
    /// </summary>
    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector is passed by value, so the change reaches the node only when the caller assigns
    /// the result back.
    /// </summary>
    internal static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>
    /// Returns the typed tweener, which chaining on SetTarget would lose as that returns the base
    /// Tween. The target serves kill and complete by target, and Tween.Update also kills the tween
    /// once a target that is an EngineObject is destroyed.
    /// </summary>
    internal static Tweener<T> Target<T>(Tweener<T> t, object target, bool snapping)
    {
        t.SetTarget(target);
        t.SetSnapping(snapping);
        return t;
    }
}
