/*
 * Finds the methods of a component's type by name through reflection, caches them per type and
 * name, and calls at most one per message: a one-parameter method that accepts the argument,
 * otherwise a parameterless one.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Logging;

namespace Engine.Scene;

/// <summary>Calls a method by name on a component, as node messages do; methods are looked up once per type.</summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    public static void Invoke(Component target, string methodName, object? argument)
    {
        var methods = cache.GetOrAdd((target.GetType(), methodName), key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1).ToArray());
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            // Null matches any one-parameter method, so with Hit() and Hit(int) a null message
            // calls Hit(int) with 0.
            if (ps.Length == 1 && (argument is null || ps[0].ParameterType.IsInstanceOfType(argument)))
            {
                Call(target, m, [argument]);
                return;
            }
        }
        foreach (var m in methods)
        {
            if (m.GetParameters().Length == 0)
            {
                Call(target, m, null);
                return;
            }
        }
    }

    private static void Call(Component target, MethodInfo m, object?[]? args)
    {
        // Reflection wraps what the method throws; the inner exception is logged, so the caller
        // carries on.
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{m.Name}"); }
    }
}
