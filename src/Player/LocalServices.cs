using DevServers.Http;
using DevServers.Tcp;
using Engine.Logging;

namespace Player;

/// <summary>
/// The local game services the sample plays against, started in-process on loopback, and their addresses
/// as the sample's scripts read them (exported to scripts as <c>LocalServices</c>).
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly HttpServices http;
    private readonly TcpGameServer tcp;

    /// <summary>Base URL of the HTTP game services, "" when they are not running.</summary>
    public static string httpBase { get; private set; } = "";

    /// <summary>Folder URL of the resource downloads.</summary>
    public static string filesBase { get; private set; } = "";

    /// <summary>Query the sample appends to each resource download ("fault=short&amp;times=1"), for the file server's fault injection.</summary>
    public static string filesQuery { get; set; } = "";

    /// <summary>Address of the TCP game server; port 0 when it is not running.</summary>
    public static string tcpHost { get; private set; } = "";
    public static int tcpPort { get; private set; }

    private LocalServices(TcpGameServer tcp, HttpServices http)
    {
        this.tcp = tcp;
        this.http = http;
    }

    /// <summary>Starts the services; <paramref name="updateFolder"/> is what the file server serves.</summary>
    public static LocalServices Start(string updateFolder, string dataFolder)
    {
        var tcp = new TcpGameServer().Start();
        var http = HttpServices.Start(new HttpServicesOptions
        {
            FilesRoot = updateFolder,
            VoiceFolder = Path.Combine(dataFolder, "dev-voice"),
            TcpServer = $"127.0.0.1:{tcp.Port}",
        });
        (tcpHost, tcpPort) = ("127.0.0.1", tcp.Port);
        httpBase = http.BaseUrl;
        filesBase = http.FilesUrl;
        Log.Info($"PLAYER: local services: HTTP {http.BaseUrl}, TCP {tcpHost}:{tcpPort}");
        return new LocalServices(tcp, http);
    }

    public void Dispose()
    {
        http.Dispose();
        tcp.Dispose();
        httpBase = filesBase = tcpHost = "";
        tcpPort = 0;
    }
}
