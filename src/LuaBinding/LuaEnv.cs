using LuaBinding.Interop;
using LuaBinding.Native;

namespace LuaBinding;

/// <summary>
/// One Lua 5.4 state with the binding's machinery: exported classes, object identity, references held by C#,
/// protected calls with tracebacks. Main thread only, except that handles may be dropped on any thread (their
/// release waits for <see cref="Tick"/>).
/// </summary>
public sealed partial class LuaEnv : IDisposable
{
    private const string Prelude = """
        local E = {}
        local error, tostring, type, traceback = error, tostring, type, debug.traceback
        local function check(r, ...)
          if r == E then
            local value, level = ...
            error(value, level)
          end
          return r, ...
        end
        local SELF, next, rawset, setmetatable = {}, next, rawset, setmetatable
        local getobjectmeta, setobjectmeta = debug.getmetatable, debug.setmetatable
        local common = { __name = true, __metatable = true, __gc = true, __tostring = true, __eq = true, __newindex = true, __index = true }
        -- An object starts with its type's shared metatable, whose __index is the function made here. The first
        -- method looked up gives the object a metatable of its own whose __index is a table of its own that keeps
        -- each method found: from then on obj:Method() is a plain table read, no call. Properties and a view's
        -- keys still reach a function, that table's own __index, which finds the object under a key no script
        -- can name. Getters share no name with a method, so they are looked up first.
        local function index(shared, methods, getters, fallback)
          local lookup, plain = { __metatable = false }, nil
          -- gives the object its own metatable, keeping the method found first
          local function own(self, key, m)
            local o = setmetatable({ [SELF] = self, [key] = m }, lookup)
            if plain == nil then
              plain = true
              for k in next, shared do if not common[k] then plain = false end end
            end
            local mt
            -- the constructor sizes the table: the common case rehashes nothing
            if plain then
              mt = { __name = shared.__name, __metatable = false, __gc = shared.__gc, __tostring = shared.__tostring,
                __eq = shared.__eq, __newindex = shared.__newindex, __index = o }
            else
              mt = {}
              for k, v in next, shared do mt[k] = v end
              mt.__index = o
            end
            setobjectmeta(self, mt)
          end
          -- not tail calls below: a getter's errors name the script line two levels up, whichever way they are raised
          lookup.__index = function(o, key)
            local get = getters[key]
            if get ~= nil then local v = get(o[SELF]) return v end
            local m = methods[key]
            if m ~= nil then rawset(o, key, m) return m end
            if fallback ~= nil then local v = fallback(o[SELF], key) return v end
            return nil
          end
          return function(self, key)
            local get = getters[key]
            if get ~= nil then local v = get(self) return v end
            local m = methods[key]
            if m ~= nil then
              if getobjectmeta(self) == shared then own(self, key, m) end
              return m
            end
            if fallback ~= nil then local v = fallback(self, key) return v end
            return nil
          end
        end
        local function newindex(setters, typeName)
          return function(self, key, value)
            local set = setters[key]
            if set == nil then error(typeName .. " has no member '" .. tostring(key) .. "' that can be set", 2) end
            set(self, key, value)
          end
        end
        -- error value -> traceback of the frames it came through before it crossed C#
        local inner = {}
        -- [1]: the traceback of the last error whose value is not a string (the value itself goes on unchanged)
        local last = {}
        local header = #"stack traceback:" + 1
        local function handler(e)
          local tb = traceback(nil, 2)
          local below = e ~= nil and inner[e]
          if below then
            inner[e] = nil
            tb = below .. tb:sub(header)
          end
          if type(e) == 'string' then return e .. '\n' .. tb end
          last[1] = tb
          return e
        end
        -- the stand-in metatable of a class table whose members are selected on its first use: fill, then do it again
        local pairs = pairs
        local function deferred(fill, typeName)
          return {
            __name = typeName, __metatable = false,
            __index = function(t, key) fill(t) return t[key] end,
            __newindex = function(t, key, value) fill(t) t[key] = value end,
            __call = function(t, ...) fill(t) return t(...) end,
            __pairs = function(t) fill(t) return pairs(t) end,
            __len = function(t) fill(t) return #t end,
          }
        end
        return handler, E, function(f) return function(...) return check(f(...)) end end,
          setmetatable({}, { __mode = 'v' }), index, newindex, inner, last, deferred
        """;

    private readonly KeraLua.Lua lua;
    private readonly IntPtr entry;
    private readonly bool raisesNatively;
    private int ownerThread;
    private readonly int tracebackRef, wrapRef, userdataCacheRef, indexFactoryRef, newIndexFactoryRef, innerTracebacksRef, lastTracebackRef, nextRef,
        deferredClassFactoryRef;
    private bool disposed;
    private int callDepth;
    private bool innerTracebacksNoted;

