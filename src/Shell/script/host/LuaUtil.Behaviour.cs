/*
 * Script calls for timers and hooks are passed to the behaviour that BehaviourOf finds on a valid
 * node. Without one, On skips the action and the calls that return an id give -1.
 */
using Engine.Scene;
using Orv.Tools;

/// <summary>Script helpers that act on the <see cref="LuaBehaviour"/> of a node; none of them adds one.</summary>
public static partial class LuaUtil
{
    /// <summary>
    /// Set this before DoBehaviourLanch: the first launch marks the behaviour as started even with
    /// no hook, so one set later never fires.
    /// </summary>
    public static void SetBehaviourStart(Node? temobj, CallbackVoid? callback) => On(temobj, b => b.luaStart = callback);

    public static void SetBehaviourDestroy(Node? temobj, CallbackVoid? callback) => On(temobj, b => b.luaOnDestroy = callback);

    public static void DoBehaviourLanch(Node? temobj) => On(temobj, b => b.Lauch());

    /// <summary>
    /// The callback is also the timer's key, shared with InvokeRepeating; registering it again
    /// while it still runs only logs an error.
    /// </summary>
    public static void InvokePerFrame(Node? temobj, CallbackInt callback) => On(temobj, b => b.InvokePerFrame(callback));

    public static void InvokeRepeating(Node? temobj, CallbackInt callback, int time, int repeat) =>
        On(temobj, b => b.InvokeRepeating(callback, time, repeat));

    public static void StopAllRepeatInvoke(Node? temobj) => On(temobj, b => b.StopAllRepeatInvoke());

    /// <returns>The call's id, 0 when it ran at once, -1 without a behaviour.</returns>
    public static int DelayInvoke(Node? temobj, int delay, CallbackVoid? callback) =>
        BehaviourOf(temobj)?.DelayInvoke(delay, callback) ?? -1;

    /// <returns>The call's id, -1 without a behaviour.</returns>
    public static int DelayPerFrame(Node? temobj, CallbackVoid? callback) => BehaviourOf(temobj)?.DelayPerFrame(callback) ?? -1;

    /// <summary>
    /// Ids start at 1, so passing 0, -1 or the id of a finished call does nothing.
    /// </summary>
    public static void StopDelayInvoke(Node? temobj, int id) => On(temobj, b => b.StopDelayInvoke(id));

    public static void StopAllDelayInvoke(Node? temobj) => On(temobj, b => b.StopAllDelayInvoke());

    private static LuaBehaviour? BehaviourOf(Node? temobj) =>
        EngineObject.IsValid(temobj) ? temobj!.GetComponent<LuaBehaviour>() : null;

    private static void On(Node? temobj, Action<LuaBehaviour> act)
    {
        if (BehaviourOf(temobj) is { } b) act(b);
    }
}
