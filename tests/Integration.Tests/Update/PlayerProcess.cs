using System.Diagnostics;

namespace Integration.Tests.Update;

/// <summary>The built Player (beside its packaged sample and the served next version) run headless as a child process.</summary>
internal static class PlayerProcess
{
    /// <summary>The Player's own output folder of the configuration these tests were built in.</summary>
    public static string Folder
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = Path.GetDirectoryName(Boot.BootFixture.SampleContent)!;
            return Path.Combine(root, "..", "src", "Player", "bin", configuration, framework);
        }
    }

    /// <summary>
    /// Runs the Player until a line of its output satisfies <paramref name="stopAt"/> (then kills it) or until it
    /// exits; returns every line it wrote. Fails after <paramref name="limit"/>.
    /// </summary>
    public static List<string> Run(string dataDir, Func<string, bool> stopAt, TimeSpan limit, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(Folder, "Player.dll"), "--headless", "--data-dir", dataDir, .. extra])
            start.ArgumentList.Add(a);
        var lines = new List<string>();
        using var p = Process.Start(start)!;
        var stopped = new TaskCompletionSource();
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (stopAt(e.Data)) stopped.TrySetResult();
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var ended = Task.WhenAny(stopped.Task, p.WaitForExitAsync()).Wait(limit);
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (lines)
        {
            Assert.True(ended, $"the Player neither reached the point nor ended within {limit}:\n" + string.Join("\n", lines));
            return [.. lines];
        }
    }
}
