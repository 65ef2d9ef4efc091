using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using LuaBinding.Native;
using static System.Linq.Expressions.Expression;

namespace LuaBinding.Exporting;

/// <summary>
/// Builds, once per delegate type, the code that wraps a Lua function into that type: push the typed
/// arguments, protected call, read the typed result.
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> factories = new();

    private static readonly MethodInfo Begin = typeof(LuaFunction).GetMethod(nameof(LuaFunction.BeginCall), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo Execute = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Execute), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo End = typeof(LuaFunction).GetMethod(nameof(LuaFunction.EndCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Delegate Create(Type type, LuaFunction fn) => factories.GetOrAdd(type, Build)(fn);

    private static Func<LuaFunction, Delegate> Build(Type type)
    {
        if (!typeof(Delegate).IsAssignableFrom(type) || type.GetMethod("Invoke") is not { } invoke)
            throw new ArgumentException($"{type} is not a delegate type");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"A Lua function cannot be wrapped into {type.Name}: it has ref or out parameters");

        var fn = Parameter(typeof(LuaFunction), "fn");
        var args = parameters.Select(p => Parameter(p.ParameterType, p.Name)).ToArray();
        var L = Variable(typeof(IntPtr), "L");
        var top = Variable(typeof(int), "top");
        var env = Property(fn, nameof(LuaFunction.Env));
        bool returns = invoke.ReturnType != typeof(void);

        var call = new List<Expression>();
        call.AddRange(args.Select(a => ValueCodec.Push(a.Type, env, L, a)));
        call.Add(Call(fn, Execute, L, top, Constant(args.Length), Constant(returns ? 1 : 0)));
        if (returns) call.Add(ValueCodec.ReadResult(invoke.ReturnType, env, L, Add(top, Constant(2))));
        else call.Add(Empty());

        var body = Block(invoke.ReturnType, [L, top],
            Assign(L, Call(fn, Begin, Constant(args.Length), top)),
            TryFinally(Block(invoke.ReturnType, call), Call(End, L, top)));
        var wrapper = Lambda(type, body, args);
        return Lambda<Func<LuaFunction, Delegate>>(wrapper, fn).Compile();
    }
}
