using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LuaBinding.Native;

namespace LuaBinding.Interop;

/// <summary>
/// The single native entry point of every exported function. The closure's upvalue names the
/// <see cref="CallTarget"/>; a managed failure becomes an error raised on the Lua side, never a longjmp
/// across managed frames.
/// </summary>
internal static unsafe class Dispatcher
{
    private static readonly object sync = new();
    private static readonly Stack<int> freeIds = new();
    private static CallTarget?[] targets = new CallTarget?[1024];
    private static int nextId = 1;
    private static readonly Lazy<IntPtr> trampoline = new(CreateTrampoline);

    /// <summary>The C function for environments whose errors a Lua-side wrapper raises (it returns a marker).</summary>
    public static IntPtr DirectEntry => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Dispatch;

    /// <summary>The native trampoline that raises errors itself, or zero where it is not available.</summary>
    public static IntPtr RaisingEntry => trampoline.Value;

    public static int Add(CallTarget target)
    {
        lock (sync)
        {
            int id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
            if (id >= targets.Length)
            {
                var grown = new CallTarget?[targets.Length * 2];
                Array.Copy(targets, grown, targets.Length);
                targets = grown;
            }
            targets[id] = target;
            return id;
        }
    }

    /// <summary>Forgets every target of a closed environment.</summary>
    public static void RemoveAll(LuaEnv env)
    {
        lock (sync)
        {
            for (int i = 1; i < nextId; i++)
            {
                if (targets[i]?.Env != env) continue;
                targets[i] = null;
                freeIds.Push(i);
            }
        }
    }

    // Native code keeps the first entry point it was given, so these never move to a later tier: compile them optimized now.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Dispatch(IntPtr L) => Run(L, raising: false);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DispatchRaising(IntPtr L) => Run(L, raising: true);

    /// <summary>
    /// Finds the target and runs it. Nothing may leave: a script can replace the upvalue that names the target
    /// (debug.setupvalue), so even the lookup happens inside the try.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Run(IntPtr L, bool raising)
    {
        CallTarget? target = null;
        LuaEnv? env = null;
        IntPtr outer = IntPtr.Zero;
        try
        {
            target = Find(L);
            env = target.Env;
            outer = env.ActiveState;
            env.ActiveState = L;
            return target.Invoke(L);
        }
        catch (Exception e)
        {
            return ErrorRaise.Raise(L, target, e, raising);
        }
        finally
        {
            if (env is not null) env.ActiveState = outer;
        }
    }

    private static CallTarget Find(IntPtr L)
    {
        var id = (nuint)LuaApi.lua_touserdata(L, LuaApi.UpvalueIndex(1));
        var all = targets;
        if (id < (nuint)all.Length && all[(int)id] is { } target) return target;
        throw new LuaCallException("this binding function was tampered with: its target is gone");
    }

    private static IntPtr CreateTrampoline()
    {
        if (!NativeLibrary.TryLoad("lua54", typeof(Dispatcher).Assembly, null, out var lib)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(lib, "lua_error", out var luaError)) return IntPtr.Zero;
        return ErrorTrampoline.TryCreate((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DispatchRaising, luaError);
    }
}
