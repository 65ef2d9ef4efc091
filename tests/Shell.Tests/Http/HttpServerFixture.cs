using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using DevServers.Http;
using Engine.Hosting;
using Orv.HTTP;

namespace Shell.Tests.Http;

/// <summary>The local HTTP services on loopback (plain and HTTPS with a self-signed certificate) and a file root.</summary>
public sealed class HttpServerFixture : IAsyncLifetime
{
    public string FilesRoot { get; } = Directory.CreateTempSubdirectory("http-files-").FullName;
    public X509Certificate2 Certificate { get; } = CreateCertificate();
    public HttpServices Services { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Services = await HttpServices.StartAsync(new HttpServicesOptions
        {
            FilesRoot = FilesRoot,
            HttpsCertificate = Certificate,
            TcpServer = "127.0.0.1:7777",
        });
    }

    public async Task DisposeAsync()
    {
        await Services.StopAsync();
        Directory.Delete(FilesRoot, true);
    }

    /// <summary>Writes a file under the root and gives its URL.</summary>
    public string File(string name, string content)
    {
        System.IO.File.WriteAllText(Path.Combine(FilesRoot, name), content);
        return Services.FilesUrl + "/" + name;
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Round trip through PKCS#12 so the server can use the private key.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }
}

[CollectionDefinition(Name)]
public sealed class HttpCollection : ICollectionFixture<HttpServerFixture>
{
    public const string Name = "http services";
}

/// <summary>A headless engine whose frames run on real time, for requests whose work happens on other threads.</summary>
public abstract class HttpTestBase : IDisposable
{
    protected readonly HeadlessHost host = new(frameDelta: 0) { SleepMilliseconds = 2 };

    // Each test's settings are its own: what it sets ends with it.
    private readonly IDisposable settings = HttpSettings.Use(new HttpOptions());

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    protected void RunUntil(Func<bool> condition, double seconds = 5)
    {
        Assert.True(host.RunUntil(condition, TimeSpan.FromSeconds(seconds), sleepMs: 0), "condition not met in time");
    }

    /// <summary>Sends <paramref name="request"/> and runs frames until its callback ran; gives the result.</summary>
    protected HttpResponse Complete(HttpRequest request, double seconds = 5)
    {
        HttpResponse? result = null;
        request.Send(r => result = r.classResponse);
        RunUntil(() => result is not null, seconds);
        return result!;
    }

    public virtual void Dispose()
    {
        host.Dispose();
        settings.Dispose();
    }
}
