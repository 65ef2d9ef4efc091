using System.Runtime.CompilerServices;
using LuaBinding.Native;

namespace LuaBinding;

// Protected calls and the errors that come out of them, or go through C# on their way up.
public sealed partial class LuaEnv
{
    /// <summary>lua_pcall; on failure pops the error and throws it with its traceback.</summary>
    internal void CallProtected(IntPtr L, int nargs, int nresults, int handler)
    {
        // No managed exception crosses lua_pcallk (the entry point keeps them all), so no finally is needed.
        callDepth++;
        int status = LuaApi.lua_pcallk(L, nargs, nresults, handler, IntPtr.Zero, IntPtr.Zero);
        if (--callDepth == 0 && innerTracebacksNoted) ForgetInnerTracebacks(L);
        if (status != 0) throw TakeError(L, handler != 0);
    }

    /// <summary>Tracebacks noted for errors on their way up through C# and not yet taken by a handler.</summary>
    internal int NotedInnerTracebacks
    {
        get
        {
            IntPtr L = MainState;
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, innerTracebacksRef);
            int n = 0;
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, -2) != 0)
            {
                n++;
                LuaApi.Pop(L, 1);
            }
            LuaApi.Pop(L, 1);
            return n;
        }
    }

    /// <summary>
    /// Once no Lua code runs, no handler is left to want the tracebacks noted for errors that crossed C#; those a
    /// script caught itself would otherwise stay for ever.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ForgetInnerTracebacks(IntPtr L)
    {
        if (LuaApi.lua_checkstack(L, 4) == 0) return;
        innerTracebacksNoted = false;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, innerTracebacksRef);
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, -2) != 0)
        {
            // Setting a field that exists to nil is allowed while traversing.
            LuaApi.Pop(L, 1);
            LuaApi.lua_pushvalue(L, -1);
            LuaApi.lua_pushnil(L);
            LuaApi.lua_rawset(L, -4);
        }
        LuaApi.Pop(L, 1);
    }

    /// <summary>Pops the error value of a failed call into an exception.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private LuaScriptException TakeError(IntPtr L, bool handled)
    {
        if (LuaApi.lua_type(L, -1) == LuaApi.TString)
        {
            var text = LuaStrings.Read(L, -1)!;
            LuaApi.Pop(L, 1);
            return handled ? LuaScriptException.FromHandlerText(text) : new LuaScriptException(text);
        }
        var value = ToObject(L, -1);
        var message = LuaApi.lua_type(L, -1) == LuaApi.TNumber ? LuaStrings.Read(L, -1)! : $"Lua error ({DescribeValue(L, -1)} value)";
        LuaApi.Pop(L, 1);
        string traceback = "";
        if (handled)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, lastTracebackRef);
            LuaApi.lua_rawgeti(L, -1, 1);
            traceback = LuaStrings.Read(L, -1) ?? "";
            LuaApi.Pop(L, 2);
        }
        return new LuaScriptException(message, traceback) { Value = value };
    }

    /// <summary>
    /// Pushes the error of a callback that failed inside an exported call, to be raised on unchanged: its value
    /// (a string with its location, or any object), its traceback kept for the handler of the enclosing call.
    /// </summary>
    internal void PushErrorValue(IntPtr L, LuaScriptException e)
    {
        if (e.Value is not null && !(e.Value is LuaReference r && r.Env != this)) PushObject(L, e.Value);
        else LuaStrings.Push(L, e.Message);
        // Numbers (NaN among them) and nil cannot key the table safely.
        if (e.LuaTraceback.Length == 0 || LuaApi.lua_type(L, -1) is LuaApi.TNil or LuaApi.TNumber) return;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, innerTracebacksRef);
        LuaApi.lua_pushvalue(L, -2);
        LuaStrings.Push(L, e.LuaTraceback);
        LuaApi.lua_rawset(L, -3);
        LuaApi.Pop(L, 1);
        innerTracebacksNoted = true;
    }
}
