using DevServers.Http;
using Engine.Logging;

namespace Player;

/// <summary>
/// The local game services the sample plays against, started in-process on loopback, and their addresses
/// as the sample's scripts read them (exported to scripts as <c>LocalServices</c>).
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly HttpServices http;

    /// <summary>Base URL of the HTTP game services, "" when they are not running.</summary>
    public static string httpBase { get; private set; } = "";

    /// <summary>Folder URL of the resource downloads.</summary>
    public static string filesBase { get; private set; } = "";

    private LocalServices(HttpServices http) => this.http = http;

    /// <summary>Starts the services; <paramref name="updateFolder"/> is what the file server serves.</summary>
    public static LocalServices Start(string updateFolder, string dataFolder)
    {
        var http = HttpServices.Start(new HttpServicesOptions
        {
            FilesRoot = updateFolder,
            VoiceFolder = Path.Combine(dataFolder, "dev-voice"),
        });
        httpBase = http.BaseUrl;
        filesBase = http.FilesUrl;
        Log.Info($"PLAYER: local services at {http.BaseUrl}");
        return new LocalServices(http);
    }

    public void Dispose()
    {
        http.Dispose();
        httpBase = filesBase = "";
    }
}
