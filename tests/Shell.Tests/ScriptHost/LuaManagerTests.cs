/*
 * Exercises the Lua manager from launch to destruction: loading the entry module, mapping module
 * names to assets, running the frame hook, releasing script handles and handling the back key.
 * Scripts are stored in the fixture, Launch runs the entry module, and RunFrames or Step then
 * moves the host on. Results are read through LuaManager's static call methods or from the globals
 * of m_luaEnv. That environment is replaced after a failed launch and cleared when the manager is
 * destroyed.
 */
using AssetManager;
using Engine.Input;
using Engine.Timing;
using LuaBinding;
using Orv.Tools;

namespace Shell.Tests.ScriptHost;

public class LuaManagerTests : IDisposable
{
    private readonly ScriptHostFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void LaunchRequiresTheEntryModuleOnceAndBecomesReady()
    {
        // The runs counter shows a second execution of the module, and the Requested list a second
        // load; both must stay at one after two launches.
        f.AddScript("start+startup", "runs = (runs or 0) + 1 startup = { go = function(a, b) return a + b, 'done' end }");
        f.Manager.Launch();
        f.Manager.Launch();
        Assert.True(f.Manager.IsReady);
        Assert.Equal(1L, LuaManager.m_luaEnv!.GetGlobal("runs"));
        Assert.Equal([OrvFileHelper.GetFileNameMd5("start+startup")], f.Requested);
        Assert.Equal(new object?[] { 5L, "done" }, LuaManager.CallMethod("startup", "go", 2, 3));
        // A missing function and a missing module both give null instead of an error.
        Assert.Null(LuaManager.CallMethod("startup", "nothing"));
        Assert.Null(LuaManager.CallMethod("nomodule", "go"));
    }

    [Fact]
    public void ModuleNamesMapDotsAndSlashesToTheSameAsset()
    {
        f.AddScript("start+startup", "a = require 'a/b.c' b = require 'a.b/c'");
        f.AddScript("a+b+c", "return { name = 'abc' }");
        f.Manager.Launch();
        Assert.Equal(new object?[] { "abc", "abc" }, LuaManager.CallString("return a.name, b.name", "t"));
        var abc = OrvFileHelper.GetMD5ForString("a+b+c");
        // Lua caches modules by the name as written, so the two spellings reach the loader
        // separately and ask for one asset twice. Skip(1) drops the entry module's own request.
        Assert.Equal([abc, abc], f.Requested.Skip(1));
        string name = "x.y/z";
        Assert.Null(f.Manager.GetLuaScriptLoader(ref name));
        // The loader rewrites the name through the ref parameter even when it finds no asset.
        Assert.Equal("x+y+z", name);
    }

    [Fact]
    public void TheLoaderUnscramblesACopyAndLeavesTheAssetAsItWas()
    {
        var stored = System.Text.Encoding.UTF8.GetBytes("return 1");
        // PackXor works in place, so from here stored holds scrambled bytes, and original is a
        // clone of those.
        EncryAsset.PackXor(stored, EncryAsset.setsec);
        var original = (byte[])stored.Clone();
        // Hands out the same array on each call; unscrambling it in place would change stored and
        // fail the last assertion.
        LuaManager.ScriptAssets = (_, _) => stored;
        string name = "m";
        Assert.Equal("return 1", System.Text.Encoding.UTF8.GetString(f.Manager.GetLuaScriptLoader(ref name)!));
        Assert.Equal(original, stored);
    }

    [Fact]
    public void AMissingEntryModuleFailsTheLaunchAndTheNextLaunchStartsAfresh()
    {
        var e = Assert.Throws<LuaScriptException>(() => f.Manager.Launch());
        Assert.Contains("start.startup", e.Message);
        Assert.False(f.Manager.IsReady);
        var failed = LuaManager.m_luaEnv;
        // The failed environment stays in place until the next Launch, which disposes it and
        // builds another.
        Assert.NotNull(failed);

        f.AddScript("start+startup", "ok = true");
        f.Manager.Launch();
        Assert.True(f.Manager.IsReady);
        Assert.True(failed!.IsDisposed);
        Assert.Equal(true, LuaManager.m_luaEnv!.GetGlobal("ok"));
    }

