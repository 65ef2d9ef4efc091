/*
 * Builds the expression-tree nodes with which a compiled thunk reads arguments, results and
 * receivers from the Lua stack and pushes values back. Read, ReadResult and Push each switch on
 * ValueCodec.KindOf and wrap a call to a LuaRead or LuaPush method in the conversions that the C#
 * type needs. Nothing touches Lua while the nodes are built; the work happens when the finished
 * thunk runs. The env, L and idx arguments are therefore expressions supplied by the caller, not
 * values.
 */
using System.Linq.Expressions;
using System.Reflection;
using LuaBinding.Values;
using static System.Linq.Expressions.Expression;

namespace LuaBinding.Exporting;

/// <summary>The typed reads and pushes that <see cref="ValueCodec"/> chooses, as expression pieces of the compiled thunks.</summary>
internal static class ValueExpressions
{
    /// <summary>
    /// The reflection handles are resolved once, when the type is initialised. ReadObject and
    /// ReadSelf are open generic methods, so they must be closed with MakeGenericMethod before a
    /// call node can use them.
    /// </summary>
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

    /// <summary>
    /// Looks up by name alone, so a second public static overload of one of these names makes
    /// GetMethod throw AmbiguousMatchException.
    /// </summary>
    private static MethodInfo Method(Type t, string name) => t.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    /// <summary>
    /// Bakes the type's bounds into the call as constants. The Convert around the result is
    /// unchecked, so the range check has to come first: for a byte the bounds are 0 and 255, and
    /// 300 is refused instead of wrapping to 44.
    /// </summary>
    private static Expression ReadRanged(MethodInfo read, Type t, Expression L, Expression idx)
    {
        var (min, max) = ValueCodec.IntegerRange(t);
        return Call(read, L, idx, Constant(min), Constant(max));
    }

    /// <summary>
    /// ReadResult puts the same L and idx nodes into this test and into the read that follows, so
    /// both are evaluated twice when a value is present. Pass parameters or constants, not
    /// expressions with side effects.
    /// </summary>
    public static Expression IsMissing(Expression L, Expression idx) => Call(Missing, L, idx);

    /// <summary>Reads the argument at <paramref name="idx"/> as <paramref name="t"/>; a wrong kind throws.</summary>
    public static Expression Read(Type t, Expression env, Expression L, Expression idx) => ValueCodec.KindOf(t) switch
    {
        ValueKind.Float => Convert(Call(ReadNumber, L, idx), t),
        ValueKind.Integer => Convert(ReadRanged(ReadIntegerIn, t, L, idx), t),
        ValueKind.Boolean => Call(ReadBoolean, L, idx),
        ValueKind.String => Call(ReadString, L, idx),
        ValueKind.Enum => Convert(Convert(ReadRanged(ReadIntegerIn, t, L, idx), Enum.GetUnderlyingType(t)), t),
        ValueKind.ObjectClass => Call(ReadObject.MakeGenericMethod(t), env, L, idx),
        _ => Convert(Call(ReadAs, env, L, idx, Constant(t, typeof(Type))), t),
    };

    /// <summary>Reads a result of a Lua function: nil (or nothing) gives the type's default.</summary>
    public static Expression ReadResult(Type t, Expression env, Expression L, Expression idx) => ValueCodec.KindOf(t) switch
    {
        ValueKind.Float => Convert(Call(NumberOrZero, L, idx), t),
        ValueKind.Integer => Convert(ReadRanged(IntegerInOrZero, t, L, idx), t),
        _ => Condition(IsMissing(L, idx), Default(t), Read(t, env, L, idx)),
    };

    /// <summary>The receiver of an instance member, read from stack index 1.</summary>
    public static Expression Self(Type declaring, Expression env, Expression L)
    {
        // A struct receiver arrives boxed. Unbox yields a reference into the box, not a copy, so a
        // member that changes the struct changes the object the script holds.
        if (!declaring.IsValueType) return Call(ReadSelf.MakeGenericMethod(declaring), env, L);
        return Unbox(Call(ReadSelf.MakeGenericMethod(typeof(object)), env, L), declaring);
    }

    /// <summary>
    /// Conversions here are unchecked, so a ulong above long.MaxValue comes out negative:
    /// ulong.MaxValue is pushed as -1. An enum passes through its underlying type before it is
    /// widened to long.
    /// </summary>
    public static Expression Push(Type t, Expression env, Expression L, Expression value) => ValueCodec.KindOf(t) switch
    {
        ValueKind.Float => Call(PushNumber, L, Convert(value, typeof(double))),
        ValueKind.Integer => Call(PushInteger, L, Convert(value, typeof(long))),
        ValueKind.Boolean => Call(PushBoolean, L, value),
        ValueKind.String => Call(PushString, L, value),
        ValueKind.Enum => Call(PushInteger, L, Convert(Convert(value, Enum.GetUnderlyingType(t)), typeof(long))),
        _ => Call(PushObject, env, L, Convert(value, typeof(object))),
    };

    /// <summary>An optional parameter's default as a constant of <paramref name="type"/>.</summary>
    public static Expression DefaultArgument(object? value, Type type)
    {
        // Default also covers non-nullable value types, for which a null Constant would throw.
        if (value is null) return Default(type);
        // For an int? parameter with default 5, the boxed int becomes an int constant that Convert
        // lifts to int?.
        var underlying = Nullable.GetUnderlyingType(type);
        return underlying is null ? Constant(value, type) : Convert(Constant(value, underlying), type);
    }
}
