using System.Collections.Concurrent;
using System.Reflection;

namespace LuaBinding.Exporting;

/// <summary>
/// Builds, once per delegate type, the code that wraps a Lua function into that type: push the typed
/// arguments, protected call, read the typed result. Delegates of up to <see cref="LuaCallback.MaxParameters"/>
/// parameters bind to a generic method of <see cref="LuaCallback"/>; others get a compiled expression tree.
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> factories = new();

    public static Delegate Create(Type type, LuaFunction fn) => factories.GetOrAdd(type, Build)(fn);

    /// <summary>Whether wrappers of <paramref name="type"/> are made without expression trees.</summary>
    internal static bool IsTyped(Type type) => Typed(Invoke(type)) is not null;

    private static Func<LuaFunction, Delegate> Build(Type type)
    {
        var invoke = Invoke(type);
        if (invoke.GetParameters().Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"A Lua function cannot be wrapped into {type.Name}: it has ref or out parameters");
        if (Typed(invoke) is { } method) return fn => Delegate.CreateDelegate(type, new LuaCallback(fn), method);
        return DelegateExpressions.Build(type, invoke);
    }

    private static MethodInfo Invoke(Type type)
    {
        if (!typeof(Delegate).IsAssignableFrom(type) || type.GetMethod("Invoke") is not { } invoke)
            throw new ArgumentException($"{type} is not a delegate type");
        return invoke;
    }

    /// <summary>The method of <see cref="LuaCallback"/> that fits <paramref name="invoke"/>, closed over its types; null if none does.</summary>
    private static MethodInfo? Typed(MethodInfo invoke)
    {
        var parameters = invoke.GetParameters();
        if (parameters.Length > LuaCallback.MaxParameters || parameters.Any(p => p.ParameterType.IsByRef || !CanBeTypeArgument(p.ParameterType)))
            return null;
        bool returns = invoke.ReturnType != typeof(void);
        if (returns && !CanBeTypeArgument(invoke.ReturnType)) return null;
        var types = parameters.Select(p => p.ParameterType).ToList();
        if (returns) types.Add(invoke.ReturnType);
        var name = returns ? nameof(LuaCallback.Returning) : nameof(LuaCallback.Void);
        var open = typeof(LuaCallback).GetMethods().Single(m => m.Name == name && m.GetParameters().Length == parameters.Length);
        return types.Count == 0 ? open : open.MakeGenericMethod([.. types]);
    }

    private static bool CanBeTypeArgument(Type t) => !t.IsPointer && !t.IsByRefLike && !t.IsByRef && !t.IsFunctionPointer;
}
