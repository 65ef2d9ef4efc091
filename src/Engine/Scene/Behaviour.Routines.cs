using System.Collections;
using System.Reflection;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Scene;

public abstract partial class Behaviour
{
    /// <summary>
    /// Starts a routine and runs it up to its first yield. Fails (logs, returns null) while the node is inactive.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body) => StartRoutineCore(body, null);

    /// <summary>Starts the routine method of this behaviour with that name (no argument or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = FindMethod(methodName, argument is null ? 0 : 1);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Error($"Routine '{methodName}' couldn't be started: {GetType().Name} has no such routine method");
            return null;
        }
        var body = (IEnumerator)method.Invoke(this, argument is null ? null : [argument])!;
        return StartRoutineCore(body, methodName);
    }

    private Routine? StartRoutineCore(IEnumerator body, string? methodName)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!Attached || IsDestroyed || !node.activeInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the node '{(Attached ? node.name : "")}' is inactive");
            return null;
        }
        var loop = Hosting.GameLoop.Current;
        var routine = new Routine(this, body, methodName);
        loop.Routines.Add(routine);
        routine.Step(loop.Clock.time, loop.Clock.realtimeSinceStartup, loop.Clock.frameCount);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopRoutine(string methodName) => Hosting.GameLoop.Current.Routines.StopOwnedBy(this, methodName);

    public void StopAllRoutines() => Hosting.GameLoop.Current.Routines.StopOwnedBy(this);

    /// <summary>Calls the method with that name after <paramref name="delay"/> seconds of game time. Survives deactivation.</summary>
    public void Invoke(string methodName, float delay) => InvokeRepeating(methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds (once when rate is negative).</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        var method = FindMethod(methodName, 0);
        if (method is null)
        {
            Log.Error($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        Hosting.GameLoop.Current.Invokes.Add(this, methodName, () => method.Invoke(this, null), delay, rate);
    }

    public void CancelInvoke() => Hosting.GameLoop.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Hosting.GameLoop.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Hosting.GameLoop.Current.Invokes.Has(this, methodName);

    private MethodInfo? FindMethod(string name, int parameterCount)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        for (var t = GetType(); t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == parameterCount) return m;
            }
        }
        return null;
    }
}
