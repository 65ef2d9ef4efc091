/*
 * Checks that settings survive a process killed without warning. Twenty child processes run in
 * turn on one data folder; each prints what it found, sets new values, and is killed a second
 * later.
 */
using Shell.Tests.Resources;

namespace Shell.Tests.Prefs;

public class KilledPrefsTests : IDisposable
{
    private readonly DataFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void A_preference_and_a_language_set_a_second_before_a_SIGKILL_are_read_back_by_the_next_process()
    {
        const int runs = 20;
        for (int run = 1; run <= runs; run++)
        {
            using var child = ChildProcess.Start("prefs-set-and-run", folders.Writable, "gold", run.ToString());
            // The first child finds nothing and prints -1; the fifth, say, must print the 4 set by
            // the one before it.
            string expected = run == 1 ? "gold=-1 language=-1" : $"gold={run - 1} language={run - 1}";
            Assert.Equal(expected, child.StandardOutput.ReadLine());
            Assert.Equal("set", child.StandardOutput.ReadLine());
            Thread.Sleep(1000);
            child.Kill(); // SIGKILL: no quit hook runs
            Assert.True(child.WaitForExit(5000));
        }

        Assert.Equal($"gold={runs}\n", ChildProcess.Run("prefs-read", folders.Writable, "gold").Replace("\r", ""));
    }
}
