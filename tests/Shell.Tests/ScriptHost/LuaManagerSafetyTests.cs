/*
 * Runs misbehaving Lua entry scripts on a headless host and checks what the manager refuses. A
 * test registers its script through the fixture first, because Launch is what loads and runs it.
 * The manager's state is static, so Dispose has to undo what a test changed there.
 */
using Engine.Device;
using Engine.Logging;
using LuaBinding;

namespace Shell.Tests.ScriptHost;

/// <summary>What a failing or hostile script must not be able to do to the manager and the process.</summary>
public class LuaManagerSafetyTests : IDisposable
{
    private readonly ScriptHostFixture f = new();

    public void Dispose()
    {
        f.Dispose();
        // The fixture restores the hook, the script source and the raycast, but not this static
        // flag; left on, it would leak into later tests.
        LuaManager.UnsafeScripts = false;
    }

    [Theory]
    [InlineData("LuaManager.mIns:Launch() launched = true", true)]
    [InlineData("LuaManager.UpdateEvent = function() LuaManager.mIns:Launch() end error('entry fails')", false)]
    public void ALaunchFromARunningScriptIsRefusedWithALoggedError(string entry, bool ready)
    {
        var errors = new List<string>();
        void Collect(LogLevel level, string text)
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(text);
        }
        Log.Written += Collect;
        try
        {
            f.AddScript("start+startup", entry);
            // Recorded rather than asserted, as the second row's entry script raises an error and
            // fails the launch.
            var first = Record.Exception(f.Manager.Launch);
            var env = LuaManager.m_luaEnv!;
            // In the second row the refused launch comes from here: the hook was set before the
            // error, so the frames still run it.
            f.Host.RunFrames(2);
            Assert.Equal(ready, first is null);
            Assert.Equal(ready, f.Manager.IsReady);
            Assert.Same(env, LuaManager.m_luaEnv);
            Assert.False(env.IsDisposed);
            lock (errors) Assert.Contains(errors, e => e.Contains("LUA: Launch refused: the Lua environment is running a script"));
        }
        finally
        {
            Log.Written -= Collect;
        }
    }

    [Fact]
    public void ScriptCallsFromAnotherThreadAreRefused()
    {
        f.AddScript("start+startup", "startup = { go = function() return 1 end }");
        f.Manager.Launch();
        // One slot per call: an exception left uncaught on a raw thread would end the test
        // process.
        var failures = new Exception?[3];
        var t = new Thread(() =>
        {
            failures[0] = Record.Exception(() => LuaManager.CallMethod("startup", "go"));
            failures[1] = Record.Exception(() => LuaManager.CallString("return 1", "t"));
            failures[2] = Record.Exception(() => LuaManager.LoadString("return 1", "t"));
        });
        t.Start();
        t.Join();
        Assert.All(failures, e => Assert.IsType<InvalidOperationException>(e));
        Assert.Equal(new object?[] { 1L }, LuaManager.CallMethod("startup", "go"));
    }

    [Theory]
    [InlineData(false, "nil")]
    [InlineData(true, "function")]
    public void ScriptFilesStayInsideTheDataFoldersUnlessUnsafeScriptsAreAsked(bool unsafeScripts, string shell)
    {
        LuaManager.UnsafeScripts = unsafeScripts;
        var inside = Path.Combine(Application.persistentDataPath, "script-file.txt");
        var outside = Path.Combine(Path.GetTempPath(), $"script-outside-{Guid.NewGuid():N}.txt");
        // Writes and reads back the inside file, then tries the outside one; g stays nil when the
        // open is refused.
        f.AddScript("start+startup", $"local INSIDE, OUTSIDE = {Quote(inside)}, {Quote(outside)} " +
            "local f = assert(io.open(INSIDE, 'w')) f:write('kept') f:close() written = io.open(INSIDE):read('a') " +
            "local g = io.open(OUTSIDE, 'w') if g then g:close() os.remove(OUTSIDE) end opened = g ~= nil shell = type(os.execute)");
        f.Manager.Launch();
        Assert.Equal(new object?[] { "kept", unsafeScripts, shell }, LuaManager.CallString("return written, opened, shell", "t"));
        Assert.False(File.Exists(outside));
    }

    /// <summary>
    /// Backslashes are doubled first; the other way round, the backslash added before a quote would
    /// be doubled too. For example, C:\it's becomes 'C:\\it\'s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("\\", "\\\\").Replace("'", "\\'") + "'";
}
