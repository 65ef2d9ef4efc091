/*
 * Runs BackGroundDownload against a local file server and checks which files it accepts, in what
 * order it fetches them, and what it records in the kept version file. The constructor boots a
 * version fixture and creates the queue with callbacks that store progress and the result. Tests
 * then queue files, call StartDown and step the host until the end callback has come. A queue is
 * good for one run, since it is destroyed after it ends.
 */
using AssetManager;
using Engine.Device;
using Engine.Json;
using Engine.Scene;
using LuaBinding;
using Orv.DownLoad;
using Shell.Tests.Resources;

namespace Shell.Tests.Downloads;

public class BackGroundDownloadTests : DownloadTestBase
{
    // known.dat stands in the list with the MD5 text of "abc".
    private const string KnownMd5 = "900150983cd24fb0d6963f7d28e17f72";
    /// <summary>
    /// The list the game ships with: version 5 and one resource, which the queue can compare new
    /// requests with.
    /// </summary>
    private const string Packaged =
        "{\"ver\":5,\"lanstr\":\"zh\",\"reslist\":[{\"name\":\"known.dat\",\"md5\":\"" + KnownMd5 + "\",\"size\":3}]}";

    private readonly VersionFixture versions = new();
    private readonly BackGroundDownload queue;
    private readonly List<(long done, long total, int num, int totalNum)> progress = new();
    /// <summary>
    /// Null means that the end has not been reported yet; RunToEnd waits on this.
    /// </summary>
    private (int code, string file)? over;
    /// <summary>
    /// Counted apart from the result, because a second callback would overwrite the first unseen.
    /// </summary>
    private int overCalls;

    public BackGroundDownloadTests()
    {
        versions.Boot(Packaged);
        // The version check has to succeed before the queue is created, since the queue compares
        // resources with the list it loads.
        Assert.Equal(-1, versions.Check());
        queue = ExtraUtil.GetBackGroundDownload(new Node("scripts' node"), true)!;
        queue.DownProgressCallback = (done, total, num, totalNum) => progress.Add((done, total, num, totalNum));
        queue.DownOverCallback = (code, file) =>
        {
            overCalls++;
            over = (code, file);
        };
    }

    public override void Dispose()
    {
        // Reachability is static and some tests switch it to mobile data, so it is put back for
        // the tests that follow.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        versions.Dispose();
        base.Dispose();
    }

    private string Resource(string name) => Path.Combine(versions.Folders.Downloaded, name);

    /// <summary>Puts a file on the server and queues it; returns its content.</summary>
    private byte[] Queue(string name, int length, string? fault = null)
    {
        var bytes = Server.Put(name, length);
        // AddToDownList returns 1 when it takes a file and 0 when it refuses one, so a refused
        // file fails the test here and not later as a time-out.
        Assert.Equal(1, queue.AddToDownList(Resource(name), FileServerFixture.Md5Of(bytes), length, [Server.Url(name, fault)]));
        return bytes;
    }

    private (int code, string file) RunToEnd()
    {
        Assert.True(versions.Host.RunUntil(() => over.HasValue, TimeSpan.FromSeconds(10)), "the queue did not end");
        // The end callback comes before the queue is destroyed; one more frame lets the
        // destruction happen.
        versions.Host.Step();
        return over!.Value;
    }

    /// <summary>
    /// Gives null both when no version file has been kept and when the file has no such entry.
    /// </summary>
    private JsonNode? KeptEntry(string name) =>
        File.Exists(VersionFile.KeptPath()) ? VersionFile.FindEntry(versions.ReadKept()["reslist"], name) : null;

    [Fact]
    public void The_queue_takes_each_path_once_refuses_current_resources_and_nothing_after_the_start()
    {
        Assert.Equal("BackGroundDownload", queue.node.name);
        Assert.Same(queue, ExtraUtil.GetBackGroundDownload(queue.node, false));
        Assert.Null(ExtraUtil.GetBackGroundDownload(new Node("bare"), false));

        Queue("a.dat", 10);
        // The path alone identifies an entry, so a different MD5 does not get the same path in
        // twice.
        Assert.Equal(0, queue.AddToDownList(Resource("a.dat"), "other", 10, [Server.Url("a.dat")]));
        // Path and MD5 match the list, so the resource is current and refused. The next line shows
        // that the comparison is case-sensitive: the same MD5 in capitals counts as a change and
        // is queued.
        Assert.Equal(0, queue.AddToDownList(Resource("known.dat"), KnownMd5, 3, [Server.Url("known.dat")]));
        Assert.Equal(1, queue.AddToDownList(Resource("known.dat"), KnownMd5.ToUpperInvariant(), 3, [Server.Url("known.dat")]));

        queue.StartDown();
        Assert.Equal(0, queue.AddToDownList(Resource("late.dat"), "x", 1, [Server.Url("late.dat")]));
    }

