using System.Security.Cryptography;
using DevServers.Http;

namespace Shell.Tests.Downloads;

/// <summary>The development file server on loopback, serving a temporary folder, with its fault parameters on.</summary>
public sealed class FileServerFixture : IDisposable
{
    private readonly HttpServices services;

    public FileServerFixture()
    {
        Root = Directory.CreateTempSubdirectory("files").FullName;
        services = HttpServices.Start(new HttpServicesOptions { FilesRoot = Root, FaultInjection = true });
    }

    public string Root { get; }

    /// <summary>Puts a file of <paramref name="length"/> random bytes on the server; returns its content.</summary>
    public byte[] Put(string name, int length) => Put(name, RandomNumberGenerator.GetBytes(length));

    public byte[] Put(string name, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Root, name), bytes);
        return bytes;
    }

    /// <summary>The address of a served file, with fault parameters (for example "fault=short&amp;times=1").</summary>
    public string Url(string name, string? query = null) =>
        services.FilesUrl + "/" + name + (query is null ? "" : "?" + query);

    /// <summary>The status a fresh GET of the address gets now.</summary>
    public int StatusOf(string url)
    {
        using var client = new HttpClient();
        return (int)client.GetAsync(url).GetAwaiter().GetResult().StatusCode;
    }

    public static string Md5Of(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public void Dispose()
    {
        services.Dispose();
        Directory.Delete(Root, true);
    }
}
