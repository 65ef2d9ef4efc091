/*
 * Stores a node's position, rotation and scale relative to its parent and derives world values
 * from them. Each world read walks up the parent chain again, as nothing is cached, so a moved
 * ancestor needs no update of its descendants. World setters convert to local values, and the
 * local setters raise TransformChangedEvent.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Scene;

public sealed partial class Node
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    public Vector3 localPosition { get => localPositionValue; set { localPositionValue = value; TransformChanged(); } }
    public Quaternion localRotation { get => localRotationValue; set { localRotationValue = Quaternion.Normalize(value); TransformChanged(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; TransformChanged(); } }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => Euler.FromQuaternion(localRotationValue);
        set => localRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Raised when this node's local transform changes (UI layout listens).</summary>
    public event Action<Node>? TransformChangedEvent;

    /// <summary>
    /// Raised for this node alone: moving a parent raises nothing on its children, though their
    /// world values change.
    /// </summary>
    private void TransformChanged() => TransformChangedEvent?.Invoke(this);

    /// <summary>
    /// Vectors are rows here, so the leftmost factor applies first: with no rotation, scale 2 and
    /// position x = 10, the local point x = 1 lands at 12.
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);

    public Matrix4x4 localToWorldMatrix => parent is null ? localMatrix : localMatrix * parent.localToWorldMatrix;

    /// <summary>
    /// A scale of 0 on an axis leaves no inverse, and the identity is returned instead.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        // Under an unrotated parent at x = 10 with scale 2, setting x = 14 stores a local x of 2.
        set => localPosition = parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    // The local turn comes first, then the parent's, as in the matrices.
    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : Quaternion.Concatenate(localRotationValue, parent.rotation);
        set => localRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => Euler.FromQuaternion(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            // Multiplies per axis and ignores rotations, so under a turned, unevenly scaled parent
            // it is approximate.
            for (var p = parent; p is not null; p = p.parent) s *= p.localScaleValue;
            return s;
        }
    }

    public Vector3 forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void SetLocalTransform(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        // Writes the fields directly so that listeners are called once, not three times.
        localPositionValue = pos;
        localRotationValue = Quaternion.Normalize(rot);
        localScaleValue = scale;
        TransformChanged();
    }

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = parent is null ? world : world * parent.worldToLocalMatrix;
        // When the matrix can't be split, only the position is taken over; local rotation and
        // scale stay.
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t)) SetLocalTransform(t, r, s);
        else localPosition = local.Translation;
    }
}
