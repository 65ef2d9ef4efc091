using System.Numerics;
using Engine.Mathematics;
using Engine.Templates;

namespace Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves its <see cref="content"/> rectangle inside <see cref="viewport"/> (its own rectangle when none): dragged
/// with inertia that decelerates, pulled back elastically past the edges or clamped at them, scrolled by the
/// wheel, along either axis or both. The normalised position (0..1 per axis, 0 = left / bottom) is linked both
/// ways with the scroll bars and reported by <see cref="onValueChanged"/>. Main thread; it moves in late update.
/// </summary>
public sealed partial class ScrollView : Scene.Behaviour
{
    public UIRect? content;
    public UIRect? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back past an edge.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The part of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 20f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Canvas units per second the content moves with when let go.</summary>
    [NotSerialized]
    public Vector2 velocity { get; set; }

    private Rect viewBounds, contentBounds;
    private Vector2 previousPosition;
    private Rect previousViewBounds, previousContentBounds;

    [NotSerialized]
    public UIRect viewRect => viewport is { IsDestroyed: false } v ? v : UIRect.EnsureOn(node);

    [NotSerialized]
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    [NotSerialized]
    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(value, 0); }

    [NotSerialized]
    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnEnable()
    {
        horizontalScrollbar?.onValueChanged.AddListener(OnHorizontalBar);
        verticalScrollbar?.onValueChanged.AddListener(OnVerticalBar);
    }

    protected override void OnDisable()
    {
        horizontalScrollbar?.onValueChanged.RemoveListener(OnHorizontalBar);
        verticalScrollbar?.onValueChanged.RemoveListener(OnVerticalBar);
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void OnHorizontalBar(float v) => SetNormalized(v, 0);
    private void OnVerticalBar(float v) => SetNormalized(v, 1);

    private float Normalized(int axis)
    {
        UpdateBounds();
        float view = Size(viewBounds, axis), contentSize = Size(contentBounds, axis);
        float viewMin = Min(viewBounds, axis), contentMin = Min(contentBounds, axis);
        if (contentSize <= view) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is not { IsDestroyed: false } c || float.IsNaN(value)) return;
        UpdateBounds();
        float hidden = Size(contentBounds, axis) - Size(viewBounds, axis);
        float wantMin = Min(viewBounds, axis) - value * hidden;
        float move = wantMin - Min(contentBounds, axis);
        if (MathF.Abs(move) < 0.01f) return;
        var p = c.anchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        c.anchoredPosition = p;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    // The content's corners, kept: the bounds are worked out every frame and at every drag.
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Content and view rectangles in the viewport's space; content smaller than the view grows around its pivot.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content is not { IsDestroyed: false } c)
        {
            contentBounds = default;
            return;
        }
        c.GetWorldCorners(corners);
        var toView = view.node.worldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var excess = Vector2.Max(Vector2.Zero, viewBounds.size - (max - min));
        min -= excess * c.pivot;
        max += excess * (Vector2.One - c.pivot);
        contentBounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis)) continue;
            float lo = Min(contentBounds, axis) + At(delta, axis), hi = lo + Size(contentBounds, axis);
            float viewLo = Min(viewBounds, axis), viewHi = viewLo + Size(viewBounds, axis);
            float o = lo > viewLo ? viewLo - lo : hi < viewHi ? viewHi - hi : 0f;
            offset = Set(offset, axis, o);
        }
        return offset;
    }

    private bool Moves(int axis) => axis == 0 ? horizontal : vertical;

    private void SetContentPosition(Vector2 position)
    {
        if (content is not { IsDestroyed: false } c) return;
        var current = c.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        c.anchoredPosition = position;
        UpdateBounds();
    }

    private static float Min(Rect r, int axis) => axis == 0 ? r.x : r.y;
    private static float Size(Rect r, int axis) => axis == 0 ? r.width : r.height;
    private static float At(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
