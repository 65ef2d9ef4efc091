using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Orv.Tools;

// Scroll views: the node's own ScrollView (or its Scrollbar for the bar's value).
public static partial class LuaUtil
{
    public static void ActiveScrollRect(Node? temobj, bool bactive) => With<ScrollView>(temobj, s => s.enabled = bactive);

    /// <summary>The node of the nearest scroll view on <paramref name="temobj"/> or above it.</summary>
    public static Node? GetHasScrollRectParent(Node? temobj) => Valid(temobj) ? temobj!.GetComponentInParent<ScrollView>()?.node : null;

    /// <summary>The scroll bar's value; -1 without a scroll bar.</summary>
    public static float GetScrollbarValue(Node? temobj) => Own<Scrollbar>(temobj)?.value ?? -1f;

    public static void SetScrollbarValue(Node? temobj, float value) => With<Scrollbar>(temobj, b => b.value = value);

    /// <summary>Makes the scroll view move <paramref name="targetobj"/>'s rectangle; nothing when the target has none.</summary>
    public static void SetScrollrectContent(Node? temobj, Node? targetobj)
    {
        if (Own<ScrollView>(temobj) is { } scroll && Own<UIRect>(targetobj) is { } content) scroll.content = content;
    }

    public static void SetScrollRectNormalizedPosition(Node? tsobj, float x, float y) =>
        With<ScrollView>(tsobj, s => s.normalizedPosition = new Vector2(x, y));

    public static void GetScrollRectNormalizedPosition(Node? tsobj, ref float x, ref float y)
    {
        if (Own<ScrollView>(tsobj) is { } s) Put(s.normalizedPosition, ref x, ref y);
    }

    /// <summary>
    /// The normalised position that would centre <paramref name="ttar"/> in <paramref name="viewpoint"/>, without
    /// moving anything. An axis on which the content is no larger than the window has nothing to scroll and keeps
    /// the current position.
    /// </summary>
    public static void MoveScrollRectToCenter(Node? tsobj, Node? ttar, Node? content, Node? viewpoint, ref float x, ref float y)
    {
        if (!Valid(ttar) || !Valid(content) || !Valid(viewpoint) || Own<ScrollView>(tsobj) is not { } scroll) return;
        var space = tsobj!;
        var d = CentreIn(space, viewpoint!) - CentreIn(space, ttar!);
        var hidden = SizeOf(content!) - SizeOf(viewpoint!);
        var now = scroll.normalizedPosition;
        x = Math.Clamp(hidden.X == 0 ? now.X : now.X - d.X / hidden.X, 0f, 1f);
        y = Math.Clamp(hidden.Y == 0 ? now.Y : now.Y - d.Y / hidden.Y, 0f, 1f);
    }

    /// <summary>The centre of <paramref name="n"/>'s rectangle in <paramref name="space"/>'s local space.</summary>
    private static Vector2 CentreIn(Node space, Node n)
    {
        var size = SizeOf(n);
        var pivot = n.GetComponent<UIRect>()?.pivot ?? new Vector2(0.5f);
        var local = n.localPosition + new Vector3((new Vector2(0.5f) - pivot) * size, 0f);
        var world = n.Parent?.TransformPoint(local) ?? local;
        var p = space.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 SizeOf(Node n) => n.GetComponent<UIRect>()?.rect.size ?? Vector2.Zero;

    /// <summary>Adds a listener that gets the new normalised position as two numbers; earlier listeners stay.</summary>
    public static void AddScrollViewlistener(Node? temobj, CallbackVArg<float, float>? callback)
    {
        if (callback is not null) With<ScrollView>(temobj, s => s.onValueChanged.AddListener(v => callback(v.X, v.Y)));
    }
}
