using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>The axis arithmetic that sliders and scroll bars share. Main thread.</summary>
internal static class DirectionMath
{
    public static int Axis(this Direction d) => d is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    public static bool Reversed(this Direction d) => d is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Where the pointer lies along the direction in <paramref name="area"/>, 0..1 (unclamped); null off the plane.</summary>
    public static float? NormalizedAt(this Direction d, UIRect area, PointerEventData data)
    {
        if (!RectUtility.ScreenPointToLocalPointInRectangle(area, data.position, RectUtility.CameraOf(area.node), out var local)) return null;
        var r = area.rect;
        int axis = d.Axis();
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return null;
        float t = ((axis == 0 ? local.X : local.Y) - (axis == 0 ? r.x : r.y)) / size;
        return d.Reversed() ? 1f - t : t;
    }

    /// <summary>Anchors <paramref name="rect"/> over the span from..to (0..1) of its parent along the direction.</summary>
    public static void Span(this Direction d, UIRect rect, float from, float to)
    {
        if (d.Reversed()) (from, to) = (1f - to, 1f - from);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (d.Axis() == 0) { min.X = from; max.X = to; }
        else { min.Y = from; max.Y = to; }
        if (rect.anchorMin != min) rect.anchorMin = min;
        if (rect.anchorMax != max) rect.anchorMax = max;
    }

    /// <summary>The arrow keys that raise and lower the value for the direction.</summary>
    public static (Input.KeyCode up, Input.KeyCode down) Keys(this Direction d) => d switch
    {
        Direction.LeftToRight => (Input.KeyCode.RightArrow, Input.KeyCode.LeftArrow),
        Direction.RightToLeft => (Input.KeyCode.LeftArrow, Input.KeyCode.RightArrow),
        Direction.BottomToTop => (Input.KeyCode.UpArrow, Input.KeyCode.DownArrow),
        _ => (Input.KeyCode.DownArrow, Input.KeyCode.UpArrow),
    };
}
