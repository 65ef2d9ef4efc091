/*
 * Forwards typed results to the matching push, turning C# bool into Lua's 0 or 1.
 */
using LuaBinding.Native;

namespace LuaBinding.Values;

/// <summary>Typed pushes of results, used by the compiled member thunks.</summary>
internal static class LuaPush
{
    public static void Number(IntPtr L, double v) => LuaApi.lua_pushnumber(L, v);
    public static void Integer(IntPtr L, long v) => LuaApi.lua_pushinteger(L, v);
    public static void Boolean(IntPtr L, bool v) => LuaApi.lua_pushboolean(L, v ? 1 : 0);

    public static void String(IntPtr L, string? v)
    {
        // Null must become nil here, because LuaStrings.Push reads the string's length and would
        // throw.
        if (v is null) LuaApi.lua_pushnil(L);
        else LuaStrings.Push(L, v);
    }

    public static void Object(LuaEnv env, IntPtr L, object? v) => env.PushObject(L, v);
}
