using System.Runtime.CompilerServices;
using LuaBinding.Interop;
using LuaBinding.Native;

namespace LuaBinding.Values;

/// <summary>
/// Typed reads of call arguments, used by the compiled member thunks. A value of the wrong kind throws
/// <see cref="LuaArgumentException"/> with its stack index.
/// </summary>
internal static unsafe class LuaRead
{
    public static double Number(IntPtr L, int idx)
    {
        int ok;
        double d = LuaApi.lua_tonumberx(L, idx, &ok);
        if (ok == 0) throw Expected(L, idx, "number");
        return d;
    }

    /// <summary>
    /// An integer in [<paramref name="min"/>, <paramref name="max"/>]: a float inside the range is truncated
    /// toward zero; outside it, NaN and the infinities are refused rather than wrapped.
    /// </summary>
    public static long IntegerIn(IntPtr L, int idx, long min, long max)
    {
        int ok;
        long v = LuaApi.lua_tointegerx(L, idx, &ok);
        if (ok == 0)
        {
            double d = LuaApi.lua_tonumberx(L, idx, &ok);
            if (ok == 0) throw Expected(L, idx, "number");
            d = Math.Truncate(d);
            // 2^63 is the first double past the 64-bit range; NaN fails both tests.
            if (!(d >= -9.2233720368547758e18 && d < 9.2233720368547758e18)) throw NoInteger(idx);
            v = (long)d;
        }
        if (v < min || v > max) throw NoInteger(idx);
        return v;
    }

    /// <summary>An integer result of a Lua function in a range: nil or nothing gives 0.</summary>
    public static long IntegerInOrZero(IntPtr L, int idx, long min, long max) => IsMissing(L, idx) ? 0 : IntegerIn(L, idx, min, max);

    private static LuaArgumentException NoInteger(int idx) => new(idx, "number has no integer representation");

    /// <summary>A number result of a Lua function: nil or nothing gives 0.</summary>
    public static double NumberOrZero(IntPtr L, int idx)
    {
        int ok;
        double d = LuaApi.lua_tonumberx(L, idx, &ok);
        if (ok != 0 || IsMissing(L, idx)) return d;
        throw Expected(L, idx, "number");
    }

    /// <summary>A boolean; nil and a missing argument read as false.</summary>
    public static bool Boolean(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t == LuaApi.TBoolean) return LuaApi.lua_toboolean(L, idx) != 0;
        if (t <= LuaApi.TNil) return false;
        throw Expected(L, idx, "boolean");
    }

    /// <summary>A string (numbers are converted); nil reads as null.</summary>
    public static string? String(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t <= LuaApi.TNil) return null;
        return LuaStrings.Read(L, idx) ?? throw Expected(L, idx, "string");
    }

    /// <summary>An exported object of type <typeparamref name="T"/>; nil (or a dead object) reads as null.</summary>
    public static T? Object<T>(LuaEnv env, IntPtr L, int idx) where T : class
    {
        int t = LuaApi.lua_type(L, idx);
        if (t <= LuaApi.TNil) return null;
        if (t == LuaApi.TUserdata && env.TryGetFullUserdata(L, idx, out var o))
        {
            if (o is null) return null;
            if (o is T typed) return typed;
        }
        throw Expected(L, idx, TypeNames.Of(typeof(T)), env.DescribeValue(L, idx));
    }

    /// <summary>The receiver of an instance member: must be a live <typeparamref name="T"/>.</summary>
    public static T Self<T>(LuaEnv env, IntPtr L) where T : class
    {
        if (LuaApi.lua_type(L, 1) == LuaApi.TUserdata && env.TryGetFullUserdata(L, 1, out var o))
        {
            if (o is T typed) return typed;
            if (o is null) throw new LuaArgumentException(LuaArgumentException.SelfIndex, $"the {TypeNames.Of(typeof(T))} was destroyed");
        }
        throw new LuaArgumentException(LuaArgumentException.SelfIndex,
            $"{TypeNames.Of(typeof(T))} expected, got {env.DescribeValue(L, 1)}; call instance members with ':'");
    }

    /// <summary>Any value the general conversion can turn into <paramref name="type"/>.</summary>
    public static object? As(LuaEnv env, IntPtr L, int idx, Type type) => env.ConvertTo(L, idx, type);

    /// <summary>The arguments from <paramref name="from"/> to the top, for a params array.</summary>
    public static T[] Rest<T>(LuaEnv env, IntPtr L, int from)
    {
        int n = Math.Max(0, LuaApi.lua_gettop(L) - from + 1);
        var items = new T[n];
        for (int i = 0; i < n; i++) items[i] = (T)env.ConvertTo(L, from + i, typeof(T))!;
        return items;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsMissing(IntPtr L, int idx) => LuaApi.lua_type(L, idx) <= LuaApi.TNil;

    public static LuaArgumentException Expected(IntPtr L, int idx, string expected) =>
        new(idx, $"{expected} expected, got {LuaApi.TypeName(LuaApi.lua_type(L, idx))}");

    public static LuaArgumentException Expected(IntPtr L, int idx, string expected, string got) =>
        new(idx, $"{expected} expected, got {got}");
}
