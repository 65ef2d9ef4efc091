using System.Reflection;
using LuaBinding.Values;

namespace LuaBinding.Exporting;

/// <summary>How a C# type is read from and pushed to Lua; the one decision every way of crossing follows.</summary>
internal enum ValueKind
{
    /// <summary>double, float, decimal: a Lua number.</summary>
    Float,
    /// <summary>The integer types: a Lua integer, range-checked on the way in.</summary>
    Integer,
    Boolean,
    String,
    /// <summary>An enum: its underlying integer, range-checked on the way in.</summary>
    Enum,
    /// <summary>A class that reaches C# only as an exported object, read by a type test.</summary>
    ObjectClass,
    /// <summary>Everything else (arrays, lists, delegates, tables, nullables, structs): the general conversion.</summary>
    General,
}

/// <summary>
/// Decides, once per C# type, how values of it cross: numbers, booleans and strings straight off the stack,
/// exported classes by a type test, the rest through the general conversion. The compiled thunks
/// (<see cref="ValueExpressions"/>) and the typed codecs (<see cref="TypedCodec{T}"/>) both follow it.
/// </summary>
internal static class ValueCodec
{
    public static ValueKind KindOf(Type t)
    {
        if (IsFloat(t)) return ValueKind.Float;
        if (IsInteger(t)) return ValueKind.Integer;
        if (t == typeof(bool)) return ValueKind.Boolean;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        return IsObjectClass(t) ? ValueKind.ObjectClass : ValueKind.General;
    }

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

    /// <summary>A class that reaches C# only as an exported object (not a string, table, function or sequence).</summary>
    public static bool IsObjectClass(Type t) =>
        (t.IsClass || t.IsInterface) && t != typeof(string) && t != typeof(object) && !t.IsArray &&
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(LuaReference).IsAssignableFrom(t) && !TypeNames.IsList(t) &&
        TypeNames.ListFor(t) is null && !TypeNames.IsNamedOrAny(t);

    /// <summary>
    /// The value an optional parameter takes when the script leaves it out, as a <paramref name="type"/> (boxed);
    /// null stands for the type's default.
    /// </summary>
    public static object? DefaultArgument(ParameterInfo p, Type type)
    {
        var value = p.DefaultValue;
        if (value is null || value is DBNull || value == Missing.Value) return null;
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        return plain.IsEnum ? Enum.ToObject(plain, value) : value;
    }
}
