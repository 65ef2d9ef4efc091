using Engine.Scene;
using Engine.UI;
using Orv.Tools;

// Drag controllers: the node's DragOperate, added when missing; its DragRotate, never added.
public static partial class LuaUtil
{
    /// <summary>Links the node's drag controller to the scroll view on <paramref name="scrollobj"/> and sets its pull direction.</summary>
    public static void SetScrllDrag(Node? temobj, Node? scrollobj, int dragdir)
    {
        if (!Valid(temobj) || Own<ScrollView>(scrollobj) is not { } scroll) return;
        var drag = ExtraUtil.GetDragOperate(temobj, true)!;
        drag.rootScroll = scroll;
        drag.dragdir = dragdir;
    }

    public static void SetStartDrag(Node? temobj, CallbackVoid? callback) => WithDrag(temobj, d => d.starttouch = callback);
    public static void SetMoveDrag(Node? temobj, CallbackVoid? callback) => WithDrag(temobj, d => d.movetouch = callback);
    public static void SetEndDrag(Node? temobj, CallbackVoid? callback) => WithDrag(temobj, d => d.endtouch = callback);
    public static void SetLockDrag(Node? temobj, bool block) => WithDrag(temobj, d => d.SetSelfLock(block));

    public static void ResetDragRotation(Node? temobj) => With<DragRotate>(temobj, r => r.ResetRotation());

    private static void WithDrag(Node? temobj, Action<DragOperate> act)
    {
        if (ExtraUtil.GetDragOperate(temobj, true) is { } drag) act(drag);
    }
}
