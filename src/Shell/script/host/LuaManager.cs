using Engine.Device;
using Engine.Input;
using Engine.Logging;
using Engine.Timing;
using LuaBinding;
using Orv.Tools;

/// <summary>
/// Owns the one Lua environment: creates it with the exported classes and the start-up bundle's module loader,
/// runs the entry module, calls script functions by path, and hands the scripts the frame time and touch state
/// every frame. Main thread.
/// </summary>
public partial class LuaManager : Singleton<LuaManager>
{
    public const float GCInterval = 1.0f;

    private static float lastGCTime;
    private int _lastState;
    private int _curState;

    /// <summary>The environment; none before <see cref="Launch"/> and after shutdown.</summary>
    public static LuaEnv? m_luaEnv { get; private set; }

    /// <summary>The scripts' frame hook: (frame time in whole milliseconds, touch-state code).</summary>
    public static CallbackVArg<int, int>? UpdateEvent;

    /// <summary>True once the entry module ran to its end.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Creates the environment and runs the entry module; does nothing once ready.</summary>
    public void Launch()
    {
        if (IsReady) return;
        if (m_luaEnv is { IsExecuting: true })
        {
            // From the entry module itself or a callback of a failed launch: the state would be closed under the running script.
            Log.Error("LUA: Launch refused: the Lua environment is running a script");
            return;
        }
        if (m_luaEnv is not null) ShutDownLuaEnv();
        if (UnsafeScripts) Log.Warning("LUA: unsafe scripts: the full standard libraries are open (shell commands, native modules, files anywhere)");
        var env = TakePrepared();
        if (env is null)
        {
            env = new LuaEnv(EnvOptions());
            ScriptExports.RegisterShell(env);
        }
        m_luaEnv = env;
        env.IsObjectAlive = o => o is not Engine.Scene.EngineObject e || Engine.Scene.EngineObject.IsValid(e);
        ScriptExports.RegisterHostClasses(env);
        env.AddSearcher(GetLuaScriptLoader);
        env.DoString("require 'start.startup'", "LuaManager");
        IsReady = true;
    }

    private static LuaEnvOptions EnvOptions() => new()
    {
        FullLibraries = UnsafeScripts,
        ReadOnlyFolders = [Application.streamingAssetsPath],
        WritableFolders = [Application.persistentDataPath],
    };

    /// <summary>The module loader: maps the name (every '.' and '/' to '+') and reads the unscrambled script, or none.</summary>
    public byte[]? GetLuaScriptLoader(ref string name)
    {
        if (name is null) return null;
        name = name.Replace('.', '+').Replace('/', '+');
        return LoadCustomLuaFile(name);
    }

    /// <summary>Calls the function at "module.method" with <paramref name="args"/>; none without an environment or a function there.</summary>
    public static object?[]? CallMethod(string moduleName, string methodName, params object?[] args)
    {
        if (m_luaEnv?.GetPath(string.Format("{0}.{1}", moduleName, methodName)) is not LuaFunction fn) return null;
        return fn.Call(args);
    }

    /// <summary>Compiles <paramref name="chunk"/> without running it; none without an environment.</summary>
    public static LuaFunction? LoadString(string chunk, string chunkName) => m_luaEnv?.LoadString(chunk, chunkName);

    /// <summary>Compiles and runs <paramref name="chunk"/>; its results, or none without an environment.</summary>
    public static object?[]? CallString(string chunk, string chunkName) => m_luaEnv?.DoString(chunk, chunkName);

    protected override void Update()
    {
        if (m_luaEnv is not null && Time.time - lastGCTime > GCInterval)
        {
            m_luaEnv.Tick();
            lastGCTime = Time.time;
        }
        _curState = TouchState.Next(ref _lastState);
        bool back = Input.GetKeyUp(KeyCode.Escape);
        try
        {
            UpdateEvent?.Invoke((int)(Time.deltaTime * 1000f), _curState);
        }
        finally
        {
            // A hook that fails every frame must not take the way out with it.
            if (back) SdkScript.ApplicationExit(2);
        }
    }

    protected void ShutDownLuaEnv()
    {
        StopAllRoutines();
        if (m_luaEnv is { } env)
        {
            env.Tick();
            env.FullCollect();
            // A hook into a closed environment could only fail from now on.
            if (UpdateEvent is { } hook && LuaFunction.Behind(hook)?.Env == env) UpdateEvent = null;
            env.Dispose();
            m_luaEnv = null;
            lastGCTime = 0;
        }
        IsReady = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ShutDownLuaEnv();
    }

    private static byte[]? LoadCustomLuaFile(string name)
    {
        var asset = ScriptAssets(StartupBundle, OrvFileHelper.GetFileNameMd5(name));
        if (asset is null) return null;
        // The asset keeps its own bytes; unscramble a copy.
        var bytes = (byte[])asset.Clone();
        AssetManager.EncryAsset.PackXor(bytes, AssetManager.EncryAsset.setsec);
        return bytes;
    }
}
