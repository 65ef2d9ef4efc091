using LuaBinding.Native;

namespace LuaBinding;

/// <summary>
/// A Lua value held by C# through a registry reference. Dropping the handle is enough: its reference is
/// released by the next <see cref="LuaEnv.Tick"/> on the main thread. <see cref="Dispose"/> hands it to that tick without waiting for the collector.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int reference;

    private protected LuaReference(LuaEnv env, int reference)
    {
        Env = env;
        this.reference = reference;
    }

    public LuaEnv Env { get; }

    internal int Reference => reference;

    public bool IsDisposed => reference == LuaApi.NoRef;

    internal void Push(IntPtr L)
    {
        if (reference == LuaApi.NoRef) throw new ObjectDisposedException(GetType().Name);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, reference);
    }

    public void Dispose()
    {
        int r = Interlocked.Exchange(ref reference, LuaApi.NoRef);
        if (r == LuaApi.NoRef) return;
        GC.SuppressFinalize(this);
        Env.ReleaseReference(r);
    }

    ~LuaReference()
    {
        if (reference != LuaApi.NoRef) Env.ReleaseReference(reference);
    }
}
