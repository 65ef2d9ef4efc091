/*
 * Lays children out along a main axis that the subclass chooses, with the other axis handled child
 * by child. ChildSizes supplies each child's minimum, preferred and flexible size; Totals sums
 * them along the main axis and takes the largest across it. SetChildren compares the group's
 * actual size with those totals to decide whether children shrink towards their minimum or share
 * the surplus, then places them in order.
 */
namespace Engine.UI.Layout;

/// <summary>
/// Children in a row or a column with <see cref="spacing"/> between them. Along each axis the group may set
/// the children's sizes (from their minimum, preferred and flexible sizes) and may make them expand into spare
/// room; otherwise children keep their sizes and are aligned by <see cref="LayoutGroup.childAlignment"/>. Main thread.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true, childControlHeight = true;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// A child whose size is not controlled reports its own size as both minimum and preferred, so
    /// it never shrinks. Expanding still gives it a flexible weight of at least 1, which widens its
    /// slot and not the child.
    /// </summary>
    private (float min, float preferred, float flexible) ChildSizes(UIRect child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0;
        }
        if (Expands(axis)) flexible = Math.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    internal override (float min, float preferred, float flexible) Totals(int axis)
    {
        var children = Children();
        float min = 0, preferred = 0, flexible = 0;
        bool along = axis == MainAxis;
        foreach (var child in children)
        {
            var (cMin, cPreferred, cFlexible) = ChildSizes(child, axis);
            if (along)
            {
                min += cMin;
                preferred += cPreferred;
                flexible += cFlexible;
            }
            else
            {
                min = Math.Max(min, cMin);
                preferred = Math.Max(preferred, cPreferred);
                flexible = Math.Max(flexible, cFlexible);
            }
        }
        if (along && children.Count > 1)
        {
            min += spacing * (children.Count - 1);
            preferred += spacing * (children.Count - 1);
        }
        // Preferred is kept from falling below the minimum. Padding goes into both sizes but not
        // into flexible, which is a weight and not a length.
        return (min + Padding(axis), Math.Max(min, preferred) + Padding(axis), flexible);
    }

    internal override void SetChildren(int axis)
    {
        var children = Children();
        float size = axis == 0 ? Rect.rect.width : Rect.rect.height;
        if (axis != MainAxis)
        {
            float inner = size - Padding(axis);
            foreach (var child in children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // A controlled child with a flexible weight fills the inner size, others stop at
                // their preferred size, and the minimum wins when room is short. With inner 200,
                // minimum 50 and preferred 120, the child gets 120, or 200 if flexible.
                float childSize = Controls(axis) ? Math.Clamp(inner, min, flexible > 0 ? Math.Max(min, inner) : preferred)
                    : axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                Place(child, axis, StartOffset(axis, childSize), Controls(axis) ? childSize : null);
            }
            return;
        }

        var (totalMin, totalPreferred, totalFlexible) = Totals(axis);
        float pos = axis == 0 ? paddingLeft : paddingTop;
        float lerp = 0, perFlexible = 0;
        // Below the preferred total, every child moves the same fraction from minimum to
        // preferred: totals of 100 and 300 in a size of 200 give 0.5. At or below the minimum
        // total the fraction is 0 and children may overflow.
        if (size < totalPreferred)
            lerp = totalPreferred > totalMin ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1) : 0;
        else
        {
            lerp = 1;
            float surplus = size - totalPreferred;
            // Surplus is split by weight: 90 spare over weights 1 and 2 gives 30 and 60. With no
            // weights the whole block is aligned instead, with the padding taken off because the
            // total includes it.
            if (totalFlexible > 0) perFlexible = surplus / totalFlexible;
            else pos = StartOffset(axis, totalPreferred - Padding(axis));
        }
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            float childSize = min + (preferred - min) * lerp + flexible * perFlexible;
            if (Controls(axis)) Place(child, axis, pos, childSize);
            else
            {
                // The child keeps its size and is aligned within its slot: 40 wide in a slot of
                // 100 with an alignment of 0.5 moves it by 30.
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                Place(child, axis, pos + (childSize - own) * Alignment(axis), null);
            }
            // Advances by the slot, not the child's own size, so the spare room around an
            // uncontrolled child is kept.
            pos += childSize + spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
