/*
 * Follows single HttpRequest objects from Send to callback against the local services. The work
 * runs on other threads, and a finished request waits in WebClient.mIns until a frame, stepped by
 * host.Step or by the base class's Complete, hands it to its callback on the test's thread.
 * Several tests therefore wait without stepping, to look at the state between finishing and
 * hand-back. Settings changed here go into the options scope that HttpTestBase opens for each
 * test, so they end with it.
 */
using System.Net;
using WebClient = Orv.HTTP.WebClient;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Orv.HTTP;

namespace Shell.Tests.Http;

[Collection(HttpCollection.Name)]
public sealed class HttpRequestTests(HttpServerFixture server) : HttpTestBase
{
    private string Base => server.Services.BaseUrl;

    [Fact]
    public void Get_without_answer_times_out_in_the_first_frame_past_the_timeout()
    {
        const int timeout = 300;
        var request = new HttpRequest(server.File("slow.txt", "late") + "?delay=10000", timeout);
        HttpResponse? result = null;
        long checkedBefore = 0;
        request.Send(r => result = r.classResponse);
        while (result is null)
        {
            // Ends the loop with a failure if the time-out never comes.
            Assert.True(request.CurCall.ElapsedMilliseconds < 5000, "no time-out");
            // Read just before each step, so after the loop it holds the age of the request when
            // the last frame began.
            checkedBefore = request.CurCall.ElapsedMilliseconds;
            host.Step();
        }

        Assert.Equal(-100, result.Status);
        Assert.Equal("Time Out", result.Error);
        Assert.Equal("", result.ResponseText);
        Assert.Null(result.responseBytes);
        // The cost may not fall below 300 ms; the extra second leaves room for a slow machine.
        Assert.InRange(result.CostTime, timeout, timeout + 1000);
        // The frame before the one that ended it was still short of the time-out.
        Assert.True(checkedBefore < timeout + 200, $"last frame started at {checkedBefore} ms");
        Assert.Equal(RequestState.Done, request.ReqState);
        Assert.Equal(0, WebClient.mIns.Count);
    }

    [Fact]
    public void Body_that_stalls_is_ended_by_the_read_timeout_not_the_callers()
    {
        HttpSettings.ReadWriteTimeout = 400;
        var url = server.File("stall.bin", new string('x', 10000)) + "?fault=stall";
        var result = Complete(new HttpRequest(url, 100));

        // The caller's 100 ms pass long before the end, yet the status is -1 and not the -100 of a
        // caller's time-out, so the 400 ms read limit is what ended it.
        Assert.Equal(-1, result.Status);
        Assert.Contains("timed out", result.Error);
        // The bound sits a little under 400 ms to allow for timer differences, but well above the
        // caller's 100.
        Assert.True(result.CostTime >= 300, $"ended after {result.CostTime} ms");
    }

