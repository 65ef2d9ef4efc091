/*
 * Starts a headless Player with its local services and checks how both processes end when the
 * Player is signalled or killed. StartPlayer writes a start-up script, launches the Player and
 * returns only after the script has printed its ready line, so the quit hook is set before a
 * signal goes out. Ends then watches the services' process by its number. The checks rely on
 * libc's kill and on /proc, so they need Linux.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine.Json;

namespace Integration.Tests.Desktop;

public sealed partial class PlayerSignalTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure. Process.Kill can't stand in for it, as
    /// that ends the process outright and leaves no chance to run quit hooks.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    // The local services run (the default), so the web host's own signal handling is in play too.
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task A_termination_signal_quits_cleanly_with_the_quit_hooks_and_the_preferences_saved(int signal)
    {
        var (player, services) = StartPlayer();
        using var _ = player;
        // Read while the Player quits, so that a full error pipe can't block it.
        var errors = player.StandardError.ReadToEndAsync();

        Assert.Equal(0, SendSignal(player.Id, signal));
        bool ended = player.WaitForExit(TimeSpan.FromSeconds(20));
        if (!ended) player.Kill(entireProcessTree: true);

        Assert.True(ended, "the Player ignored the signal");
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}: {await errors}");
        var prefs = JsonNode.Parse(File.ReadAllBytes(Path.Combine(folder, "data", "prefs.json")));
        // The value is in the file only if the hook ran before the preferences were last saved.
        Assert.Equal(1, (int)prefs["int"]["quit_hook"]);
        Assert.True(Ends(services), "the services process outlived the Player");
    }

    // The services' process reads its input until the Player's end closes it, however the Player ends.
    [Fact]
    public void The_local_services_process_ends_with_a_killed_player()
    {
        var (player, services) = StartPlayer();
        using var _ = player;
        // Kills the Player alone, not its tree, so the services have to end by themselves.
        player.Kill();
        Assert.True(player.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.True(Ends(services), "the services process outlived the killed Player");
    }

    private (Process player, int services) StartPlayer()
    {
        var content = PlayerProcess.ScriptContent(folder, """
              AppManager.mIns.OnAppQuit = function() DataUtil.SetInt("quit_hook", 1) end
              OrvLogger.Log("ready, services at " .. LocalServices.httpBase)
            """);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Player.dll"), "--headless", "--content", content, "--data-dir", Path.Combine(folder, "data") })
            start.ArgumentList.Add(a);
        var player = Process.Start(start)!;
        int services = 0;
        string? line;
        // Reads up to the ready line and picks up the services' process number on the way; a null
        // line means the Player closed its output too early.
        while ((line = player.StandardOutput.ReadLine()) is not null && !line.StartsWith("ready, services at http", StringComparison.Ordinal))
            if (ServicesLine().Match(line) is { Success: true } m) services = int.Parse(m.Groups[1].Value);
        Assert.NotNull(line);
        Assert.NotEqual(0, services);
        // The rest of the output is read so that the Player never blocks on a full pipe.
        _ = player.StandardOutput.ReadToEndAsync();
        return (player, services);
    }

    private static bool Ends(int pid)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(50))
            if (!Directory.Exists($"/proc/{pid}")) return true;
        return false;
    }

    [GeneratedRegex(@"local services run as process (\d+)")]
    private static partial Regex ServicesLine();
}
