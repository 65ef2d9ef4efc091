using DevServers.Http;
using DevServers.Tcp;
using Engine.Logging;

namespace Player;

/// <summary>
/// The local game services the sample plays against, on loopback, and their addresses as the sample's scripts
/// read them (exported to scripts as <c>LocalServices</c>). They start on a worker thread, in this process or in
/// one of their own; reading an address waits for the start to finish.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private static Task<IRunning?>? starting;
    private readonly Task<IRunning?> start;

    private LocalServices(Task<IRunning?> start) => this.start = start;

    /// <summary>Base URL of the HTTP game services, "" when they are not running.</summary>
    public static string httpBase => Current()?.BaseUrl ?? "";

    /// <summary>Folder URL of the resource downloads.</summary>
    public static string filesBase => Current()?.FilesUrl ?? "";

    /// <summary>Query the sample appends to each resource download ("fault=short&amp;times=1"), for the file server's fault injection.</summary>
    public static string filesQuery { get; set; } = "";

    /// <summary>Address of the TCP game server; port 0 when it is not running.</summary>
    public static string tcpHost => Current() is null ? "" : "127.0.0.1";
    public static int tcpPort => Current()?.TcpPort ?? 0;

    /// <summary>Running services: where they answer; disposing stops them.</summary>
    internal interface IRunning : IDisposable
    {
        string BaseUrl { get; }
        string FilesUrl { get; }
        int TcpPort { get; }
    }

    /// <summary>Starts the services in this process; <paramref name="updateFolder"/> is what the file server serves.</summary>
    public static LocalServices Start(string updateFolder, string dataFolder) =>
        Begin(() => InProcess.Start(updateFolder, VoiceFolder(dataFolder)));

    /// <summary>
    /// Starts the services in a process of their own, so that the game's process holds none of their code, memory
    /// or garbage collections; it ends with this process.
    /// </summary>
    public static LocalServices StartProcess(string updateFolder, string dataFolder) =>
        Begin(() => ServicesProcess.Start(updateFolder, VoiceFolder(dataFolder)));

    private static string VoiceFolder(string dataFolder) => Path.Combine(dataFolder, "dev-voice");

    private static LocalServices Begin(Func<IRunning> launch)
    {
        var start = Task.Run(() => Launch(launch));
        starting = start;
        return new LocalServices(start);
    }

    private static IRunning? Launch(Func<IRunning> launch)
    {
        try
        {
            var running = launch();
            UrlModelSettings.serviceBase = running.BaseUrl;
            Log.Info($"PLAYER: local services: HTTP {running.BaseUrl}, TCP 127.0.0.1:{running.TcpPort}");
            return running;
        }
        catch (Exception e)
        {
            Log.Error($"PLAYER: the local services could not start ({e.Message}); the game runs without them");
            return null;
        }
    }

    private static IRunning? Current() => starting?.GetAwaiter().GetResult();

    public void Dispose()
    {
        if (ReferenceEquals(starting, start)) starting = null;
        if (start.GetAwaiter().GetResult() is { } running)
        {
            UrlModelSettings.serviceBase = "";
            running.Dispose();
        }
    }

    private sealed class InProcess(TcpGameServer tcp, HttpServices http) : IRunning
    {
        public string BaseUrl => http.BaseUrl;
        public string FilesUrl => http.FilesUrl;
        public int TcpPort => tcp.Port;

        public static InProcess Start(string updateFolder, string voiceFolder)
        {
            var tcp = new TcpGameServer().Start();
            try
            {
                var http = HttpServices.Start(new HttpServicesOptions
                {
                    FilesRoot = updateFolder,
                    VoiceFolder = voiceFolder,
                    TcpServer = $"127.0.0.1:{tcp.Port}",
                });
                return new InProcess(tcp, http);
            }
            catch
            {
                tcp.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            http.Dispose();
            tcp.Dispose();
        }
    }
}
