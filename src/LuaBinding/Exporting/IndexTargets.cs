using LuaBinding.Interop;
using LuaBinding.Native;
using LuaBinding.Values;

namespace LuaBinding.Exporting;

/// <summary>
/// __index of an object (or class table) with fields or properties. Upvalue 2 is the method table (objects
/// only), upvalue 3 maps member names to indices of <paramref name="getters"/>. Unknown names read as nil.
/// </summary>
internal sealed class IndexTarget(LuaEnv env, string typeName, CallTarget[] getters, bool hasMethods) : CallTarget(env)
{
    public override string Name { get; } = typeName + ".__index";

    public override unsafe int Invoke(IntPtr L)
    {
        if (hasMethods)
        {
            LuaApi.lua_pushvalue(L, 2);
            if (LuaApi.lua_rawget(L, LuaApi.UpvalueIndex(2)) != LuaApi.TNil) return 1;
            LuaApi.Pop(L, 1);
        }
        LuaApi.lua_pushvalue(L, 2);
        if (LuaApi.lua_rawget(L, LuaApi.UpvalueIndex(3)) == LuaApi.TNumber)
        {
            int i = (int)LuaApi.lua_tointegerx(L, -1, null);
            LuaApi.Pop(L, 1);
            return InvokeInner(getters[i], L);
        }
        LuaApi.Pop(L, 1);
        LuaApi.lua_pushnil(L);
        return 1;
    }
}

/// <summary>__newindex: upvalue 2 maps member names to indices of <paramref name="setters"/>; any other name is an error.</summary>
internal sealed class NewIndexTarget(LuaEnv env, string typeName, CallTarget[] setters) : CallTarget(env)
{
    public override string Name { get; } = typeName + ".__newindex";

    public override unsafe int Invoke(IntPtr L)
    {
        LuaApi.lua_pushvalue(L, 2);
        if (LuaApi.lua_rawget(L, LuaApi.UpvalueIndex(2)) == LuaApi.TNumber)
        {
            int i = (int)LuaApi.lua_tointegerx(L, -1, null);
            LuaApi.Pop(L, 1);
            return InvokeInner(setters[i], L);
        }
        var key = LuaStrings.Read(L, 2) ?? LuaApi.TypeName(LuaApi.lua_type(L, 2));
        throw new LuaCallException($"{typeName} has no member '{key}' that can be set");
    }
}
