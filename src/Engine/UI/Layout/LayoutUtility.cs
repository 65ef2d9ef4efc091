using Engine.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// The minimum, preferred and flexible sizes of a rectangle along an axis (0 = width, 1 = height): a layout
/// element's values where it sets them, else what the node's group, text or picture needs. Main thread.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(UIRect rect, int axis) => Value(rect, axis, Kind.Min);

    /// <summary>Never less than the minimum size.</summary>
    public static float GetPreferredSize(UIRect rect, int axis) => Math.Max(Value(rect, axis, Kind.Min), Value(rect, axis, Kind.Preferred));

    public static float GetFlexibleSize(UIRect rect, int axis) => Value(rect, axis, Kind.Flexible);

    /// <summary>Whether a group lays the node out: active, and not marked to be ignored.</summary>
    internal static bool TakesPart(Node n) =>
        n.activeInHierarchy && n.GetComponent<UIRect>() is not null && n.GetComponent<LayoutElement>() is not { isActiveAndEnabled: true, ignoreLayout: true };

    private enum Kind { Min, Preferred, Flexible }

    private static float Value(UIRect rect, int axis, Kind kind)
    {
        var n = rect.node;
        if (n.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } e)
        {
            float set = kind switch { Kind.Min => e.Min(axis), Kind.Preferred => e.Preferred(axis), _ => e.Flexible(axis) };
            if (set >= 0) return set;
        }
        if (n.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } g)
        {
            var (min, preferred, flexible) = g.Totals(axis);
            return kind switch { Kind.Min => min, Kind.Preferred => preferred, _ => flexible };
        }
        if (kind != Kind.Preferred) return 0;
        if (n.GetComponent<Text>() is { isActiveAndEnabled: true } t) return axis == 0 ? t.preferredWidth : t.preferredHeight;
        if (n.GetComponent<Image>() is { isActiveAndEnabled: true, sprite: { } s } image)
            return (axis == 0 ? s.rect.width : s.rect.height) * image.PixelsPerUnitScale;
        return 0;
    }
}
