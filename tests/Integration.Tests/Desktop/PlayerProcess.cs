using System.Diagnostics;

namespace Integration.Tests.Desktop;

/// <summary>Runs the built Player (beside the tests) as its own process and collects what it printed.</summary>
internal static class PlayerProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan limit, params string[] args) => Run(limit, new Dictionary<string, string>(), args);

    /// <summary>Runs with <paramref name="environment"/> laid over this process's variables.</summary>
    public static Result Run(TimeSpan limit, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The Player did not finish within {limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// A content folder under <paramref name="folder"/> whose start-up script's launch runs <paramref name="launch"/>
    /// (with the logger on); returns its path.
    /// </summary>
    public static string ScriptContent(string folder, string launch)
    {
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scripts", "start"));
        File.WriteAllText(Path.Combine(content, "pack.json"), """{ "ver": 7, "lanstr": "en" }""");
        File.WriteAllText(Path.Combine(content, "scripts", "start", "startup.lua"),
            $"startup = {{}}\nfunction startup.launch()\n  OrvLogger.enableMsg = true\n{launch}\nend\nreturn startup\n");
        return content;
    }

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "player-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("The repository root (with Shell.sln) is not above the test folder");
    }
}

/// <summary>A test that needs an X display; skipped without one (CI runs the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: set DISPLAY (for example, run the tests under xvfb-run)";
    }
}
