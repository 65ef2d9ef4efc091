using DevServers.Http;
using DevServers.Tcp;
using Engine.Logging;

namespace Player;

/// <summary>
/// The local game services the sample plays against, started in-process on loopback, and their addresses
/// as the sample's scripts read them (exported to scripts as <c>LocalServices</c>). They start on a worker
/// thread while the window opens; reading an address waits for the start to finish.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private static Task<Running?>? starting;
    private readonly Task<Running?> start;

    private LocalServices(Task<Running?> start) => this.start = start;

    /// <summary>Base URL of the HTTP game services, "" when they are not running.</summary>
    public static string httpBase => Current()?.Http.BaseUrl ?? "";

    /// <summary>Folder URL of the resource downloads.</summary>
    public static string filesBase => Current()?.Http.FilesUrl ?? "";

    /// <summary>Query the sample appends to each resource download ("fault=short&amp;times=1"), for the file server's fault injection.</summary>
    public static string filesQuery { get; set; } = "";

    /// <summary>Address of the TCP game server; port 0 when it is not running.</summary>
    public static string tcpHost => Current() is null ? "" : "127.0.0.1";
    public static int tcpPort => Current()?.Tcp.Port ?? 0;

    /// <summary>Starts the services on a worker thread; <paramref name="updateFolder"/> is what the file server serves.</summary>
    public static LocalServices Start(string updateFolder, string dataFolder)
    {
        var start = Task.Run(() => Launch(updateFolder, dataFolder));
        starting = start;
        return new LocalServices(start);
    }

    private static Running? Launch(string updateFolder, string dataFolder)
    {
        TcpGameServer? tcp = null;
        try
        {
            tcp = new TcpGameServer().Start();
            var http = HttpServices.Start(new HttpServicesOptions
            {
                FilesRoot = updateFolder,
                VoiceFolder = Path.Combine(dataFolder, "dev-voice"),
                TcpServer = $"127.0.0.1:{tcp.Port}",
            });
            UrlModelSettings.serviceBase = http.BaseUrl;
            Log.Info($"PLAYER: local services: HTTP {http.BaseUrl}, TCP 127.0.0.1:{tcp.Port}");
            return new Running(tcp, http);
        }
        catch (Exception e)
        {
            tcp?.Dispose();
            Log.Error($"PLAYER: the local services could not start ({e.Message}); the game runs without them");
            return null;
        }
    }

    private static Running? Current() => starting?.GetAwaiter().GetResult();

    public void Dispose()
    {
        if (ReferenceEquals(starting, start)) starting = null;
        if (start.GetAwaiter().GetResult() is { } running)
        {
            UrlModelSettings.serviceBase = "";
            running.Http.Dispose();
            running.Tcp.Dispose();
        }
    }

    private sealed record Running(TcpGameServer Tcp, HttpServices Http);
}
