using LuaBinding.Native;

namespace LuaBinding.Interop;

/// <summary>
/// Turns a failure inside an exported call into the error Lua raises: a C# failure becomes a message with the
/// script's location added once; a Lua error that crossed C# (a callback that failed) goes on unchanged, with
/// its own traceback kept for the handler further up.
/// </summary>
internal static class ErrorRaise
{
    /// <summary>Registry key (a light userdata) of the marker a wrapped function returns to have its error raised.</summary>
    public static readonly IntPtr MarkerKey = (IntPtr)0x4C42_4552;

    /// <summary>Pushes the error and returns what the entry point returns: -1 for the trampoline, 3 for the Lua-side wrapper.</summary>
    public static int Raise(IntPtr L, CallTarget? target, Exception e, bool raising)
    {
        try
        {
            return Push(L, target, e, raising);
        }
        catch (Exception failure)
        {
            // Nothing may leave the entry point, not even a failure to describe the first one.
            return Push(L, null, new LuaCallException($"{target?.Name ?? "binding"}: {e.GetType().Name} ({failure.GetType().Name} while reporting it)"), raising);
        }
    }

    private static int Push(IntPtr L, CallTarget? target, Exception e, bool raising)
    {
        // The call may have filled the stack before it failed; the arguments are not needed any more.
        LuaApi.lua_settop(L, 0);
        if (!raising) LuaApi.lua_rawgetp(L, LuaApi.RegistryIndex, MarkerKey);
        int level = 0;
        if (e is LuaScriptException lua && target is not null) target.Env.PushErrorValue(L, lua);
        else
        {
            level = target?.ErrorLevel ?? 1;
            string message = target is null ? e.Message : Describe(target, e);
            if (raising)
            {
                LuaApi.luaL_where(L, level);
                message = (LuaStrings.Read(L, -1) ?? "") + message;
                LuaApi.Pop(L, 1);
            }
            LuaStrings.Push(L, message);
        }
        if (raising) return -1;
        LuaApi.lua_pushinteger(L, level == 0 ? 0 : level + 1);
        return 3;
    }

    private static string Describe(CallTarget target, Exception e)
    {
        try { return target.Describe(e); }
        catch { return e.Message; }
    }
}
