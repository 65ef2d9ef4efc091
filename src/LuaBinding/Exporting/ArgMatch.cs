/*
 * Rates one Lua stack value against one .NET parameter type without converting it, so that
 * overloads can be compared. Score settles object and Exception parameters first, then switches on
 * the Lua type; userdata meant for a type with a value shape goes on to ShapeScore. A 3 marks the
 * closest fit and a 1 the weakest accepted one.
 */
using LuaBinding.Native;
using LuaBinding.Values;

namespace LuaBinding.Exporting;

/// <summary>How well a Lua argument fits a parameter type, for choosing among overloads: -1 does not fit, higher fits better.</summary>
internal static class ArgMatch
{
    public static int Score(LuaEnv env, IntPtr L, int idx, Type t)
    {
        // int? is scored as int but still accepts nil: nil gives 1 for int? and -1 for int.
        var underlying = Nullable.GetUnderlyingType(t);
        bool nullable = !t.IsValueType || underlying is not null;
        t = underlying ?? t;
        if (t == typeof(object)) return 1;
        if (t == typeof(Exception) && LuaApi.lua_type(L, idx) > LuaApi.TNil)
            return env.TryGetUserdata(L, idx, out var e) && e is Exception ? 3 : 1;
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.TNone:
            case LuaApi.TNil:
                return nullable ? 1 : -1;
            case LuaApi.TBoolean:
                return t == typeof(bool) ? 3 : -1;
            case LuaApi.TNumber:
                // The number 5 scores 3 for int and 2 for double, while 5.5 scores 1 for int and 3
                // for double.
                bool integer = LuaApi.lua_isinteger(L, idx) != 0;
                if (ValueCodec.IsInteger(t)) return integer ? 3 : 1;
                if (ValueCodec.IsFloat(t)) return integer ? 2 : 3;
                return t.IsEnum ? 2 : -1;
            case LuaApi.TString:
                if (t == typeof(string)) return 3;
                if (t == typeof(Type)) return 2;
                return t == typeof(char) || t == typeof(byte[]) ? 1 : -1;
            case LuaApi.TTable:
                return t == typeof(LuaTable) || t.IsArray || TypeNames.IsList(t) || TypeNames.ListFor(t) is not null ? 2 : -1;
            case LuaApi.TFunction:
                return t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t) ? 2 : -1;
            case LuaApi.TUserdata:
                // Types with a shape are compared by the kind of their value block, so they must
                // branch off before the object lookup.
                if (env.TryGetShape(t, out var shape)) return ShapeScore(env, L, idx, shape);
                if (!env.TryGetFullUserdata(L, idx, out var o)) return -1;
                if (o is null) return nullable ? 1 : -1;
                if (o.GetType() == t) return 3;
                return t.IsInstanceOfType(o) ? 2 : -1;
            default:
                return -1;
        }
    }

    private static unsafe int ShapeScore(LuaEnv env, IntPtr L, int idx, ValueShape shape)
    {
        var block = env.ValueAt(L, idx);
        if (block is null) return -1;
        var given = env.ShapeAt(block->Kind);
        return given == shape ? 3 : shape.Accepts(given) ? 2 : -1;
    }
}
