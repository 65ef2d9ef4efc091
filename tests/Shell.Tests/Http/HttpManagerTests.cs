/*
 * Runs HttpManager's static calls against the shared local HTTP services and checks what reaches
 * the callback, the server and the log. The GetData helper sends a request, steps engine frames
 * until its callback has run, then returns the status and text. xUnit builds a new instance for
 * each test case, so the constructor and Dispose frame every case with a log subscription.
 * Log.Written, OrvLogger.enableMsg and WebClient.mIns are static, so the tests depend on sharing
 * one collection, whose tests do not run in parallel with each other.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Orv.HTTP;

namespace Shell.Tests.Http;

[Collection(HttpCollection.Name)]
public sealed class HttpManagerTests : HttpTestBase
{
    private readonly HttpServerFixture server;
    private readonly List<string> logged = new();

    public HttpManagerTests(HttpServerFixture server)
    {
        this.server = server;
        Log.Written += Capture;
    }

    private void Capture(LogLevel level, string text)
    {
        // The lock lets lines arrive from any thread; the tests take the same lock when they read
        // the list.
        lock (logged) logged.Add(text);
    }

    public override void Dispose()
    {
        // The event is static: without this step it would keep the finished instance alive and go
        // on filling its list.
        Log.Written -= Capture;
        // Also static, so it is switched off here or a test that turned it on would change what
        // later tests log.
        OrvLogger.enableMsg = false;
        base.Dispose();
    }

    /// <summary>
    /// Turns the callback into a return value. The default time-out of 3000 ms is shorter than the
    /// 5 seconds RunUntil allows, so a request that times out comes back as a status instead of
    /// failing the wait.
    /// </summary>
    private (int Status, string Text) GetData(bool bu, bool bp, string method, string url, string sp, string pp = "", int tt = 3000)
    {
        (int, string)? result = null;
        int calls = 0;
        HttpManager.GetData(bu, bp, method, url, sp, pp, tt, (status, text) => { calls++; result = (status, text); });
        RunUntil(() => result is not null);
        // A few more frames give a wrong second callback the chance to show up in the count.
        host.RunFrames(3);
        Assert.Equal(1, calls);
        return result!.Value;
    }

    private JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();

    [Theory]
    [InlineData("a b&c=1", "a+b%26c%3d1")]
    [InlineData("Az09", "Az09")]
    [InlineData("", "")]
    public void GetEncryStr_without_encoding_only_escapes(string text, string expected) =>
        Assert.Equal(expected, HttpManager.GetEncryStr(text, false));

    [Theory]
    [InlineData("abcd")]
    [InlineData("name=小明&x=1 2")]
    [InlineData("")]
    public void GetEncryStr_with_encoding_escapes_then_encodes_without_hash(string text)
    {
        var encoded = HttpManager.GetEncryStr(text, true);

        Assert.DoesNotContain('#', encoded);
        // Undoes the two steps in reverse order: decode first, then unescape.
        Assert.Equal(text, UrlEscaping.Unescape(ObfuseTableBase64.doDecode(encoded)));
        if (text == "abcd")
        {
            // "abcd" is untouched by escaping, so 4 bytes are encoded: one full group of 3 gives 4
            // characters, and the single byte left over gives 2 characters and 2 of padding, 8 in
            // all.
            var pad = (char)ObfuseTableBase64.placeHolder;
            Assert.Equal(8, encoded.Length);
            Assert.EndsWith(new string(pad, 2), encoded);
        }
    }

    [Fact]
    public void Lower_case_post_is_a_post_and_the_log_shows_both_lines_as_given()
    {
        OrvLogger.enableMsg = true;
        var url = server.Services.BaseUrl + "/echo";

        // The two parameter texts differ on purpose: "k=v" must arrive as the body, while "k=v
        // readable" may appear only in the log.
        var (status, text) = GetData(false, true, "post", url, "k=v", "k=v readable");

        Assert.Equal(200, status);
        var seen = Json(text);
        Assert.Equal("POST", (string?)seen["method"]);
        Assert.Equal("k=v", (string?)seen["body"]);
        var label = $"post\n{url}?k=v readable";
        lock (logged)
        {
            Assert.Contains($"[http(s)]  Send | {label}", logged);
            // The elapsed time differs from run to run, so the line is matched in parts: a pattern
            // for the digits, then the exact ending.
            var receive = Assert.Single(logged, l => l.StartsWith("[http(s)]  Receive | 200 | ", StringComparison.Ordinal));
            Assert.Matches(@"^\[http\(s\)\]  Receive \| 200 \| \d+ms->  ", receive);
            Assert.EndsWith($"ms->  {label}\n{text}", receive);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_is_logged_unless_bp_is_set_and_the_message_level_is_on(bool bp, bool enableMsg)
    {
        // Each row turns on just one of the two switches, which shows that neither is enough
        // alone.
        OrvLogger.enableMsg = enableMsg;
        GetData(false, bp, "GET", server.File("ten.txt", "0123456789"), "");

        lock (logged) Assert.DoesNotContain(logged, l => l.StartsWith("[http(s)]", StringComparison.Ordinal));
    }

    [Fact]
    public void Get_with_an_empty_sp_requests_the_url_without_a_query()
    {
        var (status, text) = GetData(false, false, "GET", server.Services.BaseUrl + "/echo", "");

        Assert.Equal(200, status);
        Assert.Equal("", (string?)Json(text)["query"]);
        Assert.Equal("GET", (string?)Json(text)["method"]);
    }

    [Fact]
    public void Get_sends_sp_as_the_query()
    {
        // A method that is not a post goes out as GET, whatever the word.
        var (_, text) = GetData(false, false, "anything", server.Services.BaseUrl + "/echo", "a=1&b=2");

        Assert.Equal("?a=1&b=2", (string?)Json(text)["query"]);
        Assert.Equal("GET", (string?)Json(text)["method"]);
    }

    [Fact]
    public void Empty_answer_with_bu_set_reaches_the_script_as_an_empty_text()
    {
        Assert.Equal((200, ""), GetData(true, false, "GET", server.File("empty.txt", ""), ""));
    }

    [Fact]
    public void Answer_that_is_not_in_the_codec_arrives_unescaped()
    {
        // Three characters are too short for the codec.
        Assert.Equal((200, "1 2"), GetData(true, false, "GET", server.File("plain.txt", "1+2"), ""));
    }

    [Fact]
    public void Failed_request_gives_the_status_and_the_error_text()
    {
        var (status, text) = GetData(false, false, "GET", server.Services.FilesUrl + "/missing.txt", "");

        Assert.Equal(-1, status);
        Assert.Contains("404", text);
        // A 204 is not turned into -1 as the 404 is: it keeps its status and gives the reason
        // phrase as text.
        Assert.Equal((204, "No Content"), GetData(false, false, "GET", server.Services.BaseUrl + "/status/204", ""));
    }

    [Fact]
    public void Missing_request_gives_emptyrequest_at_once()
    {
        (int, string)? result = null;
        // No frame is stepped here, so the callback must have run before ReceiveData returned.
        HttpManager.ReceiveData(false, false, null, "", "", (s, t) => result = (s, t));
        Assert.Equal((-1, "emptyrequest"), result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Game_api_logs_in_lists_servers_and_reads_the_profile(bool encoded)
    {
        var api = encoded ? server.Services.EncodedApiUrl : server.Services.ApiUrl;

        // The encoded row changes three things together: the service address, the encoding of the
        // parameters and the decoding of the answer.
        var login = Json(GetData(encoded, false, "POST", api + "/login", HttpManager.GetEncryStr("name=小明 +1", encoded)).Text);
        Assert.Equal(1, (int?)login["code"]);
        var user = login["data"]!;
        Assert.Equal("小明 +1", (string?)user["name"]);

        // The parameters travel as a JSON object here, built from the uid and token that the login
        // just gave.
        var profile = Json(GetData(encoded, false, "GET", api + "/profile",
            HttpManager.GetEncryStr($"{{\"uid\":{user["uid"]},\"token\":\"{user["token"]}\"}}", encoded)).Text);
        Assert.Equal(1, (int?)profile["code"]);
        Assert.Equal("小明 +1", (string?)profile["data"]!["name"]);

        // The same uid with a token the login did not give is answered with code 0.
        var stranger = Json(GetData(encoded, false, "GET", api + "/profile", HttpManager.GetEncryStr($"uid={user["uid"]}&token=0000", encoded)).Text);
        Assert.Equal(0, (int?)stranger["code"]);

        var servers = Json(GetData(encoded, false, "GET", api + "/serverlist", "").Text);
        var first = servers["data"]!["servers"]![0]!;
        // This is the address HttpServerFixture passes to the services as TcpServer; the two must
        // be changed together.
        Assert.Equal(("127.0.0.1", 7777), ((string?)first["host"], (int?)first["port"]));
    }

    [Theory]
    [InlineData("http://h/p", "http://h/p?k=v")]
    [InlineData("http://h/p?a=1", "http://h/p?a=1&k=v")]
    [InlineData("?a=1", "?a=1?k=v")]
    public void UrlPutParam_adds_one_pair(string url, string expected) =>
        Assert.Equal(expected, HttpManager.UrlPutParam(url, "k", "v"));

    [Fact]
    public void Thousand_requests_with_random_timeouts_each_call_back_exactly_once()
    {
        const int count = 1000;
        var url = server.File("ten.txt", "0123456789");
        // The fixed seed repeats the same delays (0 to 599 ms) and time-outs (1 to 999 ms), ranges
        // that overlap so that some requests finish and others time out.
        var random = new Random(4242);
        var calls = new int[count];
        var statuses = new int[count];
        for (int i = 0; i < count; i++)
        {
            // The callback runs after the loop has moved on, so it needs its own copy of the
            // index.
            int index = i;
            HttpManager.GetData(false, false, i % 2 == 0 ? "GET" : "POST", url, $"delay={random.Next(0, 600)}", "", random.Next(1, 1000),
                (status, _) => { calls[index]++; statuses[index] = status; });
        }

        RunUntil(() => calls.All(c => c > 0), seconds: 20);
        host.RunFrames(10);

        Assert.All(calls, c => Assert.Equal(1, c));
        // The status depends on timing, so each request may end in any of three ways, but both
        // success and time-out must occur at least once.
        Assert.All(statuses, s => Assert.Contains(s, new[] { 200, -100, -1 }));
        Assert.Contains(200, statuses);
        Assert.Contains(-100, statuses);
        Assert.Equal(0, WebClient.mIns.Count);
    }
}
