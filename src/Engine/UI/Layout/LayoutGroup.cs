using System.Numerics;
using Engine.Scene;
using Engine.UI.Fonts;

namespace Engine.UI.Layout;

/// <summary>
/// Places the node's active children (those not ignoring layout) inside its rectangle less the padding, in the
/// layout pass before drawing; it also tells a parent group or a fitter what size it needs. Children it places
/// are anchored to the rectangle's upper-left corner. Main thread.
/// </summary>
public abstract class LayoutGroup : Scene.Behaviour
{
    public int paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Minimum, preferred and flexible size of the whole group along the axis.</summary>
    internal abstract (float min, float preferred, float flexible) Totals(int axis);

    /// <summary>Sizes and places the children along the axis.</summary>
    internal abstract void SetChildren(int axis);

    protected UIRect Rect => UIRect.EnsureOn(node);

    protected List<UIRect> Children()
    {
        var list = new List<UIRect>();
        foreach (var child in node.Children)
            if (LayoutUtility.TakesPart(child)) list.Add(child.GetComponent<UIRect>()!);
        return list;
    }

    protected float Padding(int axis) => axis == 0 ? paddingLeft + paddingRight : paddingTop + paddingBottom;

    /// <summary>0, 0.5 or 1: where along the axis the children sit in spare room.</summary>
    protected float Alignment(int axis) => (axis == 0 ? (int)childAlignment % 3 : (int)childAlignment / 3) * 0.5f;

    /// <summary>Where content of <paramref name="required"/> size starts, measured from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        float available = axis == 0 ? Rect.rect.width : Rect.rect.height;
        float surplus = available - required - Padding(axis);
        return (axis == 0 ? paddingLeft : paddingTop) + surplus * Alignment(axis);
    }

    /// <summary>Puts the child at <paramref name="pos"/> from the left (or top) edge; a size of null keeps its own.</summary>
    protected static void Place(UIRect child, int axis, float pos, float? size)
    {
        var corner = new Vector2(0, 1);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        var sizeDelta = child.sizeDelta;
        float s = size ?? (axis == 0 ? sizeDelta.X : sizeDelta.Y);
        if (size is { } set && (axis == 0 ? sizeDelta.X : sizeDelta.Y) != set)
            child.sizeDelta = axis == 0 ? sizeDelta with { X = set } : sizeDelta with { Y = set };
        var p = child.anchoredPosition;
        var want = axis == 0 ? p with { X = pos + s * child.pivot.X } : p with { Y = -pos - s * (1 - child.pivot.Y) };
        if (want != p) child.anchoredPosition = want;
    }
}
