/*
 * Builds, for one delegate type, a compiled factory that takes a Lua function and returns a
 * delegate calling it. The generated body takes the same steps as the methods of LuaCallback:
 * BeginCall, push each argument, Execute, read the result, EndCall. DelegateFactory rejects ref
 * and out parameters before calling Build and caches the factory it returns.
 */
using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace LuaBinding.Exporting;

/// <summary>The wrapper of a Lua function as a compiled expression tree, for delegate types <see cref="LuaCallback"/> does not cover.</summary>
internal static class DelegateExpressions
{
    /// <summary>
    /// These lookups match non-public methods only: making one of them public would leave its field
    /// null.
    /// </summary>
    private static readonly MethodInfo Begin = typeof(LuaFunction).GetMethod(nameof(LuaFunction.BeginCall), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo Execute = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Execute), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo End = typeof(LuaFunction).GetMethod(nameof(LuaFunction.EndCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Func<LuaFunction, Delegate> Build(Type type, MethodInfo invoke)
    {
        var fn = Parameter(typeof(LuaFunction), "fn");
        var args = invoke.GetParameters().Select(p => Parameter(p.ParameterType, p.Name)).ToArray();
        var L = Variable(typeof(IntPtr), "L");
        var top = Variable(typeof(int), "top");
        var env = Property(fn, nameof(LuaFunction.Env));
        bool returns = invoke.ReturnType != typeof(void);

        var call = new List<Expression>();
        call.AddRange(args.Select(a => ValueExpressions.Push(a.Type, env, L, a)));
        call.Add(Call(fn, Execute, L, top, Constant(args.Length), Constant(returns ? 1 : 0)));
        // The error handler sits at top + 1 and the function at top + 2, the slot its result takes
        // over.
        if (returns) call.Add(ValueExpressions.ReadResult(invoke.ReturnType, env, L, Add(top, Constant(2))));
        else call.Add(Empty());

        // BeginCall stays outside the try because it sets L and top, which EndCall needs.
        var body = Block(invoke.ReturnType, [L, top],
            Assign(L, Call(fn, Begin, Constant(args.Length), top)),
            TryFinally(Block(invoke.ReturnType, call), Call(End, L, top)));
        var wrapper = Lambda(type, body, args);
        return Lambda<Func<LuaFunction, Delegate>>(wrapper, fn).Compile();
    }
}
