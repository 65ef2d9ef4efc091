/*
 * Runs the download queue as scripts use it, from a booted version file to the final callback,
 * with bad lists, a climbing file name and an endless answer. RunQueue holds the shared path:
 * boot, check, queue one file, start, then run the host until DownOverCallback has fired. The
 * tests compare the code it returns with the files on disk, the log and the progress seen.
 */
using AssetManager;
using Engine.Scene;
using Orv.DownLoad;
using Shell.Tests.Resources;

namespace Shell.Tests.Downloads;

public class QueueSafetyTests : DownloadTestBase
{
    private readonly VersionFixture versions = new();
    /// <summary>
    /// Highest received count reported by the progress callback during the last RunQueue; tests
    /// read it after the run.
    /// </summary>
    private long mostDone;

    public override void Dispose()
    {
        versions.Dispose();
        base.Dispose();
    }

    /// <summary>Boots with the resource list, queues one file as the scripts do and runs the queue to its end.</summary>
    private (int code, string file) RunQueue(string reslist, string name, long size, string url, string md5 = "")
    {
        mostDone = 0;
        versions.Boot("{\"ver\":5,\"lanstr\":\"zh\",\"reslist\":" + reslist + "}");
        Assert.Equal(-1, versions.Check());
        // Stays null until the callback fires, which keeps "not ended yet" apart from any result
        // code. Both callbacks are set before StartDown so that no report is missed.
        var queue = ExtraUtil.GetBackGroundDownload(new Node("scripts' node"), true)!;
        (int code, string file)? over = null;
        queue.DownOverCallback = (code, file) => over = (code, file);
        queue.DownProgressCallback = (done, _, _, _) => mostDone = Math.Max(mostDone, done);
        Assert.Equal(1, queue.AddToDownList(PathUtil.PathCombine(PathUtil.GetLoadABResPath(), name)!, md5, size, [url]));

        queue.StartDown();

        Assert.True(versions.Host.RunUntil(() => over.HasValue, TimeSpan.FromSeconds(10)), "the queue never ended");
        return over!.Value;
    }

    [Theory]
    [InlineData("{\"a.dat\":{\"md5\":\"x\",\"size\":1}}")]
    [InlineData("\"a.dat\"")]
    [InlineData("3")]
    public void A_resource_list_that_is_not_an_array_ends_the_queue_with_its_failure_callback_and_an_error(string reslist)
    {
        var bytes = Server.Put("a.dat", 100);

        var (code, file) = RunQueue(reslist, "a.dat", 100, Server.Url("a.dat"), FileServerFixture.Md5Of(bytes));

        Assert.Equal(((int)DownLoadErrorCode.SystemException, Path.Combine(versions.Folders.Downloaded, "a.dat")), (code, file));
        Assert.Equal(1, LinesContaining("the resource list of the version file is not an array"));
    }

    [Fact]
    public void A_listed_name_that_climbs_out_of_the_download_folder_fails_its_file_and_writes_nothing()
    {
        Server.Put("x.dat", 100);
        // GetFullPath resolves the "..", giving x.dat in the folder above the download folder.
        string outside = Path.GetFullPath(Path.Combine(PathUtil.LoadResPath, "..", "x.dat"));

        // "[]" is a valid, empty list, so the failure comes from the name and not from the list.
        var (code, _) = RunQueue("[]", "../../x.dat", 100, Server.Url("x.dat"));

        Assert.Equal((int)DownLoadErrorCode.IOException, code);
        Assert.False(File.Exists(outside) || File.Exists(outside + ".tmp"));
        Assert.Equal(1, LinesContaining("DOWNLOAD: refused the target"));
    }

    [Fact]
    public void An_endless_answer_stops_at_the_size_the_queued_file_gives()
    {
        // 8,388,608 bytes is far above the queued 50,000, so a stop at 50,000 can only come from
        // the queued size.
        DownLoadSettings.MaxBodyBytes = 8 << 20;
        using var server = new EndlessServer();

        var (code, _) = RunQueue("[]", "endless.dat", 50_000, server.Url);

        Assert.Equal((int)DownLoadErrorCode.NOTMATCH, code);
        Assert.InRange(mostDone, 0, 50_000);
        Assert.False(File.Exists(Path.Combine(versions.Folders.Downloaded, "endless.dat.tmp")));
    }
}
