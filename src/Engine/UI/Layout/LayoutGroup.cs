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

    private readonly List<UIRect> children = new();

    /// <summary>
    /// The children that take part, gathered again on every call into one list kept by the group (layout runs every
    /// frame). A call made while an earlier one's list is still walked gathers the same children: only this group's
    /// own passes ask, and none of them changes the hierarchy.
    /// </summary>
    protected List<UIRect> Children()
    {
        children.Clear();
        var nodes = node.Children;
        for (int i = 0; i < nodes.Count; i++)
            if (LayoutUtility.TakesPart(nodes[i])) children.Add(nodes[i].GetComponent<UIRect>()!);
        return children;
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
