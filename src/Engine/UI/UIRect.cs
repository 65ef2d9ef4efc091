using System.Numerics;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// The UI rectangle of a node: anchors (normalised to the parent rectangle), pivot, anchored position (the pivot's
/// offset from the anchor reference point) and size delta. The rectangle is computed from the parent's on demand;
/// the node's local position follows the anchored position, and the layout pass moves it when the parent's
/// rectangle changes. Setting the node's position directly updates the anchored position. Main thread.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 anchoredPositionValue;
    private bool writingPosition;

    /// <summary>The node's rectangle, added when it has none.</summary>
    internal static UIRect EnsureOn(Node n) => n.GetComponent<UIRect>() ?? n.AddComponent<UIRect>();

    internal override void OnAttached()
    {
        anchoredPositionValue = Flat(node.localPosition) - AnchorReference();
        node.TransformChangedEvent += OnTransformChanged;
    }

    // Each keeps the anchored position: the node moves to where it now says.
    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; ApplyPosition(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; ApplyPosition(); } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; ApplyPosition(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }

    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set
        {
            anchoredPositionValue = value;
            ApplyPosition();
        }
    }

    [NotSerialized]
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, node.localPosition.Z);
        set
        {
            anchoredPositionValue = Flat(value);
            ApplyPosition(value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    [NotSerialized]
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPosition = anchoredPositionValue + offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    [NotSerialized]
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPosition = anchoredPositionValue + offset * pivotValue;
        }
    }

    /// <summary>The rectangle in this node's local space: lower-left corner relative to the pivot, and size.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 Size => ParentRect is { } p ? p.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue : sizeDeltaValue;

    private Rect? ParentRect => node.Parent?.GetComponent<UIRect>()?.rect;

    /// <summary>The corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Expected an array of 4 corners", nameof(corners));
        var r = rect;
        var m = node.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var current = Size;
        var delta = sizeDeltaValue;
        if (axis == 0) delta.X += size - current.X;
        else delta.Y += size - current.Y;
        sizeDeltaValue = delta;
    }

    /// <summary>The pivot's point in the parent's space for the current anchors and parent rectangle.</summary>
    internal Vector2 AnchorReference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return p.min + p.size * anchor;
    }

    /// <summary>Moves the node to where its anchored position puts it in the parent's current rectangle.</summary>
    internal void ApplyPosition(float? z = null)
    {
        var lp = node.localPosition;
        var want = new Vector3(AnchorReference() + anchoredPositionValue, z ?? lp.Z);
        if (want == lp) return;
        writingPosition = true;
        try { node.localPosition = want; }
        finally { writingPosition = false; }
    }

    private void OnTransformChanged(Node n)
    {
        if (!writingPosition) anchoredPositionValue = Flat(n.localPosition) - AnchorReference();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
