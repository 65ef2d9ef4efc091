/*
 * Checks the C# surface that ScriptExports opens to Lua. Each test starts a headless host,
 * registers the exports in a fresh LuaEnv, runs a Lua chunk and, where values come back, compares
 * them with C# expectations. The host is declared before the environment, so the using
 * declarations dispose the environment first. Together the tests cover calls and constructors, the
 * member lists, value types, and managers reached through mIns.
 */
using Engine.Hosting;
using LuaBinding;

namespace Shell.Tests.ScriptHost;

public class ScriptExportsTests
{
    [Fact]
    public void Every_listed_member_exists_and_scripts_reach_the_exported_classes()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        var result = env.DoString("""
            local j = LuaJson()
            j:AddElement("ver", 5)
            j:SetJson("name", "a\"b")
            local md5 = FileUtility.GetMD5ForString("")
            local joined = PathUtil.PathCombine("a/", "/b")
            local enc = HttpManager.GetEncryStr("a b", false)
            DataUtil.SetInt("script-key", 7)
            return j:ToLuaStr(), md5, joined, enc, DataUtil.GetInt("script-key", 0), AppManager.loginCount
            """);
        // AddElement writes the number bare, while SetJson quotes its text and escapes the inner
        // quote. Elements keep the order in which they were added.
        Assert.Equal("{\"ver\":5,\"name\":\"a\\\"b\"}", result[0]);
        Assert.Equal("", result[1]);
        Assert.Equal("a/b", result[2]);
        Assert.Equal(HttpManager.GetEncryStr("a b", false), result[3]);
        // Converted first, so the test does not depend on which numeric type the binding boxes.
        Assert.Equal(7L, Convert.ToInt64(result[4]));
        Assert.Equal(1L, Convert.ToInt64(result[5]));
    }

    // The classes export on first use: walking each table is that use, and a listed member a class lacks fails it.
    [Fact]
    public void Every_exported_class_exports_with_every_listed_member()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        // Failures are gathered instead of thrown, so one run names every class that does not
        // export.
        var failed = new List<string>();
        foreach (var type in ScriptExports.ExportedTypes)
        {
            try { env.DoString($"for _ in pairs({type.Name}) do end"); }
            catch (LuaScriptException e) { failed.Add(e.Message); }
        }
        Assert.Empty(failed);
    }

    [Fact]
    public void Vectors_and_colours_cross_as_values()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        var result = env.DoString("""
            DataUtil.SetVector3("script-vector", Vector3(1.5, -2, 3))
            local v = DataUtil.GetVector3("script-vector")
            return tostring(v), v.x + v.y + v.z, tostring(Color(1, 0.5, 0)), tostring(DataUtil.GetVector3("no-such-vector"))
            """);
        // The sum is 1.5 - 2 + 3 = 2.5. A colour given three parts gets alpha 1, and a vector key
        // that was not stored reads as zeros.
        Assert.Equal(new object?[] { "Vector3(1.5, -2, 3)", 2.5, "Color(1, 0.5, 0, 1)", "Vector3(0, 0, 0)" }, result);
    }

    [Fact]
    public void Inherited_members_and_parameters_scripts_could_not_pass_before()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        // The managers must exist before the chunk runs, because it reads them through mIns.
        var bundles = ManagerCenter.AddManager<AssetBundleManager>();
        var sockets = ManagerCenter.AddManager<SocketManager>();
        var node = new Engine.Scene.Node("script-node");
        env.SetGlobal("node", node);
        var logged = new List<string>();
        void Collect(Engine.Logging.LogLevel level, string text) { lock (logged) logged.Add(text); }
        Engine.Logging.Log.Written += Collect;
        try
        {
            // pcall returns false and then the message, so select(2, ...) keeps the message.
            // enableError is switched on first, since the logged exceptions are checked below.
            var result = env.DoString("""
                OrvLogger.enableError = true
                local added = ExtraUtil.AddComponent(node, "LuaBehaviour")
                local found = ExtraUtil.GetComponent(node, "LuaBehaviour")
                OrvLogger.LogException("script failure")
                OrvLogger.LogException({ code = 3 })
                local bad = select(2, pcall(ExtraUtil.AddComponent, node, "NoSuchComponent"))
                return AssetBundleManager.mIns, SocketManager.mIns, added, found == added,
                  FileUtility.CheckHasEndsWith("a.lua", { ".txt", ".lua" }), FileUtility.CheckHasEndsWith("a.lua", { ".txt" }), bad,
                  SocketManager.mIns.Awake
                """);
            Assert.Same(bundles, result[0]);
            Assert.Same(sockets, result[1]);
            Assert.Null(result[7]); // the inherited engine hook is not exported
            Assert.IsType<LuaBehaviour>(result[2]);
            // Slots 3 to 5: the component found is the one added, ".lua" matches the second listed
            // ending, and a list with just ".txt" does not match.
            Assert.Equal(new object?[] { true, true, false }, result[3..6]);
            Assert.Contains("'NoSuchComponent', which names no type here", (string)result[6]!);
            lock (logged)
            {
                Assert.Contains(logged, l => l.Contains("script failure"));
                // An error value that is a table has no text of its own, so the log names its
                // kind.
                Assert.Contains(logged, l => l.Contains("Lua error (table value)"));
            }
        }
        finally
        {
            Engine.Logging.Log.Written -= Collect;
            // Both the log subscription and this flag are static and would outlive the test.
            OrvLogger.enableError = false;
        }
    }
}