    [Fact]
    public void Plain_files_are_queued_even_when_listed_and_leave_the_version_file_alone()
    {
        // With assettype 0 the list is not consulted, so the file refused as current in the test
        // above is accepted here.
        queue.assettype = 0;
        var bytes = Server.Put("known.dat", "abc"u8.ToArray());
        Assert.Equal(1, queue.AddToDownList(Resource("known.dat"), KnownMd5, 3, [Server.Url("known.dat")]));

        queue.StartDown();

        // Code -1 with an empty path is the result for a queue that ended without an error.
        Assert.Equal((-1, ""), RunToEnd());
        Assert.Equal(bytes, File.ReadAllBytes(Resource("known.dat")));
        Assert.False(File.Exists(VersionFile.KeptPath()));
    }

    [Fact]
    public void Files_download_one_after_another_and_each_is_recorded_in_the_kept_version_file()
    {
        // Each answer waits a little, so that every file is seen running over several frames.
        int[] sizes = [30_000, 50_000, 70_000];
        var contents = sizes.Select((size, i) => Queue($"f{i}.dat", size, "delay=80")).ToArray();

        queue.StartDown();
        Assert.Equal((-1, ""), RunToEnd());

        Assert.Equal(1, overCalls);
        Assert.True(queue.IsDestroyed);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(contents[i], File.ReadAllBytes(Resource($"f{i}.dat")));
            var entry = KeptEntry($"f{i}.dat")!;
            Assert.Equal(FileServerFixture.Md5Of(contents[i]), (string)entry["md5"]);
            Assert.Equal(sizes[i], (long)entry["size"]);
        }
        Assert.Equal(5, (int)versions.ReadKept()["ver"]);