    public LuaEnv(LuaEnvOptions? options = null)
    {
        options ??= new LuaEnvOptions();
        TierUpCalls = options.TierUpCalls;
        lua = new KeraLua.Lua(openLibs: true);
        MainState = ActiveState = lua.Handle;
        ownerThread = Environment.CurrentManagedThreadId;
        IntPtr raising = options.NativeErrorRaise ? Dispatcher.RaisingEntry : IntPtr.Zero;
        raisesNatively = raising != IntPtr.Zero;
        entry = raisesNatively ? raising : Dispatcher.DirectEntry;

        Shared = new Exporting.Metamethods.SharedTargets(this);
        IntPtr L = MainState;
        LoadChunk(L, Prelude, "binding");
        CallProtected(L, 0, 9, handler: 0);
        deferredClassFactoryRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        lastTracebackRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        innerTracebacksRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        newIndexFactoryRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        indexFactoryRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        userdataCacheRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        wrapRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaApi.lua_rawsetp(L, LuaApi.RegistryIndex, ErrorRaise.MarkerKey);
        tracebackRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.RegistryGlobals);
        LuaStrings.Push(L, "next");
        LuaApi.lua_rawget(L, -2);
        nextRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaApi.Pop(L, 1);
        opaqueMetatableRef = CreateOpaqueMetatable(L);
        RegisterBuiltInShapes();
        InstallEnvironment(options);
    }

    /// <summary>The main Lua state.</summary>
    public IntPtr MainState { get; }

    /// <summary>The state running the innermost call from Lua (a coroutine's), or the main state.</summary>
    internal IntPtr ActiveState;

    /// <summary>The calls an exported member runs in its first tier (see <see cref="LuaEnvOptions"/>).</summary>
    internal int TierUpCalls { get; }

    /// <summary>Whether exported calls raise their errors from native code (see <see cref="LuaEnvOptions"/>).</summary>
    public bool RaisesErrorsNatively => raisesNatively;

    /// <summary>
    /// Tells whether an object handed to Lua is still alive; a dead one reaches C# as null, is pushed to Lua as nil,
    /// and has no members. Unset: every object is alive.
    /// </summary>
    public Func<object, bool>? IsObjectAlive { get; set; }

    /// <summary>Compiles <paramref name="chunk"/> without running it.</summary>
    public LuaFunction LoadString(string chunk, string chunkName = "chunk")
    {
        IntPtr L = Enter(1);
        LoadChunk(L, chunk, chunkName);
        var fn = (LuaFunction)ReferenceAt(L, -1);
        LuaApi.Pop(L, 1);
        return fn;
    }

    /// <summary>Compiles and runs <paramref name="chunk"/>; returns its results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        IntPtr L = Enter(2);
        int top = LuaApi.lua_gettop(L);
        PushTraceback(L);
        try
        {
            LoadChunk(L, chunk, chunkName);
            return CallAndCollect(L, top, 0);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    public object? GetGlobal(string name)
    {
        IntPtr L = Enter(2);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.RegistryGlobals);
        LuaStrings.Push(L, name);
        LuaApi.lua_rawget(L, -2);
        var value = ToObject(L, -1);
        LuaApi.Pop(L, 2);
        return value;
    }

    public void SetGlobal(string name, object? value)
    {
        IntPtr L = Enter(3);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.RegistryGlobals);
        LuaStrings.Push(L, name);
        PushObject(L, value);
        LuaApi.lua_rawset(L, -3);
        LuaApi.Pop(L, 1);
    }

    /// <summary>
    /// The value at a dotted path of the global table ("startup.start"), one segment at a time without
    /// metamethods; null when a segment is missing or not a table.
    /// </summary>
    public object? GetPath(string path)
    {
        IntPtr L = Enter(3);
        int top = LuaApi.lua_gettop(L);
        try
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.RegistryGlobals);
            foreach (var segment in path.Split('.'))
            {
                if (LuaApi.lua_type(L, -1) != LuaApi.TTable) return null;
                LuaStrings.Push(L, segment);
                LuaApi.lua_rawget(L, -2);
                LuaApi.lua_rotate(L, -2, 1);
                LuaApi.Pop(L, 1);
            }
            return ToObject(L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>Housekeeping: releases the references that C# dropped and forgets dead cache entries. Main thread.</summary>
    public void Tick()
    {
        if (disposed) return;
        CheckThread();
        ReleaseDroppedReferences();
    }

    /// <summary>A full collection of the Lua heap.</summary>
    public void FullCollect()
    {
        if (!disposed) LuaApi.lua_gc(MainState, LuaApi.GcCollect, 0);
    }

    /// <summary>Bytes in use by the Lua heap.</summary>
    public long MemoryInUse => disposed ? 0 : LuaApi.lua_gc(MainState, LuaApi.GcCount, 0) * 1024L + LuaApi.lua_gc(MainState, LuaApi.GcCountB, 0);

    public bool IsDisposed => disposed;

    /// <summary>Whether Lua code of this environment is running now (C# was called from a script, or is inside a call into one).</summary>
    public bool IsExecuting => callDepth > 0;

    /// <summary>Closes the state. Refused while Lua code runs: the state would be freed under the running script.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (IsExecuting) throw new InvalidOperationException("The Lua environment cannot be closed while its scripts are running");
        disposed = true;
        lua.Dispose();
        Dispatcher.RemoveAll(this);
        ClearObjects();
    }

    /// <summary>The state to work on, after checking that this environment is open, on its thread, with room for <paramref name="values"/>.</summary>
    private IntPtr Enter(int values)
    {
        if (disposed) throw new ObjectDisposedException(nameof(LuaEnv), "The Lua environment is closed");
        CheckThread();
        IntPtr L = ActiveState;
        EnsureStack(L, values);
        return L;
    }

    /// <summary>
    /// Hands the environment to the calling thread: an environment made ready on a worker is used from then on
    /// by the thread that calls this, and never again by the one that made it.
    /// </summary>
    public void MoveToCurrentThread()
    {
        if (disposed) throw new ObjectDisposedException(nameof(LuaEnv), "The Lua environment is closed");
        if (IsExecuting) throw new InvalidOperationException("The Lua environment cannot change threads while its scripts are running");
        ownerThread = Environment.CurrentManagedThreadId;
    }

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("The Lua environment is used from another thread than the one that created it");
    }

    // ---- chunks and protected calls ----

    /// <summary>Compiles text; the chunk name stands as given in messages ("name:3: …").</summary>
    private static void LoadChunk(IntPtr L, string chunk, string chunkName) =>
        LoadChunk(L, System.Text.Encoding.UTF8.GetBytes(chunk), "@" + chunkName);

    /// <summary>Pushes the compiled chunk or throws with Lua's syntax error. Source text only: no precompiled code.</summary>
    internal static unsafe void LoadChunk(IntPtr L, byte[] bytes, string chunkName)
    {
        if (TryLoadChunk(L, bytes, chunkName) is { } error) throw new LuaScriptException(error);
    }

    /// <summary>Pushes the compiled chunk and returns null, or returns the syntax error (nothing pushed).</summary>
    internal static unsafe string? TryLoadChunk(IntPtr L, byte[] bytes, string chunkName)
    {
        var name = LuaStrings.CString(chunkName);
        byte* mode = stackalloc byte[] { (byte)'t', 0 };
        int status;
        fixed (byte* b = bytes)
        fixed (byte* n = name)
            status = LuaApi.luaL_loadbufferx(L, b, (nuint)bytes.Length, n, mode);
        if (status == 0) return null;
        var error = LuaStrings.Read(L, -1) ?? "error loading chunk";
        LuaApi.Pop(L, 1);
        return error;
    }

    internal void PushTraceback(IntPtr L) => LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, tracebackRef);

    /// <summary>
    /// Calls the function above the traceback handler at <paramref name="top"/> + 1 with <paramref name="nargs"/>
    /// arguments and returns every result.
    /// </summary>
    internal object?[] CallAndCollect(IntPtr L, int top, int nargs)
    {
        CallProtected(L, nargs, LuaApi.MultiReturn, top + 1);
        int n = LuaApi.lua_gettop(L) - top - 1;
        if (n == 0) return [];
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = ToObject(L, top + 2 + i);
        return results;
    }

    /// <summary>
    /// Replaces the shared metatable (or nil), the method table, the getter table and the fallback (a function or
    /// nil) on the stack top with an __index function over them: a field or property is read by calling its getter,
    /// a method is found by a table read (and the object gets a metatable of its own that keeps it), any other key
    /// goes to the fallback.
    /// </summary>
    internal void MakeIndex(IntPtr L) => CallFactory(L, indexFactoryRef, 4);

    /// <summary>Pushes Lua's own next (as it was before any script ran).</summary>
    internal void PushNext(IntPtr L) => LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, nextRef);

    /// <summary>Replaces the setter table and the type name on the stack top with a __newindex function.</summary>
    internal void MakeNewIndex(IntPtr L) => CallFactory(L, newIndexFactoryRef, 2);

    /// <summary>Replaces the fill function and the type name on the stack top with a deferred class table's stand-in metatable.</summary>
    internal void MakeDeferredClassMetatable(IntPtr L) => CallFactory(L, deferredClassFactoryRef, 2);

    private void CallFactory(IntPtr L, int factoryRef, int nargs)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, factoryRef);
        LuaApi.lua_rotate(L, -nargs - 1, 1);
        CallProtected(L, nargs, 1, 0);
    }

    /// <summary>
    /// Pushes a Lua-callable function for <paramref name="target"/>; the C closure also takes the
    /// <paramref name="upvalues"/> values on top of the stack as its upvalues 2, 3, ….
    /// </summary>
    internal void PushCallable(IntPtr L, CallTarget target, int upvalues = 0)
    {
        if (target.Id == 0) target.Id = Dispatcher.Add(target);
        LuaApi.lua_pushlightuserdata(L, target.Id);
        if (upvalues > 0) LuaApi.lua_rotate(L, -upvalues - 1, 1);
        LuaApi.lua_pushcclosure(L, entry, upvalues + 1);
        if (raisesNatively) return;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, wrapRef);
        LuaApi.lua_rotate(L, -2, 1);
        CallProtected(L, 1, 1, 0);
    }
}
