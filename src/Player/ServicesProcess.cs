using System.Diagnostics;
using DevServers;
using Engine.Logging;

namespace Player;

/// <summary>
/// The local services run by the services program beside the Player ("all" of them), in a process of its own. It
/// stops when its standard input closes: when this is disposed, or when the Player dies.
/// </summary>
internal sealed class ServicesProcess : LocalServices.IRunning
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30), StopLimit = TimeSpan.FromSeconds(3);

    private readonly Process process;

    private ServicesProcess(Process process, string baseUrl, string filesUrl, int tcpPort)
    {
        this.process = process;
        BaseUrl = baseUrl;
        FilesUrl = filesUrl;
        TcpPort = tcpPort;
    }

    public string BaseUrl { get; }
    public string FilesUrl { get; }
    public int TcpPort { get; }

    /// <summary>Starts the process and waits until it says where the services listen.</summary>
    public static ServicesProcess Start(string updateFolder, string voiceFolder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "DevServers.dll"), "all", "--port", "0", "--tcp-port", "0",
                     "--root", updateFolder, "--voice", voiceFolder, "--until-input-ends" })
            start.ArgumentList.Add(a);
        // A diagnostics tool that started the Player (a trace, a profiler) hands its port on to the processes the
        // Player starts, usually told to wait for the tool: the services would wait for ever and never be ready.
        start.Environment.Remove("DOTNET_DiagnosticPorts");
        start.Environment.Remove("DOTNET_DefaultDiagnosticPortSuspend");
        var process = Process.Start(start) ?? throw new InvalidOperationException("the services program did not start");
        try
        {
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Log.Warning($"SERVICES: {e.Data}"); };
            process.BeginErrorReadLine();
            var ready = WaitForReady(process);
            Log.Info($"PLAYER: the local services run as process {process.Id}");
            // The rest is the services' request log: read so that the process never blocks on a full pipe.
            _ = Task.Run(() => process.StandardOutput.BaseStream.CopyToAsync(Stream.Null));
            return ready;
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    // "services ready: HTTP-BASE FILES-URL TCP-PORT"
    private static ServicesProcess WaitForReady(Process process)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var reading = process.StandardOutput.ReadLineAsync();
            if (!reading.Wait(StartLimit - clock.Elapsed))
                throw new TimeoutException($"the services program did not say it was ready within {StartLimit.TotalSeconds:F0} s");
            if (reading.Result is not { } line)
                throw new InvalidOperationException($"the services program ended before it was ready (exit code {(process.WaitForExit(1000) ? process.ExitCode : -1)})");
            if (!line.StartsWith(AllCommand.ReadyLine, StringComparison.Ordinal)) continue;
            var parts = line[AllCommand.ReadyLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !int.TryParse(parts[2], out int tcpPort))
                throw new InvalidOperationException($"the services program's ready line is not understood: '{line}'");
            return new ServicesProcess(process, parts[0], parts[1], tcpPort);
        }
    }

    // The host that runs this program runs the services too; a Player started by its own launcher finds it on the PATH.
    private static string DotnetHost() =>
        Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";

    public void Dispose() => Stop(process);

    private static void Stop(Process process)
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(StopLimit)) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        finally { process.Dispose(); }
    }
}
