/*
 * Runs single download tasks against targets they must refuse, a disk that fills up and servers
 * that send too much. Each test starts a task, waits for its completion callback, then checks the
 * error code and what is left on disk. The base class supplies the file server, the target folder,
 * the recorded log lines and settings that are put back afterwards.
 */
using Orv.DownLoad;
using Shell.Tests.Resources;

namespace Shell.Tests.Downloads;

public class DownloadSafetyTests : DownloadTestBase
{
    [Theory]
    [InlineData("../../x.dat")]
    [InlineData("sub/../../../x.dat")]
    [InlineData("..")]
    [InlineData("/outside/x.dat")]
    [InlineData("relative.dat")]
    public void A_target_outside_the_download_folder_is_refused_before_any_request(string name)
    {
        Server.Put("x.dat", 100);
        // A rooted name becomes a path in a fresh temp folder, "relative.dat" is passed as it is,
        // and the others are joined to the download folder. "sub/../../../x.dat" enters one folder
        // and climbs three, so it ends two levels above.
        string target = name.StartsWith('/') ? Path.Combine(Path.GetTempPath(), "h-" + Guid.NewGuid().ToString("N"), "x.dat")
            : name == "relative.dat" ? name
            : PathUtil.PathCombine(PathUtil.LoadResPath, name)!;
        string url = Server.Url("x.dat", "fault=404&times=1");

        var task = new TaskRun(target, "", url).Finish();

        Assert.True(task.HasError);
        Assert.Equal(DownLoadErrorCode.IOException, task.ErrCode);
        Assert.False(File.Exists(target) || File.Exists(target + ".tmp"));
        Assert.Equal(1, LinesContaining("DOWNLOAD: refused the target"));
        // The fault is set to strike once. This GET still meets it, so the task sent no request;
        // otherwise the file would come back with 200.
        Assert.Equal(404, Server.StatusOf(url));
    }

    [FullDiskFact]
    public void A_download_that_fills_the_disk_ends_with_DiskFull_and_leaves_no_half_file()
    {
        var bytes = Server.Put("big.dat", 1 << 20);
        using var disk = new FullDisk(256, Folder);
        string target = disk.File("big.dat");

        var task = new TaskRun(target, FileServerFixture.Md5Of(bytes), Server.Url("big.dat")).Finish();

        Assert.Equal(DownLoadErrorCode.DiskFull, task.ErrCode);
        // An empty folder means that neither the target nor its ".tmp" file remains.
        Assert.Empty(Directory.GetFiles(disk.Path));
    }

    // A body too long uses up the address's ten attempts at once, and there is one address.
    [Theory]
    [InlineData(0L, 1L << 20)]
    [InlineData(100_000L, 100_000L)]
    public void An_endless_answer_is_cut_at_the_expected_size_or_the_setting_with_NOTMATCH(long expectedSize, long limit)
    {
        // With expected size 0 this setting is the limit, 1,048,576 bytes; with 100,000 the
        // smaller expected size cuts the body first.
        DownLoadSettings.MaxBodyBytes = 1 << 20;
        using var server = new EndlessServer();
        string target = Target("endless.dat");
        using var done = new ManualResetEventSlim();
        long largestTemporary = 0;
        var task = new DownLoadThread(target, "", _ => done.Set(), [server.Url], expectedSize);
        while (!done.Wait(5))
        {
            if (File.Exists(target + ".tmp")) largestTemporary = Math.Max(largestTemporary, new FileInfo(target + ".tmp").Length);
            // Passing the limit already fails the test, so the task is stopped here and the
            // assertions below report it instead of the loop running on.
            if (largestTemporary <= limit) continue;
            task.DestroySelf(); // it would go on for ever
            break;
        }

        Assert.Equal(DownLoadErrorCode.NOTMATCH, task.ErrCode);
        Assert.InRange(largestTemporary, 0, limit);
        Assert.InRange(task.CurLength, 0, limit);
        Assert.False(File.Exists(target));
        Assert.Equal(1, LinesContaining("下载错误：文件下载流已经读完数据，但是下载的文件长度大于服务器！！"));
    }

    [Fact]
    public void An_announced_length_beyond_the_expected_size_is_not_received()
    {
        // The L matters: 10L << 30 is 10,737,418,240, while the same shift on an int would
        // overflow to a negative number.
        using var server = new EndlessServer(announcedLength: 10L << 30);
        string target = Target("huge.dat");
        using var done = new ManualResetEventSlim();

        var task = new DownLoadThread(target, "", _ => done.Set(), [server.Url], 1000);

        Assert.True(done.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal(DownLoadErrorCode.NOTMATCH, task.ErrCode);
        // Zero received bytes show that the announced length alone was enough to reject the
        // answer, before the body was counted.
        Assert.Equal(0, task.CurLength);
        Assert.False(File.Exists(target));
    }
}
