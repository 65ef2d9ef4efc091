using System.Linq.Expressions;
using System.Reflection;
using LuaBinding.Values;
using static System.Linq.Expressions.Expression;

namespace LuaBinding.Exporting;

/// <summary>
/// Chooses, once per member, the typed read and push for each C# type, as expression pieces of the compiled
/// thunks: numbers, booleans and strings read straight off the stack, exported classes by a type test, the
/// rest (arrays, lists, delegates, tables, nullables) through the general conversion.
/// </summary>
internal static class ValueCodec
{
    private static readonly MethodInfo ReadNumber = Method(typeof(LuaRead), nameof(LuaRead.Number));
    private static readonly MethodInfo NumberOrZero = Method(typeof(LuaRead), nameof(LuaRead.NumberOrZero));
    private static readonly MethodInfo ReadIntegerIn = Method(typeof(LuaRead), nameof(LuaRead.IntegerIn));
    private static readonly MethodInfo IntegerInOrZero = Method(typeof(LuaRead), nameof(LuaRead.IntegerInOrZero));
    private static readonly MethodInfo ReadBoolean = Method(typeof(LuaRead), nameof(LuaRead.Boolean));
    private static readonly MethodInfo ReadString = Method(typeof(LuaRead), nameof(LuaRead.String));
    private static readonly MethodInfo ReadObject = Method(typeof(LuaRead), nameof(LuaRead.Object));
    private static readonly MethodInfo ReadSelf = Method(typeof(LuaRead), nameof(LuaRead.Self));
    private static readonly MethodInfo ReadAs = Method(typeof(LuaRead), nameof(LuaRead.As));
    private static readonly MethodInfo Missing = Method(typeof(LuaRead), nameof(LuaRead.IsMissing));
    private static readonly MethodInfo PushNumber = Method(typeof(LuaPush), nameof(LuaPush.Number));
    private static readonly MethodInfo PushInteger = Method(typeof(LuaPush), nameof(LuaPush.Integer));
    private static readonly MethodInfo PushBoolean = Method(typeof(LuaPush), nameof(LuaPush.Boolean));
    private static readonly MethodInfo PushString = Method(typeof(LuaPush), nameof(LuaPush.String));
    private static readonly MethodInfo PushObject = Method(typeof(LuaPush), nameof(LuaPush.Object));

    private static MethodInfo Method(Type t, string name) => t.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    public static bool IsFloat(Type t) => t == typeof(double) || t == typeof(float) || t == typeof(decimal);

    public static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) ||
        t == typeof(byte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>The values an integer type (or an enum's underlying type) holds, as far as a Lua integer reaches.</summary>
    public static (long min, long max) IntegerRange(Type t)
    {
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        return Type.GetTypeCode(t) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (0, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (0, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (0, uint.MaxValue),
            TypeCode.UInt64 => (0, long.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
    }

    private static Expression ReadRanged(MethodInfo read, Type t, Expression L, Expression idx)
    {
        var (min, max) = IntegerRange(t);
        return Call(read, L, idx, Constant(min), Constant(max));
    }

    /// <summary>A class that reaches C# only as an exported object (not a string, table, function or sequence).</summary>
    public static bool IsObjectClass(Type t) =>
        (t.IsClass || t.IsInterface) && t != typeof(string) && t != typeof(object) && !t.IsArray &&
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(LuaReference).IsAssignableFrom(t) && !TypeNames.IsList(t) &&
        TypeNames.ListFor(t) is null && !TypeNames.IsNamedOrAny(t);

    public static Expression IsMissing(Expression L, Expression idx) => Call(Missing, L, idx);

    /// <summary>Reads the argument at <paramref name="idx"/> as <paramref name="t"/>; a wrong kind throws.</summary>
    public static Expression Read(Type t, Expression env, Expression L, Expression idx)
    {
        if (IsFloat(t)) return Convert(Call(ReadNumber, L, idx), t);
        if (IsInteger(t)) return Convert(ReadRanged(ReadIntegerIn, t, L, idx), t);
        if (t == typeof(bool)) return Call(ReadBoolean, L, idx);
        if (t == typeof(string)) return Call(ReadString, L, idx);
        if (t.IsEnum) return Convert(Convert(ReadRanged(ReadIntegerIn, t, L, idx), Enum.GetUnderlyingType(t)), t);
        if (IsObjectClass(t)) return Call(ReadObject.MakeGenericMethod(t), env, L, idx);
        return Convert(Call(ReadAs, env, L, idx, Constant(t, typeof(Type))), t);
    }

    /// <summary>Reads a result of a Lua function: nil (or nothing) gives the type's default.</summary>
    public static Expression ReadResult(Type t, Expression env, Expression L, Expression idx)
    {
        if (IsFloat(t)) return Convert(Call(NumberOrZero, L, idx), t);
        if (IsInteger(t)) return Convert(ReadRanged(IntegerInOrZero, t, L, idx), t);
        return Condition(IsMissing(L, idx), Default(t), Read(t, env, L, idx));
    }

    /// <summary>The receiver of an instance member, read from stack index 1.</summary>
    public static Expression Self(Type declaring, Expression env, Expression L)
    {
        if (!declaring.IsValueType) return Call(ReadSelf.MakeGenericMethod(declaring), env, L);
        return Unbox(Call(ReadSelf.MakeGenericMethod(typeof(object)), env, L), declaring);
    }

    public static Expression Push(Type t, Expression env, Expression L, Expression value)
    {
        if (IsFloat(t)) return Call(PushNumber, L, Convert(value, typeof(double)));
        if (IsInteger(t)) return Call(PushInteger, L, Convert(value, typeof(long)));
        if (t == typeof(bool)) return Call(PushBoolean, L, value);
        if (t == typeof(string)) return Call(PushString, L, value);
        if (t.IsEnum) return Call(PushInteger, L, Convert(Convert(value, Enum.GetUnderlyingType(t)), typeof(long)));
        return Call(PushObject, env, L, Convert(value, typeof(object)));
    }
}
