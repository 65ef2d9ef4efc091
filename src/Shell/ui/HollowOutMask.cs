using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

/// <summary>
/// A flat cover over its rectangle with a rectangular hole over a target widget: drawn as a frame of eight
/// vertices around the hole, catching pointer hits everywhere but inside the hole (where they reach the widget
/// below) while <see cref="_strike"/> is on. Two decorations can mark the hole. Main thread.
/// </summary>
public class HollowOutMask : Graphic, ICanvasRaycastFilter
{
    /// <summary>Drawn a little larger than the target, on it (optional).</summary>
    public UIRect? _recthollcircle;
    /// <summary>Placed exactly on the target; its rectangle is where hits pass through.</summary>
    public UIRect? _rectholleffect;
    public Vector3 _targetMin;
    public Vector3 _targetMax;
    public bool _canRefresh = true;
    public bool _strike = true;
    public UIRect? _targetrect;
    private Node? _cacheTrans;

    public override void Awake() => _cacheTrans = node;

    /// <summary>Sets the target and puts the decorations on it; the hole follows at the next <see cref="RefreshView"/>.</summary>
    public void SetTargetObj(UIRect? temrect)
    {
        _targetrect = temrect;
        // Without a target or the effect decoration there is nothing to place.
        if (temrect is not { IsDestroyed: false } || _rectholleffect is not { IsDestroyed: false } effect) return;
        PlaceOn(effect, temrect, temrect.sizeDelta);
        if (_recthollcircle is { IsDestroyed: false } circle)
        {
            var s = temrect.sizeDelta;
            PlaceOn(circle, temrect, new Vector2(s.X * Grow(s.X), s.Y * Grow(s.Y)));
        }
    }

    /// <summary>Recomputes the hole from the target now.</summary>
    public void RefreshView()
    {
        _canRefresh = true;
        Recompute();
    }

    public void SetStrike(bool strike) => _strike = strike;

    /// <summary>True: the mask takes the hit; false: it passes to what lies below.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!_strike) return true;
        if (_rectholleffect is not { IsDestroyed: false } effect || _targetrect is not { IsDestroyed: false } target) return true;
        if (target.node.GetComponent<ButtonEx>() is { } button && !button.CanClick()) return true;
        return !RectUtility.RectangleContainsScreenPoint(effect, screenPoint, eventCamera);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            vh.AddQuad(r, new Engine.Mathematics.Rect(0, 0, 1, 1), color);
            return;
        }
        var pivot = rectTransform.pivot;
        float w = r.width, h = r.height;
        Color32 c = color;
        Vector3[] corners =
        [
            new(-pivot.X * w, (1 - pivot.Y) * h, 0), new((1 - pivot.X) * w, (1 - pivot.Y) * h, 0),
            new((1 - pivot.X) * w, -pivot.Y * h, 0), new(-pivot.X * w, -pivot.Y * h, 0),
            new(_targetMin.X, _targetMax.Y, 0), new(_targetMax.X, _targetMax.Y, 0),
            new(_targetMax.X, _targetMin.Y, 0), new(_targetMin.X, _targetMin.Y, 0),
        ];
        foreach (var p in corners) vh.AddVert(p, c, Vector2.Zero);
        int[] triangles = [4, 0, 1, 4, 1, 5, 5, 1, 2, 5, 2, 6, 6, 2, 3, 6, 3, 7, 7, 3, 0, 7, 0, 4];
        for (int i = 0; i < triangles.Length; i += 3) vh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
    }

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        inputs.Add(_targetMin);
        inputs.Add(_targetMax);
    }

    private void Recompute()
    {
        if (!_canRefresh) return;
        _canRefresh = false;
        if (_targetrect is not { IsDestroyed: false } target)
        {
            SetHole(Vector3.Zero, Vector3.Zero);
            return;
        }
        var (min, max) = BoundsIn(_cacheTrans ?? node, target);
        SetHole(min, max);
    }

    private void SetHole(Vector3 min, Vector3 max)
    {
        if (Near(min, _targetMin) && Near(max, _targetMax)) return;
        _targetMin = min;
        _targetMax = max;
        SetAllDirty();
    }

    /// <summary>The bounds of the target's rectangle and its active children's, in <paramref name="space"/>'s local space.</summary>
    private static (Vector3 min, Vector3 max) BoundsIn(Node space, UIRect target)
    {
        var toLocal = space.worldToLocalMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var corners = new Vector3[4];
        foreach (var r in target.node.GetComponentsInChildren<UIRect>())
        {
            r.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                var p = Vector3.Transform(corner, toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    private static void PlaceOn(UIRect deco, UIRect target, Vector2 size)
    {
        deco.node.position = target.node.position;
        var local = deco.node.localPosition;
        deco.node.localPosition = local with { Z = 0 };
        deco.sizeDelta = size;
        deco.node.rotation = target.node.rotation;
    }

    private static float Grow(float v) => v < 100 ? 1.5f : 1.2f;

    // The engine's vector equality: closer than 1e-5.
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
