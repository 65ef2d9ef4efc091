using LuaBinding.Interop;
using LuaBinding.Native;

namespace LuaBinding.Exporting;

/// <summary>The metamethods every object userdata has: collection, text form, equality, and its type name.</summary>
internal static class Metamethods
{
    /// <summary>Adds __name, __gc, __tostring, __eq and the guard against getmetatable to the metatable on top of the stack.</summary>
    public static void AddObjectBasics(LuaEnv env, IntPtr L, string typeName)
    {
        Set(L, "__name", () => LuaStrings.Push(L, typeName));
        Protect(L);
        Set(L, "__gc", () => env.PushCallable(L, env.Shared.Collect));
        Set(L, "__tostring", () => env.PushCallable(L, env.Shared.Text));
        Set(L, "__eq", () => env.PushCallable(L, env.Shared.Equal));
    }

    /// <summary>getmetatable answers false: scripts cannot reach (and call by hand) the binding's metamethods.</summary>
    public static void Protect(IntPtr L) => Set(L, "__metatable", () => LuaApi.lua_pushboolean(L, 0));

    public static void Set(IntPtr L, string key, Action pushValue)
    {
        LuaStrings.Push(L, key);
        pushValue();
        LuaApi.lua_rawset(L, -3);
    }

    /// <summary>The targets one environment shares among all its metatables.</summary>
    internal sealed class SharedTargets(LuaEnv env)
    {
        public CallTarget Collect { get; } = new CollectTarget(env);
        public CallTarget Text { get; } = new TextTarget(env);
        public CallTarget Equal { get; } = new EqualTarget(env);
        public ValueMetamethods Values { get; } = new(env);
    }

    private sealed class CollectTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__gc";

        public override int Invoke(IntPtr L)
        {
            Env.ReleaseUserdata(L, 1);
            return 0;
        }
    }

    private sealed class TextTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__tostring";

        public override int Invoke(IntPtr L)
        {
            Env.TryGetUserdata(L, 1, out var o);
            LuaStrings.Push(L, o?.ToString() ?? "null");
            return 1;
        }
    }

    private sealed class EqualTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__eq";

        public override int Invoke(IntPtr L)
        {
            bool equal = LuaApi.lua_type(L, 1) == LuaApi.TUserdata && LuaApi.lua_type(L, 2) == LuaApi.TUserdata &&
                Env.TryGetUserdata(L, 1, out var a) && Env.TryGetUserdata(L, 2, out var b) && Equals(a, b);
            LuaApi.lua_pushboolean(L, equal ? 1 : 0);
            return 1;
        }
    }
}
