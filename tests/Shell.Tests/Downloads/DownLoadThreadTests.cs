/*
 * Runs single download tasks against a local server that can be told to fail, and checks the error
 * code, the files left on disk and the log. A TaskRun starts a task on its own thread; Finish
 * waits for its end and returns it, while WaitForBody and the log lines let a test act in the
 * middle. Retries are counted through their log lines, the first of which announces attempt 2.
 * Data goes to a ".tmp" file beside the target, which is replaced only on success.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using DevServers.Http;
using Orv.DownLoad;

namespace Shell.Tests.Downloads;

public class DownLoadThreadTests : DownloadTestBase
{
    /// <summary>
    /// Both texts are matched against the log, so they must stay equal to what the downloader
    /// writes.
    /// </summary>
    private const string TooShort = "下载错误：文件下载流已经读完数据，但是下载的文件长度小于服务器，可能是本地网络突然中断导致";
    private const string TooLong = "下载错误：文件下载流已经读完数据，但是下载的文件长度大于服务器！！";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_address_list_ends_at_once_with_EmptyUrl_and_touches_no_file(bool listIsNull)
    {
        string target = Target("a.dat");
        var task = new TaskRun(target, "", listIsNull ? null : []).Finish();

        Assert.True(task.HasError);
        Assert.Equal(DownLoadErrorCode.EmptyUrl, task.ErrCode);
        Assert.Empty(task.vUrl);
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Equal(1, LinesContaining("下载错误: 没有可用的服务器地址"));
        // The callback can arrive before the thread has cleared its own field, so this waits up to
        // two seconds instead of asserting at once.
        Assert.True(SpinWait.SpinUntil(() => task.downThread is null, 2000));
    }

    [Fact]
    public void A_target_that_already_holds_the_expected_content_is_not_requested()
    {
        var bytes = Server.Put("a.dat", 5000);
        string target = Target("a.dat");
        File.WriteAllBytes(target, bytes);
        // The first GET of this address answers 404, later ones 200: a 404 afterwards shows no request was made.
        string url = Server.Url("a.dat", "fault=404&times=1");

        var task = new TaskRun(target, FileServerFixture.Md5Of(bytes), url).Finish();

        Assert.False(task.HasError);
        Assert.Equal(DownLoadErrorCode.None, task.ErrCode);
        // Both lengths come from the file on disk, as no request was made.
        Assert.Equal(5000, task.CurLength);
        Assert.Equal(5000, task.MaxLength);
        Assert.False(task.HasStarted);
        Assert.Equal(404, Server.StatusOf(url));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_download_replaces_the_target_with_the_verified_file(bool withMd5)
    {
        var bytes = Server.Put("b.dat", 100_000);
        string target = Target("sub/dir/b.dat");
        // With an empty MD5 even a target that holds the content is fetched again.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // With an MD5 the old content must be wrong, or the task would end without downloading.
        File.WriteAllBytes(target, withMd5 ? [1, 2, 3] : bytes);

        var task = new TaskRun(target, withMd5 ? FileServerFixture.Md5Of(bytes) : "", Server.Url("b.dat")).Finish();

        Assert.False(task.HasError);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Equal(100_000, task.CurLength);
        Assert.Equal(100_000, task.MaxLength);
        Assert.True(task.Complete);
        Assert.True(task.HasStarted);
    }

    [Fact]
    public void An_MD5_that_differs_only_in_letter_case_never_matches()
    {
        var bytes = Server.Put("c.dat", 2000);
        string target = Target("c.dat");
        File.WriteAllBytes(target, [9, 9]);

        var task = new TaskRun(target, FileServerFixture.Md5Of(bytes).ToUpperInvariant(), Server.Url("c.dat")).Finish();

        Assert.Equal(DownLoadErrorCode.NOTMATCH, task.ErrCode);
        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(target));
        // Ten attempts at the one address; the spoiled temporary file is dropped after each.
        Assert.Equal(9, LinesContaining("次下载"));
        Assert.Equal(10, LinesContaining("检测如果发生异常ErrorCode:NOTMATCH，并且导致文件损坏，则删掉文件 path:" + target + ".tmp"));
        Assert.False(File.Exists(target + ".tmp"));
    }

    [Fact]
    public void Without_an_announced_length_every_attempt_fails_and_moves_to_the_next_address()
    {
        Server.Put("d.dat", 3000);
        string first = Server.Url("d.dat", "fault=nolength");
        string second = Server.Url("d.dat", "fault=nolength&from=second");

        var task = new TaskRun(Target("d.dat"), "", first, second).Finish();

        Assert.Equal(DownLoadErrorCode.NOTMATCH, task.ErrCode);
        // No announced length leaves MaxLength at -1, so whatever arrives counts as longer than
        // the server's file and logs the "too long" text.
        Assert.Equal(-1, task.MaxLength);
        Assert.Equal(2, LinesContaining(TooLong));
        // The number jumps from 1 to 12, into the range 10 to 19 that belongs to the second
        // address. The rest of the first address's attempts are skipped, and after the second
        // failure there is no third try.
        Assert.Equal(["第12次下载" + second], Lines.Where(l => l.Contains("次下载")));
        Assert.False(File.Exists(Target("d.dat")));
    }

    [Fact]
    public void A_404_ends_the_task_at_once_even_with_other_addresses()
    {
        Server.Put("e.dat", 100);
        var task = new TaskRun(Target("e.dat"), "", Server.Url("missing.dat"), Server.Url("e.dat")).Finish();

        // A missing file is final: the second address would have served e.dat, yet it is never
        // tried.
        Assert.Equal(DownLoadErrorCode.NotFind, task.ErrCode);
        Assert.IsType<HttpRequestException>(task.threadException);
        Assert.Equal(0, LinesContaining("次下载"));
        Assert.Equal(1, LinesContaining("webEx.Status = ProtocolError"));
        Assert.Equal(1, LinesContaining("response.StatusCode = NotFound"));
        Assert.Equal(1, LinesContaining("response.StatusDescription = Not Found"));
        Assert.False(File.Exists(Target("e.dat")));
    }

    [Fact]
    public void Two_addresses_that_always_time_out_get_twenty_attempts_ten_each()
    {
        DownLoadSettings.RequestTimeoutMilliseconds = 60;
        DownLoadSettings.ReadTimeoutMilliseconds = 60;
        Server.Put("f.dat", 10_000);
        // The first stalls in the body (read time-out), the second never answers (request time-out).
        string first = Server.Url("f.dat", "fault=stall");
        string second = Server.Url("f.dat", "delay=600000");

        var task = new TaskRun(Target("f.dat"), "", first, second).Finish(15);

        Assert.Equal(DownLoadErrorCode.WebException, task.ErrCode);
        Assert.IsType<TimeoutException>(task.threadException);
        // The address follows from n / 10 % 2. Attempts 1 to 9 use the first address, 10 to 19 the
        // second, and 20 the first again, which makes ten each. The range starts at 2 because
        // attempt 1 is not logged.
        var expected = Enumerable.Range(2, 19).Select(n => $"第{n}次下载{(n / 10 % 2 == 0 ? first : second)}");
        Assert.Equal(expected, Lines.Where(l => l.Contains("次下载")));
        // A stalled body and a missing answer are reported in the same way.
        Assert.Equal(20, LinesContaining("webEx.Status = Timeout"));
        Assert.False(File.Exists(Target("f.dat")));
    }

    /// <summary>
    /// times=1 spoils only the first request, so attempt 2 must succeed. For the reset only the
    /// start of the status line is matched, not a particular status.
    /// </summary>
    [Theory]
    [InlineData("fault=short&times=1", TooShort)]
    [InlineData("fault=reset&times=1", "webEx.Status = ")]
    public void A_cut_off_or_refused_attempt_is_retried_and_the_next_one_replaces_its_temporary_file(string fault, string failureLine)
    {
        var bytes = Server.Put("g.dat", 200_000);
        string target = Target("g.dat");

        var task = new TaskRun(target, FileServerFixture.Md5Of(bytes), Server.Url("g.dat", fault)).Finish();

        Assert.False(task.HasError);
        Assert.Equal(1, LinesContaining(failureLine));
        Assert.Equal(1, LinesContaining("第2次下载"));
        // Leftovers of the cut-off first attempt would make the content differ.
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".tmp"));
    }

    [Fact]
    public void A_body_that_stays_short_ends_with_SizeLEqual_after_ten_attempts()
    {
        Server.Put("h.dat", 20_000);
        var task = new TaskRun(Target("h.dat"), "", Server.Url("h.dat", "fault=short")).Finish();

        Assert.Equal(DownLoadErrorCode.SizeLEqual, task.ErrCode);
        Assert.Equal(10, LinesContaining(TooShort));
        // The server sends half of the announced 20,000 bytes. The count shows one attempt's
        // bytes, not the sum of ten.
        Assert.Equal(10_000, task.CurLength);
        Assert.Equal(20_000, task.MaxLength);
        Assert.False(File.Exists(Target("h.dat")));
    }

    [Fact]
    public void StopTask_during_the_body_ends_with_Stopped_and_leaves_the_target_as_it_was()
    {
        Server.Put("i.dat", 8 << 20);
        string target = Target("i.dat");
        File.WriteAllBytes(target, [7]);
        var run = new TaskRun(target, "", Server.Url("i.dat", "fault=stall"));

        // Waiting for the body makes the stop fall into a running transfer rather than before it.
        run.WaitForBody();
        run.Task.StopTask();
        var task = run.Finish();

        Assert.Equal(DownLoadErrorCode.Stopped, task.ErrCode);
        Assert.True(task.HasError);
        // The shift binds tighter than the comparison, so the limit is 4 MiB, half of the 8 MiB
        // file.
        Assert.True(task.CurLength < 4 << 20, "the attempt went on after the stop");
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(target));
        Assert.Equal(0, LinesContaining("次下载"));
        // A stopped task still calls back, exactly once, unlike a destroyed one.
        Assert.Equal(1, run.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroySelf_ends_the_task_without_calling_back(bool duringRetryWait)
    {
        // Leaves a window of 300 ms after the short body in which the destroy can hit the wait.
        DownLoadSettings.RetryDelayMilliseconds = 300;
        Server.Put("j.dat", 8 << 20);
        var run = new TaskRun(Target("j.dat"), "", Server.Url("j.dat", duringRetryWait ? "fault=short" : "fault=stall"));
        // Kept now because DestroySelf clears downThread, and the test still has to join the
        // thread.
        var thread = run.Task.downThread!;

        if (duringRetryWait) Assert.True(SpinWait.SpinUntil(() => LinesContaining(TooShort) == 1, 5000));
        else run.WaitForBody();
        run.Task.DestroySelf();

        Assert.True(thread.Join(TimeSpan.FromSeconds(5)), "the task's thread did not end");
        Assert.Null(run.Task.downThread);
        Assert.Equal(0, run.Calls);
        Assert.Equal(1, LinesContaining("callback = null"));
        // A destroy during the wait lets the due attempt stop at its first check point, with no transfer.
        Assert.Equal(duringRetryWait ? 1 : 0, LinesContaining(TooShort));
        // The due retry may or may not have been announced before the thread ends, so both zero
        // and one are accepted.
        Assert.True(LinesContaining("次下载") <= 1);
        Assert.False(File.Exists(Target("j.dat")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Abort_interrupts_a_transfer_or_a_retry_wait_at_once(bool duringRetryWait)
    {
        // Both waits last a minute, while Finish allows only three seconds. The test can pass only
        // if Abort breaks into the wait itself.
        DownLoadSettings.RetryDelayMilliseconds = 60_000;
        DownLoadSettings.ReadTimeoutMilliseconds = 60_000;
        Server.Put("k.dat", 8 << 20);
        var run = new TaskRun(Target("k.dat"), "", Server.Url("k.dat", duringRetryWait ? "fault=short" : "fault=stall"));

        if (duringRetryWait) Assert.True(SpinWait.SpinUntil(() => LinesContaining(TooShort) == 1, 5000));
        else run.WaitForBody();
        run.Task.Abort();
        var task = run.Finish(3);

        Assert.Equal(DownLoadErrorCode.Abort, task.ErrCode);
        // Derived types such as TaskCanceledException are accepted too, since the kind depends on
        // which wait was interrupted.
        Assert.IsAssignableFrom<OperationCanceledException>(task.threadException);
        Assert.Equal(1, LinesContaining("捕获到强行停止线程请求异常,资源下载结束"));
        Assert.False(File.Exists(Target("k.dat")));
    }

    [Fact]
    public void An_https_server_whose_certificate_is_not_trusted_is_refused()
    {
        using var certificate = SelfSigned();
        // Serves the same folder as the plain server, so l.dat exists and only the certificate can
        // cause the failure.
        using var https = HttpServices.Start(new HttpServicesOptions { FilesRoot = Server.Root, HttpsCertificate = certificate });
        Server.Put("l.dat", 100);
        var task = new TaskRun(Target("l.dat"), "", https.HttpsBaseUrl + "/files/l.dat").Finish();

        Assert.Equal(DownLoadErrorCode.WebException, task.ErrCode);
        // Unlike a 404, a refused certificate is retried up to the full ten attempts.
        Assert.Equal(10, LinesContaining("webEx.Status = SecureConnectionError"));
        Assert.False(File.Exists(Target("l.dat")));
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The loopback address is named in the certificate, so the name fits and the missing trust
        // is what remains to be refused.
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago to a day ahead, so that the dates are not the reason for the
        // refusal.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate with its own private key, which stays
        // usable after "created" and "key" are disposed on return.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
    }
}
