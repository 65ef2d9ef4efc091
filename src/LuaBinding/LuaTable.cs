using LuaBinding.Native;

namespace LuaBinding;

/// <summary>A Lua table kept by C# (for example a list view's data). Raw access: no metamethods run.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnv env, int reference) : base(env, reference) { }

    /// <summary>The value under <paramref name="key"/> (a string, a number or another value).</summary>
    public object? this[object key]
    {
        get
        {
            Env.CheckThread();
            IntPtr L = Env.ActiveState;
            LuaEnv.EnsureStack(L, 2);
            Push(L);
            Env.PushObject(L, key);
            LuaApi.lua_rawget(L, -2);
            var value = Env.ToObject(L, -1);
            LuaApi.Pop(L, 2);
            return value;
        }
        set
        {
            Env.CheckThread();
            IntPtr L = Env.ActiveState;
            LuaEnv.EnsureStack(L, 3);
            int top = LuaApi.lua_gettop(L);
            try
            {
                Push(L);
                Env.PushTableKey(L, key);
                Env.PushObject(L, value);
                LuaApi.lua_rawset(L, -3);
            }
            finally
            {
                LuaApi.lua_settop(L, top);
            }
        }
    }

    /// <summary>The length of the sequence part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            Env.CheckThread();
            IntPtr L = Env.ActiveState;
            LuaEnv.EnsureStack(L, 1);
            Push(L);
            int n = (int)LuaApi.lua_rawlen(L, -1);
            LuaApi.Pop(L, 1);
            return n;
        }
    }

    /// <summary>Every key and value, in Lua's traversal order.</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Pairs()
    {
        Env.CheckThread();
        IntPtr L = Env.ActiveState;
        var pairs = new List<KeyValuePair<object, object?>>();
        LuaEnv.EnsureStack(L, 3);
        Push(L);
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, -2) != 0)
        {
            pairs.Add(new(Env.ToObject(L, -2)!, Env.ToObject(L, -1)));
            LuaApi.Pop(L, 1);
        }
        LuaApi.Pop(L, 1);
        return pairs;
    }
}
