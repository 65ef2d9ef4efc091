/*
 * Follows crash reporting from the script-facing calls to the reporter behind PlatformServices.
 * Starting is deferred: the call sets up an agent component, and the reporter starts when the host
 * steps. Exceptions and user ids go straight through. Two tests use the recording reporter of the
 * base class, and the last writes a real log to a temporary folder.
 */
using Engine.Json;
using Engine.Scene;

namespace Shell.Tests.Sdk;

public class CrashReportTests : SdkTestBase
{
    [Fact]
    public void Crash_reporting_starts_with_the_android_key_and_channel_when_the_engine_starts_its_component()
    {
        SdkScript.OnCrashReporterStart("ios-key", "android-key", "ch7");
        Assert.Empty(Crashes.Starts);

        Host.Step();
        Assert.Equal([("android-key", "ch7")], Crashes.Starts);

        // A second start updates the existing agent's key and channel instead of adding another
        // agent.
        SdkScript.OnCrashReporterStart("i", "a2", "c2");
        Host.Step();
        var agents = Host.Loop.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<CrashReportAgent>(true)).ToArray();
        var agent = Assert.Single(agents);
        Assert.True(agent.node.SurvivesSceneLoad);
        Assert.Equal(CrashReportAgent.NodeName, agent.node.name);
        Assert.Equal(("a2", "c2"), (agent.appKey, agent.channelId));
    }

    [Fact]
    public void Script_exceptions_and_user_ids_are_reported_unless_empty()
    {
        // Empty texts and ids are dropped, so just the later two calls leave a trace.
        CUtil.LuaException("");
        CUtil.SetUserIdentifier("");
        CUtil.LuaException("attempt to index a nil value");
        CUtil.SetUserIdentifier("player-8");

        Assert.Equal([("Lua_EX", "attempt to index a nil value", "lua")], Crashes.Reports);
        Assert.Equal(["player-8"], Crashes.Users);
    }

    [Fact]
    public void The_crash_log_keeps_the_start_the_exceptions_and_the_user()
    {
        string folder = Directory.CreateTempSubdirectory("crash-").FullName;
        try
        {
            var reporter = new CrashLogReporter(folder);
            PlatformServices.CrashReporter = reporter;

            SdkScript.OnCrashReporterStart("", "akey", "ch");
            Host.Step();
            CUtil.SetUserIdentifier("u1");
            CUtil.LuaException("boom\nstack traceback:\n\t[C]: in ?");

            // The log holds one JSON object per line. The traceback's line breaks are escaped
            // inside its string, so they do not split the record.
            var lines = File.ReadAllLines(Path.Combine(folder, "crash", "crash.log")).Select(JsonNode.Parse).ToArray();
            Assert.Equal(["start", "user", "exception"], lines.Select(l => l["kind"].ToString()));
            Assert.Equal(("akey", "ch"), (lines[0]["appKey"].ToString(), lines[0]["channel"].ToString()));
            var report = lines[2];
            // The exception carries "u1" because the user was set before it was reported.
            Assert.Equal(("Lua_EX", "lua", "u1"), (report["title"].ToString(), report["language"].ToString(), report["user"].ToString()));
            Assert.Equal("boom\nstack traceback:\n\t[C]: in ?", report["text"].ToString());
        }
        finally { Directory.Delete(folder, true); }
    }
}
