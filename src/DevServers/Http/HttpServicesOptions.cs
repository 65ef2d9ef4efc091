using System.Security.Cryptography.X509Certificates;

namespace DevServers.Http;

/// <summary>Settings of the local HTTP services, with their defaults. Every service binds to 127.0.0.1 only.</summary>
public sealed class HttpServicesOptions
{
    /// <summary>Port of the plain HTTP endpoint; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>When set, a second endpoint speaks HTTPS with this certificate (it needs its private key).</summary>
    public X509Certificate2? HttpsCertificate { get; set; }

    /// <summary>Port of the HTTPS endpoint; 0 takes a free one.</summary>
    public int HttpsPort { get; set; }

    /// <summary>Folder served under /files/; empty or missing: every file answers 404.</summary>
    public string FilesRoot { get; set; } = "";

    /// <summary>Whether the file server obeys the fault parameters of a request (see <see cref="Files.FileFault"/>).</summary>
    public bool FaultInjection { get; set; } = true;

    /// <summary>Where uploaded voice messages are kept; empty: a new folder under the system's temporary folder.</summary>
    public string VoiceFolder { get; set; } = "";

    /// <summary>Largest voice upload accepted, in bytes.</summary>
    public long VoiceMaxBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>The game's TCP server as "host:port", published in the server list.</summary>
    public string TcpServer { get; set; } = "127.0.0.1:9010";

    /// <summary>Application id the module-reporting service accepts.</summary>
    public string ModuleAppId { get; set; } = "1000";

    /// <summary>Application key the module-reporting service accepts (32 lower-case hexadecimal digits).</summary>
    public string ModuleAppKey { get; set; } = "e07c5a19f3b842d6a9c0e17b5f2d4a86";

    /// <summary>Write the server's warnings and errors to the console.</summary>
    public bool LogToConsole { get; set; }
}