        // The total is the sum of the sizes given when queuing, 30,000 + 50,000 + 70,000, and
        // holds from the first report on.
        Assert.All(progress, p => Assert.Equal((150_000L, 3), (p.total, p.totalNum)));
        Assert.Equal([1, 2, 3], progress.Select(p => p.num).Distinct());
        // Sorting must change nothing, so the file number never goes back.
        Assert.Equal(progress.Select(p => p.num).Order(), progress.Select(p => p.num));
        foreach (var (done, _, num, _) in progress)
        {
            // Finished files count whole, the running one by what has arrived: one file at a time.
            long finished = sizes.Take(num - 1).Sum();
            // For file 2, for example, done must lie between 30,000 and 80,000.
            Assert.InRange(done, finished, finished + sizes[num - 1]);
        }
    }

    [Fact]
    public void A_404_on_the_second_of_three_files_ends_the_queue_with_its_path()
    {
        Queue("g0.dat", 1000);
        Assert.Equal(1, queue.AddToDownList(Resource("g1.dat"), "x", 1000, [Server.Url("missing.dat")]));
        // Answers 404 to its first request only: a 404 afterwards shows it was never asked for.
        Server.Put("g2.dat", 1000);
        string third = Server.Url("g2.dat", "fault=404&times=1");
        Assert.Equal(1, queue.AddToDownList(Resource("g2.dat"), "", 1000, [third]));

        queue.StartDown();

        // The failure reports the local path of the file, not its address. What was finished
        // before stays recorded, and the file after it is not requested.
        Assert.Equal(((int)DownLoadErrorCode.NotFind, Resource("g1.dat")), RunToEnd());
        Assert.NotNull(KeptEntry("g0.dat"));
        Assert.Null(KeptEntry("g1.dat"));
        Assert.False(File.Exists(Resource("g2.dat")));
        Assert.Equal(404, Server.StatusOf(third));
    }

    /// <summary>
    /// Type 1 lets the file finish over mobile data; type 2 ends the queue with code 12 and leaves
    /// neither file nor record.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 12)]
    public void On_mobile_data_only_DownloadType_2_stops_the_running_file(int downloadType, int expected)
    {
        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var bytes = Queue("m.dat", 1000, "delay=300");
        queue.StartDown();
        versions.Host.Step();

        // The type is changed only once the file is under way, so the setting has to be obeyed
        // during a transfer and not just at its start.
        queue.DownloadType = downloadType;
        var (code, _) = RunToEnd();

        Assert.Equal(expected, code);
        Assert.Equal(downloadType == 1, File.Exists(Resource("m.dat")));
        Assert.Equal(downloadType == 1, KeptEntry("m.dat") is not null);
    }

    [Fact]
    public void Leaving_wifi_under_DownloadType_2_ends_the_queue_when_the_next_file_is_due()
    {
        // Shortened from the default of 3 seconds, so that the lost wifi is noticed while w0.dat
        // is still held back for 300 ms.
        DownLoadSettings.NetworkWatchSeconds = 0.02f;
        queue.DownloadType = 2;
        Queue("w0.dat", 1000, "delay=300");
        Queue("w1.dat", 1000);
        queue.StartDown();
        versions.Host.Step();

        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var (code, _) = RunToEnd();

        // The running file was not stopped by the change alone: it finished and was recorded.
        Assert.Equal((int)DownLoadErrorCode.Stopped, code);
        Assert.NotNull(KeptEntry("w0.dat"));
        Assert.False(File.Exists(Resource("w1.dat")));
    }

    /// <summary>
    /// The kept version only rises: 5 becomes 9, but 12 stays 12. In the last row one file fails,
    /// so 5 stays although the other file succeeded.
    /// </summary>
    [Theory]
    [InlineData(5, false, 9)]
    [InlineData(12, false, 12)]
    [InlineData(5, true, 5)]
    public void SetNeedUpdateLocalVer_raises_the_kept_version_only_when_every_file_succeeded(int packageVersion, bool fail, int expected)
    {
        AppDefine.packageVersion = packageVersion;
        Queue("v0.dat", 1000);
        if (fail) Assert.Equal(1, queue.AddToDownList(Resource("v1.dat"), "", 1, [Server.Url("missing.dat")]));
        queue.SetNeedUpdateLocalVer(9);

        queue.StartDown();

        Assert.Equal(fail ? (int)DownLoadErrorCode.NotFind : -1, RunToEnd().code);
        Assert.Equal(expected, (int)versions.ReadKept()["ver"]);
    }

    [Fact]
    public void Scripts_queue_files_and_hear_progress_and_the_end_through_their_own_functions()
    {
        // The same queue is driven from Lua here, so the list of addresses and both callbacks have
        // to cross the binding.
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        var bytes = Server.Put("s.dat", 4000);
        env.SetGlobal("node", new Node("script node"));
        env.SetGlobal("path", Resource("s.dat"));
        env.SetGlobal("md5", FileServerFixture.Md5Of(bytes));
        env.SetGlobal("url", Server.Url("s.dat", "delay=50"));
        var queued = env.DoString("""
            local q = ExtraUtil.GetBackGroundDownload(node, true)
            q.DownProgressCallback = function(done, total, num, totalNum) seen = { total, num, totalNum } end
            q.DownOverCallback = function(code, file) result = { code, file } end
            q.DownloadType = 2
            local ok = q:AddToDownList(path, md5, 4000, { url })
            q:StartDown()
            return ok
            """);
        Assert.Equal(1L, Convert.ToInt64(queued[0]));

        // The script's result is a Lua global, so it is polled through the environment between
        // frames instead of through the over field.
        Assert.True(versions.Host.RunUntil(() => env.DoString("return result ~= nil")[0] is true, TimeSpan.FromSeconds(10)));
        var result = env.DoString("return result[1], result[2]");
        Assert.Equal(-1L, Convert.ToInt64(result[0]));
        Assert.Equal("", result[1]);
        // The script overwrites "seen" at each report, so this is the last one: all 4000 bytes,
        // file 1 of 1.
        Assert.Equal([4000L, 1L, 1L], env.DoString("return seen[1], seen[2], seen[3]").Select(Convert.ToInt64));
        Assert.Equal(bytes, File.ReadAllBytes(Resource("s.dat")));
    }

    [Fact]
    public void An_empty_queue_ends_in_the_next_frame_and_still_writes_the_asked_version()
    {
        queue.SetNeedUpdateLocalVer(7);
        queue.StartDown();

        // StartDown must not call back from inside itself, even with nothing to do; the end comes
        // with the next frame.
        Assert.Null(over);
        versions.Host.Step();
        Assert.Equal((-1, ""), over);
        Assert.Equal(7, (int)versions.ReadKept()["ver"]);
    }

    [Fact]
    public void CompleteAllTasks_ends_the_queue_in_the_next_frame_and_drops_the_running_file_unrecorded()
    {
        Queue("c.dat", 1000, "delay=300");
        queue.StartDown();
        versions.Host.Step();

        queue.CompleteAllTasks();
        versions.Host.Step();

        // Ending the queue this way reports the same code as success, so a caller cannot tell from
        // the code that c.dat was dropped.
        Assert.Equal((-1, ""), over);
        versions.Host.Step();
        Assert.True(queue.IsDestroyed);
        Assert.Null(queue.DownOverCallback);
        // The answer comes after the destruction: the stopped file is neither written nor recorded.
        Thread.Sleep(600);
        // The 600 ms sleep outlasts the 300 ms the server holds the answer back, so a late write
        // would show here.
        Assert.False(File.Exists(Resource("c.dat")));
        Assert.False(File.Exists(VersionFile.KeptPath()));
        Assert.Equal(1, overCalls);
    }
}
