using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using LuaBinding.Values;

namespace LuaBinding.Exporting;

/// <summary>Reads the value at a stack index.</summary>
internal delegate T ValueReader<out T>(LuaEnv env, IntPtr L, int idx);

/// <summary>Pushes a value.</summary>
internal delegate void ValuePusher<in T>(LuaEnv env, IntPtr L, T value);

/// <summary>
/// The read and push of one C# type as plain delegates, chosen once from <see cref="ValueCodec.KindOf"/>: what
/// crosses without compiled expression trees (the delegate wrappers, and boxed, the first tier of the thunks).
/// Numbers convert as the compiled thunks convert them: ranges checked on the way in, unchecked on the way out.
/// </summary>
internal static class TypedCodec<T>
{
    /// <summary>An argument; a wrong kind throws.</summary>
    public static readonly ValueReader<T> Read;

    /// <summary>A result of a Lua function: nil (or nothing) gives the type's default.</summary>
    public static readonly ValueReader<T> ReadResult;

    public static readonly ValuePusher<T> Push;

    public static readonly ValueReader<object?> ReadBoxed;

    public static readonly ValuePusher<object?> PushBoxed;

    static TypedCodec()
    {
        var t = typeof(T);
        var kind = ValueCodec.KindOf(t);
        Push = kind switch
        {
            ValueKind.Float => Made<ValuePusher<T>>(nameof(TypedCodecParts.PushFloat), t),
            ValueKind.Integer => Made<ValuePusher<T>>(nameof(TypedCodecParts.PushInteger), t),
            ValueKind.Boolean => As<ValuePusher<bool>, ValuePusher<T>>((_, L, v) => LuaPush.Boolean(L, v)),
            ValueKind.String => As<ValuePusher<string?>, ValuePusher<T>>((_, L, v) => LuaPush.String(L, v)),
            ValueKind.Enum => Made<ValuePusher<T>>(nameof(TypedCodecParts.PushEnum), t, Enum.GetUnderlyingType(t)),
            _ => (env, L, v) => LuaPush.Object(env, L, v),
        };
        var (min, max) = kind is ValueKind.Integer or ValueKind.Enum ? ValueCodec.IntegerRange(t) : (0, 0);
        Read = kind switch
        {
            ValueKind.Float => Made<ValueReader<T>>(nameof(TypedCodecParts.ReadFloat), t),
            ValueKind.Integer => Ranged<ValueReader<T>>(nameof(TypedCodecParts.ReadInteger), [t], min, max),
            ValueKind.Boolean => As<ValueReader<bool>, ValueReader<T>>((_, L, idx) => LuaRead.Boolean(L, idx)),
            ValueKind.String => As<ValueReader<string?>, ValueReader<T>>((_, L, idx) => LuaRead.String(L, idx)),
            ValueKind.Enum => Ranged<ValueReader<T>>(nameof(TypedCodecParts.ReadEnum), [t, Enum.GetUnderlyingType(t)], min, max),
            ValueKind.ObjectClass => typeof(LuaRead).GetMethod(nameof(LuaRead.Object))!.MakeGenericMethod(t).CreateDelegate<ValueReader<T>>(),
            _ => (env, L, idx) => (T)LuaRead.As(env, L, idx, typeof(T))!,
        };
        var read = Read;
        ReadResult = kind switch
        {
            ValueKind.Float => Made<ValueReader<T>>(nameof(TypedCodecParts.ReadFloatOrZero), t),
            ValueKind.Integer => Ranged<ValueReader<T>>(nameof(TypedCodecParts.ReadIntegerOrZero), [t], min, max),
            _ => (env, L, idx) => LuaRead.IsMissing(L, idx) ? default! : read(env, L, idx),
        };
        var push = Push;
        ReadBoxed = (env, L, idx) => read(env, L, idx);
        PushBoxed = (env, L, value) => push(env, L, (T)value!);
    }

    private static TTo As<TFrom, TTo>(TFrom d) where TFrom : Delegate => (TTo)(object)d;

    /// <summary>A static part of <see cref="TypedCodecParts"/> closed over <paramref name="types"/>, as a delegate.</summary>
    private static TDelegate Made<TDelegate>(string part, params Type[] types) where TDelegate : Delegate =>
        Part(part, types).CreateDelegate<TDelegate>();

    /// <summary>A range-checked reader made by a factory of <see cref="TypedCodecParts"/>.</summary>
    private static TDelegate Ranged<TDelegate>(string factory, Type[] types, long min, long max) where TDelegate : Delegate =>
        (TDelegate)Part(factory, types).Invoke(null, [min, max])!;

    private static MethodInfo Part(string name, Type[] types) =>
        typeof(TypedCodecParts).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(types);
}

/// <summary>The number conversions of <see cref="TypedCodec{T}"/>, which need the number types' generic constraints.</summary>
internal static class TypedCodecParts
{
    public static void PushFloat<T>(LuaEnv env, IntPtr L, T v) where T : INumberBase<T> => LuaPush.Number(L, double.CreateTruncating(v));

    public static void PushInteger<T>(LuaEnv env, IntPtr L, T v) where T : IBinaryInteger<T> => LuaPush.Integer(L, long.CreateTruncating(v));

    public static void PushEnum<TEnum, TUnderlying>(LuaEnv env, IntPtr L, TEnum v) where TEnum : struct, Enum where TUnderlying : IBinaryInteger<TUnderlying> =>
        LuaPush.Integer(L, long.CreateTruncating(Unsafe.As<TEnum, TUnderlying>(ref v)));

    // A float out of a decimal's range fails as the explicit conversion does.
    public static T ReadFloat<T>(LuaEnv env, IntPtr L, int idx) where T : INumberBase<T> => T.CreateChecked(LuaRead.Number(L, idx));

    public static T ReadFloatOrZero<T>(LuaEnv env, IntPtr L, int idx) where T : INumberBase<T> => T.CreateChecked(LuaRead.NumberOrZero(L, idx));

    public static ValueReader<T> ReadInteger<T>(long min, long max) where T : IBinaryInteger<T> =>
        (_, L, idx) => T.CreateTruncating(LuaRead.IntegerIn(L, idx, min, max));

    public static ValueReader<T> ReadIntegerOrZero<T>(long min, long max) where T : IBinaryInteger<T> =>
        (_, L, idx) => T.CreateTruncating(LuaRead.IntegerInOrZero(L, idx, min, max));

    public static ValueReader<TEnum> ReadEnum<TEnum, TUnderlying>(long min, long max) where TEnum : struct, Enum where TUnderlying : IBinaryInteger<TUnderlying> =>
        (_, L, idx) =>
        {
            var v = TUnderlying.CreateTruncating(LuaRead.IntegerIn(L, idx, min, max));
            return Unsafe.As<TUnderlying, TEnum>(ref v);
        };
}

/// <summary><see cref="TypedCodec{T}"/>'s boxed read and push for a type known only at run time.</summary>
internal static class BoxedCodec
{
    public static ValueReader<object?> Reader(Type t) => (ValueReader<object?>)Field(t, nameof(TypedCodec<int>.ReadBoxed));

    public static ValuePusher<object?> Pusher(Type t) => (ValuePusher<object?>)Field(t, nameof(TypedCodec<int>.PushBoxed));

    private static object Field(Type t, string name) => typeof(TypedCodec<>).MakeGenericType(t).GetField(name)!.GetValue(null)!;
}
