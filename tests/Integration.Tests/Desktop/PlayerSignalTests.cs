using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Json;

namespace Integration.Tests.Desktop;

public sealed partial class PlayerSignalTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    // The local services run (the default), so the web host's own signal handling is in play too.
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task A_termination_signal_quits_cleanly_with_the_quit_hooks_and_the_preferences_saved(int signal)
    {
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scripts", "start"));
        File.WriteAllText(Path.Combine(content, "pack.json"), """{ "ver": 7, "lanstr": "en" }""");
        File.WriteAllText(Path.Combine(content, "scripts", "start", "startup.lua"), """
            startup = {}
            function startup.launch()
              OrvLogger.enableMsg = true
              AppManager.mIns.OnAppQuit = function() DataUtil.SetInt("quit_hook", 1) end
              OrvLogger.Log("ready, services at " .. LocalServices.httpBase)
            end
            return startup
            """);
        string data = Path.Combine(folder, "data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Player.dll"), "--headless", "--content", content, "--data-dir", data })
            start.ArgumentList.Add(a);
        using var player = Process.Start(start)!;
        var errors = player.StandardError.ReadToEndAsync();
        string? line;
        while ((line = player.StandardOutput.ReadLine()) is not null && !line.StartsWith("ready, services at http", StringComparison.Ordinal)) { }
        Assert.NotNull(line);

        Assert.Equal(0, SendSignal(player.Id, signal));
        bool ended = player.WaitForExit(TimeSpan.FromSeconds(20));
        if (!ended) player.Kill(entireProcessTree: true);

        Assert.True(ended, "the Player ignored the signal");
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}: {await errors}");
        var prefs = JsonNode.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        Assert.Equal(1, (int)prefs["int"]["quit_hook"]);
    }
}
