using System.Linq.Expressions;
using System.Reflection;
using LuaBinding.Values;
using static System.Linq.Expressions.Expression;

namespace LuaBinding.Exporting;

/// <summary>The compiled body of one exported member: reads its arguments, calls it, pushes its results.</summary>
internal delegate int Thunk(LuaEnv env, IntPtr L);

/// <summary>Builds the typed thunks from reflection, once per member; no reflection runs per call.</summary>
internal static class ThunkCompiler
{
    private static readonly MethodInfo Rest = typeof(LuaRead).GetMethod(nameof(LuaRead.Rest))!;

    /// <summary>
    /// A method or constructor. The receiver of an instance method is at index 1; the Lua arguments start at
    /// <paramref name="argBase"/>. Results: the return value, then every ref and out parameter in order.
    /// </summary>
    public static Expression<Thunk> Method(MethodBase method, int argBase)
    {
        var env = Parameter(typeof(LuaEnv), "env");
        var L = Parameter(typeof(IntPtr), "L");
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var returned = new List<ParameterExpression>();

        Expression? self = null;
        if (method is MethodInfo { IsStatic: false })
        {
            var receiver = Variable(method.DeclaringType!, "self");
            locals.Add(receiver);
            body.Add(Assign(receiver, ValueCodec.Self(method.DeclaringType!, env, L)));
            self = receiver;
        }

        int lua = argBase;
        var args = new List<Expression>();
        foreach (var p in method.GetParameters())
        {
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            var v = Variable(type, p.Name);
            locals.Add(v);
            args.Add(v);
            if (p.IsOut)
            {
                body.Add(Assign(v, Default(type)));
                returned.Add(v);
                continue;
            }
            if (IsParams(p))
            {
                body.Add(Assign(v, Call(Rest.MakeGenericMethod(type.GetElementType()!), env, L, Constant(lua))));
                continue;
            }
            var idx = Constant(lua++);
            Expression read = ValueCodec.Read(type, env, L, idx);
            if (p.IsOptional) read = Condition(ValueCodec.IsMissing(L, idx), DefaultOf(p, type), read);
            else if (p.ParameterType.IsByRef) read = Condition(ValueCodec.IsMissing(L, idx), Default(type), read);
            body.Add(Assign(v, read));
            if (p.ParameterType.IsByRef) returned.Add(v);
        }

        int count = 0;
        Expression call = method is ConstructorInfo ctor ? New(ctor, args) : Call(self, (MethodInfo)method, args);
        if (call.Type != typeof(void))
        {
            var result = Variable(call.Type, "result");
            locals.Add(result);
            body.Add(Assign(result, call));
            body.Add(ValueCodec.Push(call.Type, env, L, result));
            count++;
        }
        else body.Add(call);
        foreach (var v in returned)
        {
            body.Add(ValueCodec.Push(v.Type, env, L, v));
            count++;
        }
        // A C function is promised room for 20 values; more results need room asked for first.
        if (count > 16) body.Insert(0, Call(typeof(LuaEnv).GetMethod(nameof(LuaEnv.EnsureStack), BindingFlags.NonPublic | BindingFlags.Static)!, L, Constant(count)));
        body.Add(Constant(count));
        return Lambda<Thunk>(Block(typeof(int), locals, body), $"{method.DeclaringType?.Name}.{method.Name}", [env, L]);
    }

    /// <summary>Pushes a field or property; the receiver (if any) at index 1.</summary>
    public static Expression<Thunk> Getter(MemberInfo member)
    {
        var env = Parameter(typeof(LuaEnv), "env");
        var L = Parameter(typeof(IntPtr), "L");
        var access = Access(member, env, L);
        var body = Block(typeof(int), ValueCodec.Push(access.Type, env, L, access), Constant(1));
        return Lambda<Thunk>(body, $"get_{member.Name}", [env, L]);
    }

    /// <summary>Sets a field or property from the value at <paramref name="valueIndex"/>; the receiver (if any) at index 1.</summary>
    public static Expression<Thunk> Setter(MemberInfo member, int valueIndex)
    {
        var env = Parameter(typeof(LuaEnv), "env");
        var L = Parameter(typeof(IntPtr), "L");
        var access = Access(member, env, L);
        var body = Block(typeof(int), Assign(access, ValueCodec.Read(access.Type, env, L, Constant(valueIndex))), Constant(0));
        return Lambda<Thunk>(body, $"set_{member.Name}", [env, L]);
    }

    public static bool IsParams(ParameterInfo p) => p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);

    private static Expression Access(MemberInfo member, ParameterExpression env, ParameterExpression L)
    {
        bool isStatic = member switch
        {
            FieldInfo f => f.IsStatic,
            PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
            _ => throw new ArgumentException($"{member.Name} is neither a field nor a property"),
        };
        var self = isStatic ? null : ValueCodec.Self(member.DeclaringType!, env, L);
        return MakeMemberAccess(self, member);
    }

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        var value = p.DefaultValue;
        if (value is null || value is DBNull || value == System.Reflection.Missing.Value) return Default(type);
        if (type.IsEnum) value = Enum.ToObject(type, value);
        var underlying = Nullable.GetUnderlyingType(type);
        return underlying is null ? Constant(value, type) : Convert(Constant(value, underlying), type);
    }
}
