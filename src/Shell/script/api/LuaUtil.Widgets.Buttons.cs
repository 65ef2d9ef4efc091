/*
 * Connects script callbacks to button and toggle events and reads or sets their interactable,
 * raycast and on/off flags. Each call looks only at the node itself; a missing component makes
 * setters do nothing and getters answer true.
 */
using Engine.Scene;
using Engine.UI;
using Orv.Tools;

/// <summary>Buttons and toggles for scripts; the extended button's events come first where a node has one.</summary>
public static partial class LuaUtil
{
    public static void OnBtnClick(Node? temobj, CallbackVoid? callback)
    {
        // With a ButtonEx present only onExClick gets the callback, and a Button's onClick is left
        // as it was.
        if (Own<ButtonEx>(temobj) is { } ex) Replace(ex.onExClick, callback);
        else if (Own<Button>(temobj) is { } button) Replace(button.onClick, callback);
    }

    /// <summary>
    /// Needs a ButtonEx, like up and long press below; a node with only a plain Button ignores the
    /// call.
    /// </summary>
    public static void OnBtnPress(Node? temobj, CallbackVoid? callback) => With<ButtonEx>(temobj, b => Replace(b.onPress, callback));

    public static void OnBtnUp(Node? temobj, CallbackVoid? callback) => With<ButtonEx>(temobj, b => Replace(b.onUp, callback));

    public static void OnBtnLongPress(Node? temobj, CallbackVoid? callback) => With<ButtonEx>(temobj, b => Replace(b.onLongPress, callback));

    public static void SetBtnInteractable(Node? temobj, bool benable) => With<Button>(temobj, b => b.interactable = benable);

    public static bool GetBtnInteractable(Node? temobj) => Own<Button>(temobj)?.interactable ?? true;

    /// <summary>Type 1 is the node's picture, any other its text label.</summary>
    public static void SetRaycast(Node? temobj, int type, bool bray)
    {
        // No fallback between the two: type 1 on a node with only a Text changes nothing.
        Graphic? target = type == 1 ? Own<Image>(temobj) : Own<Text>(temobj);
        if (target is not null) target.raycastTarget = bray;
    }

    public static void OnToggleClick(Node? temobj, CallbackVArg<bool>? callback) => With<Toggle>(temobj, t => Replace(t.onValueChanged, callback));

    public static bool GetToggleState(Node? temobj) => Own<Toggle>(temobj)?.isOn ?? true;

    public static void SetToggleState(Node? temobj, bool bon) => With<Toggle>(temobj, t => t.isOn = bon);
}
