using LuaBinding.Native;

namespace LuaBinding.Exporting;

/// <summary>Dotted global names ("Orv.Tools.Foo") as nested tables.</summary>
internal static class LuaNames
{
    /// <summary>Pushes the table at the dotted path of the global table, creating missing tables on the way.</summary>
    public static void PushTableAt(IntPtr L, string path)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.RegistryGlobals);
        foreach (var segment in path.Split('.'))
        {
            LuaStrings.Push(L, segment);
            if (LuaApi.lua_rawget(L, -2) != LuaApi.TTable)
            {
                LuaApi.Pop(L, 1);
                LuaApi.lua_createtable(L, 0, 0);
                LuaStrings.Push(L, segment);
                LuaApi.lua_pushvalue(L, -2);
                LuaApi.lua_rawset(L, -4);
            }
            LuaApi.lua_rotate(L, -2, 1);
            LuaApi.Pop(L, 1);
        }
    }
}
