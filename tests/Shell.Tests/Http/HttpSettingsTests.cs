/*
 * Checks how far a value set through HttpSettings reaches. HttpTestBase opens a fresh options
 * scope for each test, the tests nest further scopes with HttpSettings.Use, and SeenByAnotherFlow
 * reads the setting from outside them all. The last two tests send real requests to the local
 * server to see which settings they ran under.
 */
using Orv.HTTP;

namespace Shell.Tests.Http;

/// <summary>Settings are validated, kept per flow, and taken by a request where it is sent.</summary>
[Collection(HttpCollection.Name)]
public sealed class HttpSettingsTests(HttpServerFixture server) : HttpTestBase
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    public void A_read_write_timeout_that_is_not_above_0_is_refused_and_the_old_one_stays(int bad)
    {
        // A value other than the default, so that keeping it can be told from falling back.
        HttpSettings.ReadWriteTimeout = 750;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => HttpSettings.ReadWriteTimeout = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpOptions { ReadWriteTimeout = bad });

        Assert.Contains($"got {bad}", e.Message);
        Assert.Equal(750, HttpSettings.ReadWriteTimeout);
        // What the test set stays in its own settings.
        Assert.Equal(HttpOptions.DefaultReadWriteTimeout, SeenByAnotherFlow());
    }

    private static int SeenByAnotherFlow()
    {
        int seen = 0;
        var elsewhere = new Thread(() => seen = HttpSettings.ReadWriteTimeout);
        // A new thread normally inherits the caller's execution context and would see the test's
        // own values; suppressing the flow makes it start without them.
        using (ExecutionContext.SuppressFlow()) elsewhere.Start();
        elsewhere.Join();
        return seen;
    }

    [Fact]
    public void A_flow_of_its_own_sees_neither_another_flows_values_nor_a_finished_scope()
    {
        int seenElsewhere;
        using (HttpSettings.Use(new HttpOptions { ReadWriteTimeout = 1234 }))
        {
            // Set inside the scope, so it must be gone once the scope is disposed.
            HttpSettings.TrustedCertificate = server.Certificate;
            seenElsewhere = SeenByAnotherFlow();

            Assert.Equal(1234, HttpSettings.ReadWriteTimeout);
        }

        Assert.Equal(HttpOptions.DefaultReadWriteTimeout, seenElsewhere);
        Assert.Equal(HttpOptions.DefaultReadWriteTimeout, HttpSettings.ReadWriteTimeout);
        Assert.Null(HttpSettings.TrustedCertificate);
    }

    [Fact]
    public void A_request_keeps_the_settings_it_was_sent_with()
    {
        var url = server.File("stall-kept.bin", new string('x', 10000)) + "?fault=stall";
        var request = new HttpRequest(url, 100);
        HttpResponse? result = null;
        // The scope covers only the send; the wait for the result happens after it has ended.
        using (HttpSettings.Use(new HttpOptions { ReadWriteTimeout = 300 }))
            request.Send(r => result = r.classResponse);

        // The body stalls after the scope ended; the 60 s default would still be waiting.
        RunUntil(() => result is not null, seconds: 10);

        Assert.Equal(-1, result!.Status);
        // The message names the limit that applied: 300 ms from the scope, not the caller's 100.
        Assert.Contains("300 ms", result.Error);
    }

    [Fact]
    public void A_connection_checked_under_a_trusted_certificate_does_not_serve_a_request_without_that_trust()
    {
        var url = server.Services.HttpsBaseUrl + "/echo";
        HttpResponse trusted;
        using (HttpSettings.Use(new HttpOptions { TrustedCertificate = server.Certificate }))
            trusted = Complete(new HttpRequest(url, 3000));

        // Sent second and to the same address, so a connection left open by the trusted request
        // would be there to reuse.
        var untrusted = Complete(new HttpRequest(url, 3000));

        Assert.Equal(200, trusted.Status);
        Assert.Equal(-1, untrusted.Status);
    }
}
