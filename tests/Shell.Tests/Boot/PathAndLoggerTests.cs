/*
 * Checks how PathUtil joins and builds paths and how the OrvLogger switches filter output. Both
 * classes keep static state, so the tests that change it save the old values first and put them
 * back in a finally block.
 */
using Engine.Hosting;
using Engine.Logging;

namespace Shell.Tests.Boot;

public class PathAndLoggerTests
{
    /// <summary>
    /// Only one leading separator is dropped: "a" and "//b" become "a", "/" and "/b", which gives
    /// "a//b". No slash is added after a colon or backslash, nor when either part is empty or null.
    /// </summary>
    [Theory]
    [InlineData("a/", "/b", "a/b")]
    [InlineData("a", "b", "a/b")]
    [InlineData("a:", "b", "a:b")]
    [InlineData("a", "//b", "a//b")]
    [InlineData("a\\", "\\b", "a\\b")]
    [InlineData("", "b", "b")]
    [InlineData(null, "b", "b")]
    [InlineData("a", "", "a")]
    [InlineData("a", null, "a")]
    public void PathCombine_drops_one_leading_separator_and_adds_one_slash(string? p1, string? p2, string expected) =>
        Assert.Equal(expected, PathUtil.PathCombine(p1, p2));

    [Fact]
    public void Writable_paths_are_built_from_the_data_directory_and_the_current_folder_names()
    {
        var saved = (Engine.Device.Application.persistentDataPath, PathUtil.encryResFolder);
        try
        {
            Engine.Device.Application.persistentDataPath = "/data/x";
            // The cached paths must be dropped after the data directory changes, here and again
            // after restoring it.
            PathUtil.ResetCache();
            Assert.Equal("file:////data/x/assets", PathUtil.WWWResPath);
            Assert.Equal("/data/x/assets/r81f0c7eb18cf", PathUtil.GetLoadABResPath());
            // The new folder name takes effect without another ResetCache.
            PathUtil.encryResFolder = "r2";
            Assert.EndsWith("/assets/r2", PathUtil.GetLoadABResPath());
            Assert.Equal("file:////data/x/assets/tab313f76089f", PathUtil.GetWWWTemPath());
        }
        finally
        {
            (Engine.Device.Application.persistentDataPath, PathUtil.encryResFolder) = saved;
            PathUtil.ResetCache();
        }
    }

    [Fact]
    public void Each_level_writes_only_while_its_switch_is_on_and_a_bad_format_fails_even_when_off()
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string t) => lines.Add(t);
        Log.Written += OnLog;
        var saved = (OrvLogger.enableMsg, OrvLogger.enableWarning, OrvLogger.enableError);
        try
        {
            (OrvLogger.enableMsg, OrvLogger.enableWarning, OrvLogger.enableError) = (false, false, true);
            OrvLogger.LogFormat("msg {0}", 1);
            OrvLogger.LogWarning("warn");
            OrvLogger.LogErrorFormat("err {0} {1}", "a", 2);
            OrvLogger.LogException(new InvalidOperationException("only the message"));
            Assert.Equal(["err a 2", "only the message"], lines);
            // Formatting comes before the switch is looked at: {1} has no argument, so this throws
            // although messages are off.
            Assert.Throws<FormatException>(() => OrvLogger.LogFormat("{1}", "one"));
        }
        finally
        {
            Log.Written -= OnLog;
            (OrvLogger.enableMsg, OrvLogger.enableWarning, OrvLogger.enableError) = saved;
        }
    }
}
