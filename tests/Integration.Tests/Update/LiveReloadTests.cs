/*
 * Runs the built Player as a child process with --watch, rewrites its startup script while it runs
 * and follows the outcome through the lines it prints. Output callbacks add to one list under a
 * lock, and Await polls that list for a line with a given prefix. Await searches the whole list,
 * so each version of the script must log a label of its own. The other test checks option parsing
 * without starting a process.
 */
using System.Diagnostics;

namespace Integration.Tests.Update;

/// <summary>--watch: an edited script restarts the game in place with the new code; one that does not compile leaves the game running.</summary>
public class LiveReloadTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("live-reload-").FullName;
    private string Content => Path.Combine(root, "content");
    private string Script => Path.Combine(Content, "scripts", "start", "startup.lua");

    /// <summary>
    /// The label goes unescaped into a Lua string, so it must hold no quote or backslash.
    /// </summary>
    private void WriteScript(string label) => File.WriteAllText(Script,
        "startup = startup or {}\nfunction startup.launch()\n  OrvLogger.enableMsg = true\n  OrvLogger.Log(\"reload: " + label + "\")\nend\nreturn startup\n");

    [Fact]
    public void An_edited_script_restarts_the_game_and_a_broken_one_is_logged_and_left_out()
    {
        // Must precede WriteScript, which does not create the scripts/start folder it writes to.
        Boot.BootFixture.WriteMinimalContent(Content, channelText: "");
        WriteScript("first");
        var lines = new List<string>();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(PlayerProcess.Folder, "Player.dll"), "--headless", "--no-services", "--watch",
                     "--content", Content, "--data-dir", Path.Combine(root, "data")])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        // Both streams are drained in the background, as a full pipe would block the Player.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Await("reload: first");
            WriteScript("second");
            Await("reload: second");

            File.WriteAllText(Script, "startup = {}\nfunction startup.launch(\n");
            Await("WATCH: scripts/start/startup.lua: does not compile: scripts/start/startup.lua:3:");
            Assert.False(p.HasExited);

            WriteScript("third");
            Await("reload: third");
            // Exactly three launches, first, second and third, show that the broken script did not
            // start the game again.
            lock (lines) Assert.Equal(3, lines.Count(l => l.StartsWith("reload: ", StringComparison.Ordinal)));
        }
        finally
        {
            // Reached after a failed assertion too, so the Player does not outlive the test and is
            // gone before Dispose deletes its folders.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        void Await(string start)
        {
            var limit = Stopwatch.StartNew();
            while (limit.Elapsed < TimeSpan.FromSeconds(30))
            {
                // Looked at before the exit check, so a line already printed counts even if the
                // Player has since ended.
                lock (lines) if (lines.Any(l => l.StartsWith(start, StringComparison.Ordinal))) return;
                Assert.False(p.HasExited, "the Player ended:\n" + string.Join("\n", lines));
                Thread.Sleep(20);
            }
            lock (lines) Assert.Fail($"no line '{start}' within 30 s:\n" + string.Join("\n", lines));
        }
    }

    [Fact]
    public void Watching_needs_a_content_folder()
    {
        var e = Assert.Throws<Player.PlayerOptionsException>(() => Player.PlayerOptions.Parse(["--watch", "--headless"]));
        Assert.Equal("--watch needs --content DIR: the content folder to watch", e.Message);
        Assert.True(Player.PlayerOptions.Parse(["--watch", "--content", "x"]).Watch);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
