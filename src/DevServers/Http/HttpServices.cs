using System.Net;
using DevServers.Http.Diagnostics;
using DevServers.Http.Files;
using DevServers.Http.Game;
using DevServers.Http.Modules;
using DevServers.Http.Voice;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServers.Http;

/// <summary>
/// The local HTTP services on 127.0.0.1, in this process: the sample game's API, the voice server, the
/// module-reporting service, the resource file server and the client-check endpoints. Start with
/// <see cref="StartAsync"/> (or <see cref="Start"/>), read the addresses, dispose to stop.
/// </summary>
public sealed class HttpServices : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private readonly FileServer files;
    private readonly VoiceService voice;

    private HttpServices(WebApplication app, FileServer files, VoiceService voice, string baseUrl, string? httpsBaseUrl)
    {
        this.app = app;
        this.files = files;
        this.voice = voice;
        BaseUrl = baseUrl;
        HttpsBaseUrl = httpsBaseUrl;
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>"https://127.0.0.1:port" when a certificate was given, else null.</summary>
    public string? HttpsBaseUrl { get; }

    /// <summary>Where uploaded voice messages are kept.</summary>
    public string VoiceFolder => voice.Folder;

    /// <summary>The game API, plain; add "/login", "/serverlist" or "/profile".</summary>
    public string ApiUrl => BaseUrl + "/api";
    /// <summary>The game API in the request codec.</summary>
    public string EncodedApiUrl => BaseUrl + "/api/enc";
    public string FilesUrl => BaseUrl + "/files";
    public string VoiceUploadUrl => BaseUrl + "/voice/upload";
    public string ModuleUrl => BaseUrl + ModuleService.Path;

    public static HttpServices Start(HttpServicesOptions? options = null) => StartAsync(options).GetAwaiter().GetResult();

    public static async Task<HttpServices> StartAsync(HttpServicesOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new HttpServicesOptions();
        var game = new GameApi(options.TcpServer);
        // Only what the services use: no configuration files to read or watch, no default providers.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        if (options.HttpsCertificate is not null) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Services.AddRoutingCore();
        if (options.LogToConsole)
        {
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
            // The server reports every short-body fault as an application error.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Critical);
        }
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            if (options.HttpsCertificate is { } certificate)
                kestrel.Listen(IPAddress.Loopback, options.HttpsPort, listen => listen.UseHttps(certificate));
        });

        var app = builder.Build();
        var files = new FileServer(options.FilesRoot, options.FaultInjection, app.Lifetime.ApplicationStopping);
        var voice = new VoiceService(options.VoiceFolder, options.VoiceMaxBytes);
        game.Map(app);
        voice.Map(app);
        new ModuleService(options.ModuleAppId, options.ModuleAppKey).Map(app);
        files.Map(app);
        EchoEndpoints.Map(app);

        try { await app.StartAsync(cancellationToken); }
        catch
        {
            await app.DisposeAsync();
            files.Dispose();
            voice.Dispose();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        string Bound(string scheme) => addresses.First(a => a.StartsWith(scheme + "://", StringComparison.Ordinal)).TrimEnd('/');
        return new HttpServices(app, files, voice, Bound("http"), options.HttpsCertificate is null ? null : Bound("https"));
    }

    /// <summary>One line per service, for printing.</summary>
    public IEnumerable<string> Describe()
    {
        yield return $"game API        {ApiUrl}/{{login|serverlist|profile}} (codec: {EncodedApiUrl}/...)";
        yield return $"voice upload    {VoiceUploadUrl}";
        yield return $"module report   {ModuleUrl}";
        yield return files.HasRoot
            ? $"files           {FilesUrl}/<path>  (faults: ?fault=404|short|nolength|stall|reset&delay=ms&times=N)"
            : $"files           {FilesUrl}/<path>  (no root folder: every file answers 404)";
        yield return $"client checks   {BaseUrl}/echo, {BaseUrl}/status/<code>";
        if (HttpsBaseUrl is not null) yield return $"https           {HttpsBaseUrl}";
    }

    public async Task StopAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        files.Dispose();
        voice.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
