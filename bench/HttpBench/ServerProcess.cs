using System.Diagnostics;
using DevServers.Http;

namespace HttpBench;

/// <summary>
/// The local HTTP services in a process of their own, as a game's server is: its threads, collections and
/// wake-ups then no longer keep the measured process's thread pool busy for it.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, string filesUrl)
    {
        this.process = process;
        FilesUrl = filesUrl;
    }

    public string FilesUrl { get; }

    /// <summary>Starts the services' command on a free port and waits until they print their addresses.</summary>
    public static ServerProcess Start(string filesRoot)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { typeof(HttpServices).Assembly.Location, "http", "--root", filesRoot, "--no-faults" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The HTTP services' process did not start");
        // The address line reads "files <url>/files/<path>  (...)".
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words is ["files", var url, ..] && url.EndsWith("/<path>", StringComparison.Ordinal))
                return new ServerProcess(process, url[..^"/<path>".Length]);
        }
        if (!process.WaitForExit(5000)) process.Kill();
        process.WaitForExit();
        throw new InvalidOperationException($"The HTTP services' process ended without printing its files address (exit code {process.ExitCode})");
    }

    public void Dispose()
    {
        process.Kill();
        process.WaitForExit();
        process.Dispose();
    }
}
