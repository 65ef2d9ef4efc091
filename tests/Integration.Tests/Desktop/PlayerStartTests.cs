/*
 * Checks two effects of starting the Player on a data folder: unfinished writes from an earlier
 * run are removed, and a start-up compilation record is written. The first test plants files, runs
 * the Player to its end and looks at what is left. The second needs the Player still running while
 * it polls for the record, so it starts the process itself instead of using PlayerProcess.Run,
 * which waits for the exit.
 */
namespace Integration.Tests.Desktop;

public sealed class PlayerStartTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_start_removes_the_unfinished_writes_a_killed_run_left_in_the_data_folder_and_nothing_else()
    {
        string data = Path.Combine(folder, "data");
        string hex = Guid.NewGuid().ToString("N");
        // These end in a dot, 32 hexadecimal digits and .writing; they lie at the top and in
        // subfolders, with differing names before the digits.
        string[] leftovers = [$"prefs.json.{hex}.writing", $"assets/r81f0c7eb18cf/z6f00b5c2804cf9f5a727a5367e2f3de.dat.{hex}.writing", $"assets/notes.txt.{hex}.writing"];
        // Near misses that must stay: no digits, something after .writing, and a plain data file.
        string[] kept = ["notes.writing", $"assets/x.{hex}.writing.bak", "assets/r81f0c7eb18cf/a.dat"];
        foreach (var name in leftovers.Concat(kept))
        {
            var path = Path.Combine(data, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "half");
        }
        // Has the form of a leftover but lies beside the data folder, so the removal must not
        // reach it.
        string outside = Path.Combine(folder, $"other.{hex}.writing");
        File.WriteAllText(outside, "not ours");

        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--no-services", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        foreach (var name in leftovers) Assert.False(File.Exists(Path.Combine(data, name)), name);
        foreach (var name in kept) Assert.True(File.Exists(Path.Combine(data, name)), name);
        Assert.True(File.Exists(outside));
    }

    // The record covers the boot alone: a windowed start writes it once the scripts run, not when the Player ends
    // (so a killed run leaves one too).
    [DisplayFact]
    public void The_start_up_compilation_record_is_written_when_the_scripts_start()
    {
        if (Environment.ProcessorCount < 2) return; // the runtime records nothing on one core
        var content = PlayerProcess.ScriptContent(folder, """OrvLogger.Log("scripts running")""");
        string record = Path.Combine(folder, "data", "cache", "startup.jitprofile");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Player.dll"), "--no-services", "--content", content, "--data-dir", Path.Combine(folder, "data") })
            start.ArgumentList.Add(a);
        using var player = System.Diagnostics.Process.Start(start)!;
        try
        {
            _ = player.StandardError.ReadToEndAsync();
            string? line;
            // Stops at the script's own line; null means the Player ended before its scripts ran.
            while ((line = player.StandardOutput.ReadLine()) is not null && !line.Contains("scripts running", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            _ = player.StandardOutput.ReadToEndAsync();
            for (var clock = System.Diagnostics.Stopwatch.StartNew(); !File.Exists(record) && clock.Elapsed < TimeSpan.FromSeconds(15);) Thread.Sleep(50);
            // A Player that had ended could have written the record on its way out, which would
            // not show that the boot writes it.
            Assert.False(player.HasExited, "the Player ended by itself");
            Assert.True(File.Exists(record), "no start-up compilation record while the Player still runs");
        }
        finally { player.Kill(entireProcessTree: true); }
    }
}
