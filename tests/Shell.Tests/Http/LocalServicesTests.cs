/*
 * Tests the local HTTP services themselves through a plain HttpClient, without engine frames:
 * voice upload, the module service, and the file service with its faults on request. The other
 * HTTP tests rely on those faults and delays, so a failure here can explain failures there. The
 * server and its file folder are shared by the whole collection, so tests that depend on a fresh
 * state use names made from a new Guid. RawGet goes below HttpClient to a bare socket where the
 * exact request target matters.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Orv.HTTP;

namespace Shell.Tests.Http;

/// <summary>The local services as any client sees them.</summary>
[Collection(HttpCollection.Name)]
public sealed class LocalServicesTests(HttpServerFixture server) : IDisposable
{
    /// <summary>
    /// The module service answers -1 to a request with a different key, so this must equal the key
    /// it checks.
    /// </summary>
    private const string AppKey = "e0a1c22de0b910e5dc9fe49e3940a421";
    /// <summary>
    /// The limit makes an answer that never comes fail the test instead of hanging it.
    /// </summary>
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(5) };

    public void Dispose() => client.Dispose();

    [Fact]
    public async Task Voice_upload_answers_the_stored_path_in_the_codec_and_serves_the_file_back()
    {
        // Random content, so that equality at the end can only come from the bytes uploaded here.
        var wav = RandomNumberGenerator.GetBytes(5000);
        using var form = new MultipartFormDataContent
        {
            { new StringContent("10001"), "uid" },
            { new StringContent("3"), "zoneid" },
        };
        var file = new ByteArrayContent(wav);
        file.Headers.ContentType = new("audio/x-wav");
        form.Add(file, "file", "test.mp3");

        var answer = await client.PostAsync(server.Services.VoiceUploadUrl, form);
        // The answer is escaped and then encoded, so it is decoded first and unescaped second.
        var json = JsonNode.Parse(UrlEscaping.Unescape(ObfuseTableBase64.doDecode(await answer.Content.ReadAsStringAsync())))!;

        Assert.Equal(1, (int?)json["code"]);
        var path = (string)json["data"]!["path"]!;
        Assert.StartsWith(server.Services.BaseUrl + "/voice/files/", path);
        Assert.Equal(wav, await client.GetByteArrayAsync(path));
    }

    [Fact]
    public async Task Voice_upload_without_a_file_is_refused_and_stored_names_cannot_leave_the_folder()
    {
        using var form = new MultipartFormDataContent { { new StringContent("1"), "uid" }, { new StringContent("1"), "zoneid" } };
        var answer = await client.PostAsync(server.Services.VoiceUploadUrl, form);
        var json = JsonNode.Parse(UrlEscaping.Unescape(ObfuseTableBase64.doDecode(await answer.Content.ReadAsStringAsync())))!;

        Assert.Equal(0, (int?)json["code"]);
        // The slashes are written as %2f so that the client does not resolve the dots itself and
        // the server gets to see them.
        var probe = await client.GetAsync(server.Services.BaseUrl + "/voice/files/..%2f..%2fetc%2fpasswd");
        Assert.Equal(HttpStatusCode.NotFound, probe.StatusCode);
    }

    [Fact]
    public async Task Module_service_creates_reports_refuses_duplicates_and_checks_the_key()
    {
        // A new name each time, because the shared service may still hold modules from earlier
        // calls.
        var created = await Module(("name", "shop-" + Guid.NewGuid()));
        Assert.Equal(1, (int?)created["code"]);
        var mid = (string)created["data"]!["mid"]!;

        var first = await Module(("url", "http://game/api/buy?%69%64%3d%31"), ("mid", mid));
        // Differs from the first address only after the question mark and is still a duplicate
        // (code 2), so the query plays no part in the comparison.
        var again = await Module(("url", "http://game/api/buy?other"), ("mid", mid));
        var unknown = await Module(("url", "http://game/x"), ("mid", "no-such-module"));
        var badKey = await Module(("name", "x"), ("appkey", new string('0', 32)));

        Assert.Equal(1, (int?)first["code"]);
        Assert.Equal(2, (int?)again["code"]);
        Assert.Equal(0, (int?)unknown["code"]);
        Assert.Equal(-1, (int?)badKey["code"]);

        // Creating the module again lists what was reported, after the module's own entry.
        var name = (string)created["data"]!["urls"]![0]!;
        // The first entry of the list is the module's own name, so creating it by that name must
        // find the same module and give the same mid.
        var recreated = await Module(("name", name));
        Assert.Equal(mid, (string?)recreated["data"]!["mid"]);
        // The accepted address is listed with its query exactly as sent, and the refused duplicate
        // is absent.
        Assert.Equal(new[] { name, "http://game/api/buy?%69%64%3d%31" }, recreated["data"]!["urls"]!.AsArray().Select(u => (string)u!));
    }

    private async Task<JsonObject> Module(params (string Key, string Value)[] fields)
    {
        // The sign is the lower-case hex MD5 of the appid, so the two must be changed together.
        var all = new Dictionary<string, string>
        {
            ["appid"] = "1000",
            ["appkey"] = AppKey,
            ["sign"] = Convert.ToHexStringLower(MD5.HashData("1000"u8)),
        };
        // Applied after the defaults, so a caller can replace one of them, as the wrong-key case
        // does with appkey.
        foreach (var (key, value) in fields) all[key] = value;
        var answer = await client.PostAsync(server.Services.ModuleUrl, new FormUrlEncodedContent(all));
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
    }

    [Fact]
    public async Task Files_are_served_with_their_length_and_each_fault_on_request()
    {
        var url = server.File("fault.bin", new string('f', 1000));

        var plain = await client.GetAsync(url);
        Assert.Equal(1000, plain.Content.Headers.ContentLength);
        Assert.Equal(1000, (await plain.Content.ReadAsByteArrayAsync()).Length);

        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(url + "?fault=404")).StatusCode);

        // Returns once the headers are in, so they can be checked before the body is read.
        var noLength = await client.GetAsync(url + "?fault=nolength", HttpCompletionOption.ResponseHeadersRead);
        Assert.Null(noLength.Content.Headers.ContentLength);
        Assert.True(noLength.Headers.TransferEncodingChunked);
        Assert.Equal(1000, (await noLength.Content.ReadAsByteArrayAsync()).Length);

        var shortened = await client.GetAsync(url + "?fault=short", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(1000, shortened.Content.Headers.ContentLength);
        // Collects what arrives before the cut: the headers promise 1000 bytes, 500 come, and then
        // the copy fails.
        var received = new MemoryStream();
        var cut = await Record.ExceptionAsync(() => shortened.Content.CopyToAsync(received));
        Assert.True(cut is IOException or HttpRequestException, $"expected a cut connection, got {cut}");
        Assert.Equal(500, received.Length);

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetAsync(url + "?fault=reset"));

        var stalled = await client.GetAsync(url + "?fault=stall", HttpCompletionOption.ResponseHeadersRead);
        // HttpClient's own time-out no longer applies once the headers have been returned, so the
        // stalled body needs a token to end the copy.
        using var patience = new CancellationTokenSource(300);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => stalled.Content.CopyToAsync(new MemoryStream(), patience.Token));

        // An unknown fault name is refused, so a typing mistake in a test cannot pass as a normal
        // answer.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync(url + "?fault=sometimes")).StatusCode);
    }

    [Fact]
    public async Task Fault_with_times_hits_only_the_first_requests_and_delay_holds_the_answer()
    {
        // The new file name keeps requests from other tests out of the count. With times=2 the
        // first two answers are 404 and the third is the file.
        var url = server.File("flaky-" + Guid.NewGuid() + ".txt", "ok") + "?fault=404&times=2&delay=150";
        var started = System.Diagnostics.Stopwatch.StartNew();

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) statuses.Add((await client.GetAsync(url)).StatusCode);

        Assert.Equal(new[] { HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.OK }, statuses);
        // The delay holds all three answers, the good one included: 3 times 150 ms is 450.
        Assert.True(started.ElapsedMilliseconds >= 450);
    }

    [Theory]
    [InlineData("/files/../secret.txt")]
    [InlineData("/files/..%2fsecret.txt")]
    [InlineData("/files/%2e%2e/secret.txt")]
    [InlineData("/files//etc/passwd")]
    public async Task Nothing_outside_the_root_is_served(string target)
    {
        // Lies next to the served folder, one level up, where each of the first three targets
        // would lead if the dots were followed.
        var secret = Path.Combine(Path.GetDirectoryName(server.FilesRoot)!, "secret.txt");
        File.WriteAllText(secret, "secret");
        try
        {
            var answer = await RawGet(target);
            // Searches only what follows the blank line after the headers; with no blank line, the
            // whole answer is searched.
            Assert.DoesNotContain("secret", answer.Split("\r\n\r\n", 2).Last());
            Assert.DoesNotContain("root:", answer);
            Assert.DoesNotContain("200 OK", answer);
        }
        finally { File.Delete(secret); }
    }

    // Sends the target exactly as written, past any client-side normalisation.
    private async Task<string> RawGet(string target)
    {
        var uri = new Uri(server.Services.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        var stream = tcp.GetStream();
        // Asking the server to close the connection is what lets ReadToEndAsync finish; on a
        // connection kept open it would go on waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        return await new StreamReader(stream).ReadToEndAsync();
    }
}
