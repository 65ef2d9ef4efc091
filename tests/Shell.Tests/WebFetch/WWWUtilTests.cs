/*
 * Tests the WWWUtil fetch routines against a loopback server and local files. Run starts a routine
 * on a node, steps the host until the routine ends and returns what the callback received. Tests
 * therefore read like synchronous calls, although the work is spread over frames. The server also
 * keeps the requests it has seen, which lets the form tests check what was really sent. Each test
 * gets its own host, runner and temporary folder, all cleaned up in Dispose.
 */
using System.Collections;
using System.Text;
using Engine.Hosting;
using Engine.Scene;
using Engine.Web;
using Shell.Tests.Fixtures;

namespace Shell.Tests.WebFetch;

public class WWWUtilTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Runner runner;
    private readonly string tempDir = Directory.CreateTempSubdirectory("wwwutil").FullName;

    /// <summary>
    /// The node is created in the constructor body because field initializers run first, so the
    /// host already exists by then.
    /// </summary>
    public WWWUtilTests() => runner = new Node("runner").AddComponent<Runner>();

    private sealed class Runner : Behaviour { }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(tempDir, true);
    }

    /// <summary>
    /// Runs one fetch to its end. The routine must finish within 10 seconds and must have called
    /// back; the last value passed is returned.
    /// </summary>
    private T Run<T>(Func<Action<T>, IEnumerator> start)
    {
        // Kept apart from the result, since null is a legitimate answer and could not be told from
        // a callback that never ran.
        bool called = false;
        T result = default!;
        var routine = runner.StartRoutine(start(v => { called = true; result = v; }))!;
        Assert.True(host.RunUntil(() => routine.IsDone, TimeSpan.FromSeconds(10)), "fetch did not finish");
        Assert.True(called, "callback was not called");
        return result;
    }

    private static LoopbackHttpServer.Answer Text(int status, string body, string? type = "text/plain") =>
        new(status, Encoding.UTF8.GetBytes(body), type);

    [Theory]
    [InlineData(200, "hello", "hello")]
    [InlineData(404, "missing", "")]
    [InlineData(500, "broken", "")]
    public void GetText_gives_the_body_or_the_empty_text_on_an_error_status(int status, string body, string expected)
    {
        using var server = new LoopbackHttpServer((_, _) => Text(status, body));
        Assert.Equal(expected, Run<string>(cb => WWWUtil.GetText(server.Url("/t"), cb)));
    }

    [Fact]
    public void GetBytes_gives_the_bytes_or_none_on_an_error_status()
    {
        // The three bytes come back unchanged, while the 404 gives null rather than an empty
        // array.
        using var server = new LoopbackHttpServer((req, _) => req.Url!.AbsolutePath == "/ok" ? new(200, [1, 2, 3]) : new(404, []));
        Assert.Equal(new byte[] { 1, 2, 3 }, Run<byte[]?>(cb => WWWUtil.GetBytes(server.Url("/ok"), cb)));
        Assert.Null(Run<byte[]?>(cb => WWWUtil.GetBytes(server.Url("/gone"), cb)));
    }

    [Fact]
    public void Text_is_decoded_with_the_charset_of_the_content_type()
    {
        // .NET does not offer gb2312 until the code pages provider is registered, so GetEncoding
        // on the next line would throw without this.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("gb2312").GetBytes("中文");
        using var server = new LoopbackHttpServer((_, _) => new(200, gb, "text/plain; charset=gb2312"));
        Assert.Equal("中文", Run<string>(cb => WWWUtil.GetText(server.Url("/gb"), cb)));
    }

    [Fact]
    public void PostText_sends_a_multipart_form_with_a_binary_part_and_gives_empty_text_on_an_error_status()
    {
        // One server plays both outcomes: the path /up succeeds and any other path answers 500.
        using var server = new LoopbackHttpServer((req, _) => req.Url!.AbsolutePath == "/up" ? Text(200, "stored") : Text(500, "no"));
        var form = new WebForm();
        form.AddField("uid", "42");
        form.AddBinaryData("file", Encoding.ASCII.GetBytes("RIFFdata"), "voice.wav", "audio/wav");

        Assert.Equal("stored", Run<string>(cb => WWWUtil.PostText(server.Url("/up"), form, cb)));
        // Single also proves that the form was posted just once.
        var seen = server.Requests.Single();
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("multipart/form-data; boundary=", seen.ContentType);
        var body = Encoding.ASCII.GetString(seen.Body);
        // The part names are expected without quotes, as in name=uid.
        Assert.Contains("name=uid", body);
        Assert.Contains("42", body);
        Assert.Contains("filename=voice.wav", body);
        Assert.Contains("RIFFdata", body);

        var plain = new WebForm();
        plain.AddField("a", "b c");
        Assert.Equal("", Run<string>(cb => WWWUtil.PostText(server.Url("/fail"), plain, cb)));
        // Index 1 is the second post. A form with no binary part is sent URL-encoded instead of as
        // multipart, which is why the space in "b c" becomes a plus sign.
        Assert.Equal("application/x-www-form-urlencoded", server.Requests[1].ContentType);
        Assert.Equal("a=b+c", Encoding.ASCII.GetString(server.Requests[1].Body));
    }

    [Fact]
    public void Local_files_missing_and_empty()
    {
        var empty = Path.Combine(tempDir, "empty.txt");
        File.WriteAllBytes(empty, []);
        // A missing local file is treated like an error status and gives the empty text. An
        // existing file of length zero gives an empty array, not null.
        Assert.Equal("", Run<string>(cb => WWWUtil.GetText("file://" + Path.Combine(tempDir, "none.txt"), cb)));
        Assert.Equal(Array.Empty<byte>(), Run<byte[]?>(cb => WWWUtil.GetBytes("file://" + empty, cb)));
    }

    [Fact]
    public void A_routine_without_a_callback_makes_no_request_and_ends_at_once()
    {
        using var server = new LoopbackHttpServer((_, _) => Text(200, "x"));
        var routine = runner.StartRoutine(WWWUtil.GetText(server.Url("/t"), null))!;
        // Checked before any frame is run: with a null callback the routine ends inside
        // StartRoutine. The frames after it would reveal a request sent late.
        Assert.True(routine.IsDone);
        host.RunFrames(3);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Pictures_decode_into_textures()
    {
        var png = PngOf2x1();
        // The second answer has status 200 but two bytes that are no picture, so the null texture
        // below comes from decoding, not from the status.
        using var server = new LoopbackHttpServer((req, _) => req.Url!.AbsolutePath == "/p.png" ? new(200, png, "image/png") : new(200, [9, 9]));
        var tex = Run<Engine.Assets.Texture?>(cb => WWWUtil.GetTexture(server.Url("/p.png"), cb));
        Assert.NotNull(tex);
        Assert.Equal((2, 1), (tex!.width, tex.height));
        Assert.Null(Run<Engine.Assets.Texture?>(cb => WWWUtil.GetTexture(server.Url("/not-a-picture"), cb)));
    }

    // A 2x1 RGBA PNG, written by hand so the test needs no encoder.
    private static byte[] PngOf2x1() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVR4nGP4z8DwHwQZGBgAGeYC/g0YiPEAAAAASUVORK5CYII=");
}