    [Fact]
    public void WithoutAnEnvironmentScriptCallsGiveNoneAndTheHookStillRuns()
    {
        Assert.Null(LuaManager.CallMethod("startup", "go"));
        Assert.Null(LuaManager.LoadString("return 1", "x"));
        Assert.Null(LuaManager.CallString("return 1", "x"));
        int calls = 0;
        // No launch has happened, so a C# hook must run from the frame loop without needing an
        // environment.
        LuaManager.UpdateEvent = (_, _) => calls++;
        f.Host.RunFrames(3);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// The value is delta times timeScale in milliseconds, cut and not rounded: 0.0169 s gives 16.9
    /// and so 16, and 0.02 s at half speed gives 10. At scale 0 the hook still runs, with 0.
    /// </summary>
    [Theory]
    [InlineData(0.0169f, 1f, 16)]
    [InlineData(0.02f, 0.5f, 10)]
    [InlineData(0.02f, 0f, 0)]
    public void TheHookGetsTheFrameTimeInTruncatedMilliseconds(float delta, float timeScale, int expected)
    {
        f.Host.FrameDelta = delta;
        Time.timeScale = timeScale;
        var deltas = new List<int>();
        LuaManager.UpdateEvent = (ms, _) => deltas.Add(ms);
        f.Host.RunFrames(2);
        Assert.Equal([expected, expected], deltas);
    }

    [Fact]
    public void AScriptSetsTheHookAndItIsCalledEveryFrame()
    {
        f.AddScript("start+startup", "seen = {} LuaManager.UpdateEvent = function(ms, state) seen[#seen + 1] = ms end");
        f.Manager.Launch();
        f.Host.RunFrames(2);
        Assert.Equal(2, ((LuaTable)LuaManager.m_luaEnv!.GetGlobal("seen")!).Length);
        // The fixture's default frame of 0.02 s arrives as 20, and a Lua integer comes back as a
        // long.
        Assert.Equal(20L, LuaManager.CallString("return seen[1]", "t")![0]);
    }

    [Fact]
    public void TheHousekeepingTickRunsAtMostOncePerSecondOfGameTime()
    {
        f.Host.FrameDelta = 0.1f;
        f.AddScript("start+startup", "");
        f.Manager.Launch();
        var env = LuaManager.m_luaEnv!;
        int baseline = env.ReferenceCount;
        DropHandles(50);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalizing the 50 handles does not lower the count by itself; the references are
        // released later, by the manager's tick.
        Assert.Equal(baseline + 50, env.ReferenceCount);

        Time.timeScale = 0f;
        // With timeScale at 0, thirty frames add no game time, so no tick comes due.
        f.Host.RunFrames(30);
        Assert.Equal(baseline + 50, env.ReferenceCount);

        Time.timeScale = 1f;
        // Nine frames of 0.1 s make 0.9 s, still short of a second; the three after them reach 1.2
        // s and let the tick run.
        f.Host.RunFrames(9);
        Assert.Equal(baseline + 50, env.ReferenceCount);
        f.Host.RunFrames(3);
        Assert.Equal(baseline, env.ReferenceCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("LuaManager.UpdateEvent = function() error('every frame') end")]
    public void TheBackKeyAsksThePlatformToExitWhateverTheFrameHookDoes(string? entry)
    {
        var bridge = new RecordingHostBridge();
        PlatformServices.HostBridge = bridge;
        try
        {
            if (entry is not null)
            {
                f.AddScript("start+startup", entry);
                f.Manager.Launch();
            }
            // The exit is asked for on release, not on press, so the first step must leave the
            // bridge without a call.
            f.Host.Input.KeyDown(KeyCode.Escape);
            f.Host.Step();
            Assert.Empty(bridge.CallsTo("onFinish"));
            f.Host.Input.KeyUp(KeyCode.Escape);
            f.Host.Step();
            Assert.Equal(2, Assert.Single(bridge.CallsTo("onFinish")).Args[^1]);
        }
        finally
        {
            PlatformServices.Reset();
        }
    }

    [Fact]
    public void DestroyingTheManagerShutsTheEnvironmentDown()
    {
        f.AddScript("start+startup", "LuaManager.UpdateEvent = function() end");
        f.Manager.Launch();
        var env = LuaManager.m_luaEnv!;
        Engine.Scene.EngineObject.Destroy(f.Manager);
        // The shutdown is checked after a step, which gives the host a frame to carry out the
        // destruction.
        f.Host.Step();
        Assert.True(env.IsDisposed);
        Assert.Null(LuaManager.m_luaEnv);
        Assert.Null(LuaManager.UpdateEvent);
        Assert.False(f.Manager.IsReady);
    }

    /// <summary>
    /// Kept out of line so that no returned handle lingers in the caller's stack frame, where it
    /// could survive the collection and spoil the count of 50.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropHandles(int n)
    {
        for (int i = 0; i < n; i++) LuaManager.CallString("return function() end", "garbage");
    }
}