    public static TheoryData<string, int, string, string?> Answers => new()
    {
        // path (relative to the server), expected status, text, a piece of the error
        { "/files/quoted.txt", 200, "hello world", null },
        { "/files/ten.txt", 200, "0123456789", null },
        { "/files/quote.txt", 200, "", null },
        { "/files/empty.txt", 200, "", null },
        { "/files/missing.txt", -1, "", "404" },
        { "/status/500", -1, "", "500" },
        { "/status/204", 204, "", "No Content" },
        { "/files/ten.txt?fault=reset", -1, "", "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Answers_become_status_text_and_error(string path, int status, string text, string? error)
    {
        // Enclosing quotes are stripped from the text: this file holds 13 characters and 11 are
        // expected back. quote.txt tests the edge where one quote is the whole file.
        server.File("quoted.txt", "\"hello world\"");
        server.File("ten.txt", "0123456789");
        server.File("quote.txt", "\"");
        server.File("empty.txt", "");

        var result = Complete(new HttpRequest(Base + path, 3000));

        Assert.Equal(status, result.Status);
        Assert.Equal(text, result.ResponseText);
        if (error is null) Assert.Null(result.Error);
        else Assert.Contains(error, result.Error);
        // A 200 must also carry the raw bytes, even where the text has no characters.
        if (status == 200) Assert.NotNull(result.responseBytes);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    [InlineData(null)]
    public void Request_that_cannot_be_sent_ends_with_minus_one_on_the_next_frame(string? url)
    {
        HttpResponse? result = null;
        // Send must not throw on a bad address nor call back from inside itself, so callers meet
        // this failure in a later frame like any other.
        new HttpRequest(url!, 1000).Send(r => result = r.classResponse);
        Assert.Null(result);

        host.Step();

        Assert.NotNull(result);
        Assert.Equal(-1, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Fact]
    public void Refused_connection_ends_with_minus_one()
    {
        // Port 0 lets the system pick a free port; once the listener stops, nothing listens there
        // and the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var result = Complete(new HttpRequest($"http://127.0.0.1:{port}/", 3000));

        Assert.Equal(-1, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Fact]
    public void Requests_finished_in_one_frame_are_handed_back_newest_first_and_a_failing_callback_spares_the_rest()
    {
        var url = server.File("ten.txt", "0123456789");
        var requests = Enumerable.Range(0, 3).Select(_ => new HttpRequest(url, 3000)).ToArray();
        var order = new List<int>();
        for (int i = 0; i < requests.Length; i++)
        {
            int index = i;
            requests[i].Send(_ =>
            {
                order.Add(index);
                // The last request sent is handed back first, so throwing there proves that the
                // two after it still get their callbacks.
                if (index == 2) throw new InvalidOperationException("script error");
            });
        }
        // Waits without stepping, so that all three results are ready and the single step below
        // must hand them back together.
        Assert.True(SpinWait.SpinUntil(() => requests.All(r => r.IsDown), 5000));

        host.Step();

        Assert.Equal(new[] { 2, 1, 0 }, order);
        // The request whose callback threw must be removed as well.
        Assert.Equal(0, WebClient.mIns.Count);
    }

    /// <summary>
    /// The second row shows that a time-out, too, is noticed without a frame being run.
    /// </summary>
    [Theory]
    [InlineData("ten.txt", 3000, 200)]
    [InlineData("slow.txt?delay=10000", 200, -100)]
    public void A_ready_result_is_announced_without_a_frame_and_handed_back_in_the_next(string path, int timeout, int status)
    {
        server.File("ten.txt", "0123456789");
        server.File("slow.txt", "late");
        var watcher = WebClient.mIns;
        HttpResponse? result = null;
        Assert.False(watcher.HasResultReady);

        new HttpRequest(server.Services.FilesUrl + "/" + path, timeout).Send(r => result = r.classResponse);

        Assert.True(SpinWait.SpinUntil(() => watcher.HasResultReady, 5000), "no result announced");
        // The result is ready but still held: the callback has not run and the request still
        // counts as pending until the next step.
        Assert.Null(result);
        Assert.Equal(1, watcher.Count);
        host.Step();
        Assert.Equal(status, result?.Status);
        Assert.False(watcher.HasResultReady);
    }

    [Theory]
    [InlineData(false, "HTTP/1.1")]
    [InlineData(true, "HTTP/1.0")]
    public void Post_goes_out_form_encoded_with_the_protocol_of_its_scheme(bool https, string protocol)
    {
        // The server's certificate is self-signed, so the HTTPS row fails without this; the plain
        // row does not need it.
        HttpSettings.TrustedCertificate = server.Certificate;
        var root = https ? server.Services.HttpsBaseUrl : Base;

        // The body is already escaped and must arrive unchanged, without its percent signs being
        // escaped again.
        var seen = Echo(new HttpRequest(root + "/echo", "a=1&b=%e4%b8%ad", 3000));

        Assert.Equal("POST", (string?)seen["method"]);
        Assert.Equal(protocol, (string?)seen["protocol"]);
        Assert.Equal("application/x-www-form-urlencoded", (string?)seen["contentType"]);
        Assert.Equal("a=1&b=%e4%b8%ad", (string?)seen["body"]);
    }

    [Fact]
    public void Get_over_https_stays_http11_and_an_empty_post_sends_an_empty_body()
    {
        HttpSettings.TrustedCertificate = server.Certificate;

        var get = Echo(new HttpRequest(server.Services.HttpsBaseUrl + "/echo?x=1", 3000));
        // The constructor that takes a body makes the request a POST; the one without makes a GET.
        var post = Echo(new HttpRequest(Base + "/echo", "", 3000));

        Assert.Equal("HTTP/1.1", (string?)get["protocol"]);
        Assert.Equal("GET", (string?)get["method"]);
        Assert.Equal("", (string?)post["body"]);
        Assert.Equal("POST", (string?)post["method"]);
    }

    [Fact]
    public void Https_to_an_untrusted_certificate_fails_by_default()
    {
        // No certificate is trusted here, because each test starts with fresh options and trust
        // set by another test does not carry over.
        var result = Complete(new HttpRequest(server.Services.HttpsBaseUrl + "/echo", 3000));

        Assert.Equal(-1, result.Status);
        Assert.Null(result.responseBytes);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var request = new HttpRequest(server.File("ten.txt", "0123456789"), 3000);
        Complete(request);

        Assert.Throws<InvalidOperationException>(() => request.Send(null));
    }

    [Fact]
    public void Work_on_the_answer_is_done_before_the_hand_back_and_a_failure_there_still_hands_it_back()
    {
        var url = server.File("ten.txt", "0123456789");
        var worked = new HttpRequest(url, 3000);
        var failing = new HttpRequest(url, 3000);
        var handedBack = new List<HttpRequest>();

        // The second delegate works on the response before the request counts as down, and its
        // return value becomes Answer.
        worked.Send(handedBack.Add, response => "seen " + response.ResponseText);
        failing.Send(handedBack.Add, _ => throw new InvalidOperationException("bad answer"));

        // No frame has run yet, so the Answer checked next cannot have come from the hand-back.
        Assert.True(SpinWait.SpinUntil(() => worked.IsDown && failing.IsDown, 5000), "requests did not end");
        Assert.Equal("seen 0123456789", worked.Answer);
        Assert.Null(failing.Answer);
        host.Step();
        // Newest first again: the failing request was sent last and is handed back before the
        // other.
        Assert.Equal(new[] { failing, worked }, handedBack);
    }

    [Fact]
    public void Requests_sent_from_callbacks_at_once_each_end_once_with_their_own_answer_and_some_start_on_the_worker_that_answered()
    {
        var found = server.File("ten.txt", "0123456789");
        var missing = server.Services.FilesUrl + "/missing.txt";
        // Four chains run side by side: each callback sends the next request, so about four stay
        // open until all 1500 have been sent.
        const int count = 1500, inFlight = 4;
        var calls = new int[count];
        var statuses = new int[count];
        int sent = 0, done = 0;
        // The counter is static and may already hold hand-offs from earlier tests, so only its
        // growth counts.
        long givenBefore = SendHandoff.Given;
        void SendOne()
        {
            // The counters need no lock, since callbacks run inside host.Step on this same thread.
            int index = sent++;
            new HttpRequest(index % 3 == 0 ? missing : found, 5000).Send(r =>
            {
                calls[index]++;
                statuses[index] = r.classResponse!.Status;
                done++;
                if (sent < count) SendOne();
            });
        }

        // Each result is answered as soon as it is ready, so that the worker that delivered it is still there.
        host.SleepMilliseconds = 0;
        for (int i = 0; i < inFlight; i++) SendOne();
        var watcher = WebClient.mIns;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (done < count && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Steps only when a result is ready and otherwise spins briefly, as a sleep would give
            // the worker time to go away.
            if (watcher.HasResultReady) host.Step();
            else Thread.SpinWait(1);
        }

        Assert.Equal(count, done);
        Assert.All(calls, c => Assert.Equal(1, c));
        // Every third index asked for the missing file, so 500 of the 1500 must end with -1; a
        // mixed-up answer would break the pattern.
        Assert.All(Enumerable.Range(0, count), i => Assert.Equal(i % 3 == 0 ? -1 : 200, statuses[i]));
        Assert.True(SendHandoff.Given > givenBefore, "no request was handed to a waiting worker");
        Assert.Equal(0, watcher.Count);
    }

    private JsonObject Echo(HttpRequest request)
    {
        var result = Complete(request);
        // Puts the request's own error into the failure message, instead of letting the JSON
        // parser fail on a missing body.
        Assert.True(result.Status == 200, $"status {result.Status}: {result.Error}");
        return JsonNode.Parse(result.ResponseText)!.AsObject();
    }
}
