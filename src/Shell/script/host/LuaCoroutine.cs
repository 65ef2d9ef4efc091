using System.Collections;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Orv.Tools;

/// <summary>
/// Script timers on one node: per-frame, repeating, delayed and next-frame calls and waits, each one routine of
/// this component (so they end with its node). Main thread; callbacks run in the routine stage of a frame.
/// </summary>
public class LuaCoroutine : Behaviour
{
    private const int LastId = 99999;

    protected readonly Dictionary<CallbackInt, Routine?> repeatEnumeratorDic = new();
    protected int mCoroutineID;
    protected readonly Dictionary<int, Routine?> coroutineDic = new();
    protected readonly Dictionary<string, List<Routine?>> signCoroutineDic = new();

    /// <summary>Calls <paramref name="repeatAction"/> every frame from the next one until it returns 0.</summary>
    public void InvokePerFrame(CallbackInt repeatAction) => AddRepeat(repeatAction, PerFrame(repeatAction));

    /// <summary>After <paramref name="time"/> ms, calls <paramref name="repeatAction"/> every <paramref name="repeatRate"/> ms while it returns non-zero.</summary>
    public void InvokeRepeating(CallbackInt repeatAction, int time, int repeatRate) =>
        AddRepeat(repeatAction, Repeating(repeatAction, time, repeatRate));

    public void StopAllRepeatInvoke()
    {
        foreach (var routine in repeatEnumeratorDic.Values) StopRoutine(routine);
        repeatEnumeratorDic.Clear();
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delayTime"/> ms; 0 when it ran at once.</summary>
    public int DelayInvoke(int delayTime, CallbackVoid? callback)
    {
        if (delayTime <= 0)
        {
            callback?.Invoke();
            return 0;
        }
        int id = NextId();
        coroutineDic[id] = StartRoutine(Delayed(id, GameWait(delayTime), callback));
        return id;
    }

    /// <summary>Calls <paramref name="callback"/> once on the next frame.</summary>
    public int DelayPerFrame(CallbackVoid? callback)
    {
        int id = NextId();
        coroutineDic[id] = StartRoutine(Delayed(id, NextFrame(), callback));
        return id;
    }

    public void StopDelayInvoke(int delayID)
    {
        if (coroutineDic.Remove(delayID, out var routine)) StopRoutine(routine);
    }

    public void StopAllDelayInvoke()
    {
        foreach (var routine in coroutineDic.Values) StopRoutine(routine);
        coroutineDic.Clear();
    }

    /// <summary>Waits for <paramref name="toyield"/> (a wait object or a resumable sequence), then calls <paramref name="callback"/>.</summary>
    public void YieldAndCallback(object? toyield, CallbackVoid? callback) => StartRoutine(WaitThenCall(toyield, callback));

    /// <summary>As <see cref="YieldAndCallback"/>, recorded under <paramref name="sign"/> for <see cref="StopAllCoroutines"/>.</summary>
    public void AddYieldCallback(string sign, object? toyield, CallbackVoid? callback)
    {
        var routine = StartRoutine(WaitThenCall(toyield, callback));
        if (!signCoroutineDic.TryGetValue(sign, out var list)) signCoroutineDic[sign] = list = new();
        list.Add(routine);
    }

    /// <summary>Stops every routine recorded under <paramref name="sign"/>; the sign stays, with an empty record.</summary>
    public void StopAllCoroutines(string sign)
    {
        if (!signCoroutineDic.TryGetValue(sign, out var list)) return;
        foreach (var routine in list) StopRoutine(routine);
        list.Clear();
    }

    private void RemoveInvoke(CallbackInt repeatAction)
    {
        if (repeatEnumeratorDic.Remove(repeatAction, out var routine)) StopRoutine(routine);
    }

    private void AddRepeat(CallbackInt repeatAction, IEnumerator body)
    {
        if (repeatEnumeratorDic.ContainsKey(repeatAction))
        {
            OrvLogger.LogError("不能Repeating同一个方法");
            return;
        }
        // The body begins with a wait, so starting it never calls back inside the registering call.
        repeatEnumeratorDic[repeatAction] = null;
        repeatEnumeratorDic[repeatAction] = StartRoutine(body);
    }

    /// <summary>Ids run 1 … 99999 and wrap; one still pending is skipped so that ids stay unique.</summary>
    private int NextId()
    {
        for (int tries = 0; tries < LastId; tries++)
        {
            mCoroutineID = mCoroutineID >= LastId ? 1 : mCoroutineID + 1;
            if (!coroutineDic.ContainsKey(mCoroutineID)) break;
        }
        return mCoroutineID;
    }

    private IEnumerator Repeating(CallbackInt repeatAction, int time, int repeatRate)
    {
        yield return GameWait(time);
        while (repeatAction() != 0) yield return GameWait(repeatRate);
        RemoveInvoke(repeatAction);
    }

    private IEnumerator PerFrame(CallbackInt repeatAction)
    {
        yield return null;
        while (repeatAction() != 0) yield return null;
        RemoveInvoke(repeatAction);
    }

    private IEnumerator Delayed(int id, IEnumerator wait, CallbackVoid? callback)
    {
        yield return wait;
        if (!coroutineDic.ContainsKey(id)) yield break;
        callback?.Invoke();
        coroutineDic.Remove(id);
    }

    private static IEnumerator WaitThenCall(object? toyield, CallbackVoid? callback)
    {
        yield return toyield;
        callback?.Invoke();
    }

    private static IEnumerator NextFrame()
    {
        yield return null;
    }

    /// <summary>Milliseconds of game time, and always at least until a later frame.</summary>
    private static IEnumerator GameWait(int milliseconds)
    {
        int frame = Time.frameCount;
        yield return new WaitForSeconds(milliseconds * 0.001f);
        if (Time.frameCount == frame) yield return null;
    }
}
