using System.Collections.Concurrent;
using LuaBinding.Native;

namespace LuaBinding;

// Registry references behind LuaTable and LuaFunction handles: one live handle per Lua value, released by Tick.
public sealed partial class LuaEnv
{
    private readonly Dictionary<IntPtr, WeakReference<LuaReference>> handles = new();
    private readonly ConcurrentQueue<int> droppedReferences = new();
    private int liveReferences;

    /// <summary>Registry references held for C# handles, including dropped ones the next tick releases.</summary>
    public int ReferenceCount => liveReferences;

    /// <summary>The handle of the table or function at <paramref name="idx"/>; the same handle while it lives.</summary>
    internal LuaReference ReferenceAt(IntPtr L, int idx)
    {
        IntPtr key = LuaApi.lua_topointer(L, idx);
        // A handle its owner disposed is replaced, never handed out again.
        if (handles.TryGetValue(key, out var weak) && weak.TryGetTarget(out var live) && !live.IsDisposed) return live;
        LuaApi.lua_pushvalue(L, idx);
        int type = LuaApi.lua_type(L, -1);
        int r = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        liveReferences++;
        LuaReference handle = type == LuaApi.TFunction ? new LuaFunction(this, r) : new LuaTable(this, r);
        if (weak is null) handles[key] = new WeakReference<LuaReference>(handle);
        else weak.SetTarget(handle);
        return handle;
    }

    internal void PushReference(IntPtr L, LuaReference r)
    {
        if (r.Env != this) throw new InvalidOperationException("A Lua value of another environment cannot be passed here");
        r.Push(L);
    }

    /// <summary>Any thread: queues the reference for the next tick.</summary>
    internal void ReleaseReference(int reference) => droppedReferences.Enqueue(reference);

    private void ReleaseDroppedReferences()
    {
        while (droppedReferences.TryDequeue(out int r))
        {
            LuaApi.luaL_unref(MainState, LuaApi.RegistryIndex, r);
            liveReferences--;
        }
        List<IntPtr>? dead = null;
        foreach (var (key, weak) in handles)
            if (!weak.TryGetTarget(out _)) (dead ??= new()).Add(key);
        if (dead is not null) foreach (var key in dead) handles.Remove(key);
    }

    /// <summary>Number of handle cache entries (live or awaiting the tick).</summary>
    internal int HandleCacheSize => handles.Count;
}
