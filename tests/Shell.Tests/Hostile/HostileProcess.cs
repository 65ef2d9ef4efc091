using System.Diagnostics;

namespace Shell.Tests.Hostile;

/// <summary>Runs the hostile-input helper as a second process, so a crash or a hang fails one test only.</summary>
internal static class HostileProcess
{
    public sealed record Outcome(int ExitCode, string[] Faults, string Output, string LastStep);

    public static Outcome Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HostileChild.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the helper process did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            process.WaitForExit();
        }
        var stderr = errors.Result;
        // The helper names each step on stderr before it starts: after a crash or a hang, the last one is the culprit.
        var last = stderr.Split('\n').LastOrDefault(l => l.StartsWith("calling ", StringComparison.Ordinal)) ?? "(before the first step)";
        var lines = output.Result.Split('\n');
        return new Outcome(process.HasExited ? process.ExitCode : -1, lines.Where(l => l.StartsWith("FAULT ", StringComparison.Ordinal)).ToArray(), output.Result, last);
    }
}
