using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

// UI rectangles for scripts; a node without one is left alone.
public static partial class LuaUtil
{
    public static void GetRectAnchoredPos(Node? temobj, ref float x, ref float y, ref float z)
    {
        if (Own<UIRect>(temobj) is { } r) Put(r.anchoredPosition3D, ref x, ref y, ref z);
    }

    /// <summary>The 2D anchored position; z stays.</summary>
    public static void SetRectAnchoredPos(Node? temobj, float x, float y) => With<UIRect>(temobj, r => r.anchoredPosition = new(x, y));

    public static void SetRectAnchoredPos3D(Node? temobj, float x, float y, float z) =>
        With<UIRect>(temobj, r => r.anchoredPosition3D = new(x, y, z));

    public static void SetRectAnchorMin(Node? temobj, float x, float y) => With<UIRect>(temobj, r => r.anchorMin = new(x, y));

    public static void SetRectAnchorMax(Node? temobj, float x, float y) => With<UIRect>(temobj, r => r.anchorMax = new(x, y));

    public static void SetRectSizeDelta(Node? temobj, float x, float y) => With<UIRect>(temobj, r => r.sizeDelta = new(x, y));

    public static void GetRectSizeDelta(Node? temobj, ref float x, ref float y)
    {
        if (Own<UIRect>(temobj) is { } r) Put(r.sizeDelta, ref x, ref y);
    }

    public static void SetRectWH(Node? temobj, float w, float h) => SetRectSizeDelta(temobj, w, h);

    /// <summary>The local rectangle: its lower-left corner relative to the pivot, then its width and height.</summary>
    public static void GetRectXYWH(Node? temobj, ref float x, ref float y, ref float w, ref float h)
    {
        if (Own<UIRect>(temobj) is not { } r) return;
        var rect = r.rect;
        (x, y, w, h) = (rect.x, rect.y, rect.width, rect.height);
    }

    /// <summary>Places the node's rectangle and every one below it now rather than at the end of the frame.</summary>
    public static void ForceRebuildLayoutImmediate(Node? temobj)
    {
        if (Own<UIRect>(temobj) is { } rect) Engine.UI.Layout.LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>Whether two rectangles overlap on the main camera's screen, judged by their centres and size deltas.</summary>
    public static bool CheckRectCross(Node? temobj1, Node? temobj2)
    {
        if (Own<UIRect>(temobj1) is not { } a || Own<UIRect>(temobj2) is not { } b || Camera.main is not { } cam) return false;
        var p1 = cam.WorldToScreenPoint(temobj1!.position);
        var p2 = cam.WorldToScreenPoint(temobj2!.position);
        var (s1, s2) = (a.sizeDelta, b.sizeDelta);
        return (s1.X + s2.X) * 0.5f > MathF.Abs(p1.X - p2.X) && (s1.Y + s2.Y) * 0.5f > MathF.Abs(p1.Y - p2.Y);
    }
}
