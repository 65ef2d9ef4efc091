using System.Diagnostics;

namespace StartupBench;

/// <summary>Runs a child until it prints a line, timing it, and reads its peak resident memory.</summary>
internal static class Children
{
    public readonly record struct Result(double Milliseconds, double PeakMiB);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Time from start to the first line containing <paramref name="timedLine"/>; the peak memory is read when
    /// <paramref name="settledLine"/> appears (or half a second after the timed line when none is given).
    /// </summary>
    public static Result Run(ProcessStartInfo start, string timedLine, string? settledLine, string workDir)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = workDir;
        var timed = new TaskCompletionSource<double>();
        var settled = new TaskCompletionSource();
        var clock = Stopwatch.StartNew();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.Contains(timedLine, StringComparison.Ordinal)) timed.TrySetResult(clock.Elapsed.TotalMilliseconds);
            if (settledLine is not null && e.Data.Contains(settledLine, StringComparison.Ordinal)) settled.TrySetResult();
        };
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            if (!timed.Task.Wait(Limit)) throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} never printed '{timedLine}'");
            if (settledLine is null) Thread.Sleep(500);
            else if (!settled.Task.Wait(Limit)) throw new TimeoutException($"never printed '{settledLine}'");
            return new Result(timed.Task.Result, PeakMiB(child.Id));
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }

    /// <summary>Runs a child until it exits by itself.</summary>
    public static void RunToEnd(ProcessStartInfo start, string workDir)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = workDir;
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not end");
        }
        if (child.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', start.ArgumentList)} exited with {child.ExitCode}");
    }

    // VmHWM: the high-water mark of the resident set.
    private static double PeakMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
        throw new InvalidOperationException("no VmHWM in /proc status");
    }
}
