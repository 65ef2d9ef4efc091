using System.Linq.Expressions;
using System.Reflection;
using LuaBinding.Values;
using static System.Linq.Expressions.Expression;

namespace LuaBinding.Exporting;

/// <summary>
/// Builds the compiled tier of the thunks as expression trees, once per member that scripts call often; no
/// reflection runs per call. Only the worker that tiers a thunk up touches this class (and with it the
/// expression library).
/// </summary>
internal static class ThunkCompiler
{
    private static readonly MethodInfo Rest = typeof(LuaRead).GetMethod(nameof(LuaRead.Rest))!;
    private static readonly MethodInfo EnsureStack = typeof(LuaEnv).GetMethod(nameof(LuaEnv.EnsureStack), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A method or constructor, as its <see cref="CallPlan"/> says. The receiver of an instance method is at index 1.</summary>
    public static Expression<Thunk> Method(MethodBase method, int argBase)
    {
        var plan = CallPlan.For(method, argBase);
        var env = Parameter(typeof(LuaEnv), "env");
        var L = Parameter(typeof(IntPtr), "L");
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        if (plan.NeedsRoom) body.Add(Call(EnsureStack, L, Constant(plan.ResultCount)));

        Expression? self = null;
        if (method is MethodInfo { IsStatic: false })
        {
            var receiver = Variable(method.DeclaringType!, "self");
            locals.Add(receiver);
            body.Add(Assign(receiver, ValueExpressions.Self(method.DeclaringType!, env, L)));
            self = receiver;
        }

        var parameters = method.GetParameters();
        var args = new List<ParameterExpression>();
        for (int i = 0; i < parameters.Length; i++)
        {
            var a = plan.Arguments[i];
            var v = Variable(a.Type, parameters[i].Name);
            locals.Add(v);
            args.Add(v);
            body.Add(Assign(v, Argument(a, env, L)));
        }

        Expression call = method is ConstructorInfo ctor ? New(ctor, args) : Call(self, (MethodInfo)method, args);
        if (plan.ReturnType is not null)
        {
            var result = Variable(call.Type, "result");
            locals.Add(result);
            body.Add(Assign(result, call));
            body.Add(ValueExpressions.Push(call.Type, env, L, result));
        }
        else body.Add(call);
        for (int i = 0; i < args.Count; i++)
            if (plan.Arguments[i].Returned) body.Add(ValueExpressions.Push(args[i].Type, env, L, args[i]));
        body.Add(Constant(plan.ResultCount));
        return Lambda<Thunk>(Block(typeof(int), locals, body), $"{method.DeclaringType?.Name}.{method.Name}", [env, L]);
    }

    /// <summary>Pushes a field or property; the receiver (if any) at index 1.</summary>
    public static Expression<Thunk> Getter(MemberInfo member)
    {
        var env = Parameter(typeof(LuaEnv), "env");
        var L = Parameter(typeof(IntPtr), "L");
        var access = Access(member, env, L);
        var body = Block(typeof(int), ValueExpressions.Push(access.Type, env, L, access), Constant(1));
        return Lambda<Thunk>(body, $"get_{member.Name}", [env, L]);
    }

    /// <summary>Sets a field or property from the value at <paramref name="valueIndex"/>; the receiver (if any) at index 1.</summary>
    public static Expression<Thunk> Setter(MemberInfo member, int valueIndex)
    {
        var env = Parameter(typeof(LuaEnv), "env");
        var L = Parameter(typeof(IntPtr), "L");
        var access = Access(member, env, L);
        var body = Block(typeof(int), Assign(access, ValueExpressions.Read(access.Type, env, L, Constant(valueIndex))), Constant(0));
        return Lambda<Thunk>(body, $"set_{member.Name}", [env, L]);
    }

    private static Expression Argument(ArgumentPlan a, ParameterExpression env, ParameterExpression L)
    {
        var idx = Constant(a.LuaIndex);
        return a.Source switch
        {
            ArgumentSource.Out => Default(a.Type),
            ArgumentSource.Rest => Call(Rest.MakeGenericMethod(a.Type.GetElementType()!), env, L, idx),
            ArgumentSource.Optional => Condition(ValueExpressions.IsMissing(L, idx), ValueExpressions.DefaultArgument(a.Default, a.Type), ValueExpressions.Read(a.Type, env, L, idx)),
            _ => ValueExpressions.Read(a.Type, env, L, idx),
        };
    }

    private static Expression Access(MemberInfo member, ParameterExpression env, ParameterExpression L)
    {
        var self = Members.IsStatic(member) ? null : ValueExpressions.Self(member.DeclaringType!, env, L);
        return MakeMemberAccess(self, member);
    }
}
