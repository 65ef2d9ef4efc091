/*
 * Feeds the download queue a version file whose "reslist" is an object, a string or a number
 * instead of an array. The queue must still end through DownOverCallback, with SystemException and
 * the target's path, and log one error line. VersionFixture supplies the booted host that runs the
 * queue.
 */
using AssetManager;
using Engine.Scene;
using Orv.DownLoad;
using Shell.Tests.Resources;

namespace Shell.Tests.Downloads;

public class MalformedListTests : DownloadTestBase
{
    /// <summary>
    /// C# runs this initializer before those of the base class, so the fixture exists before the
    /// base picks its Folder.
    /// </summary>
    private readonly VersionFixture versions = new();

    public override void Dispose()
    {
        versions.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("{\"a.dat\":{\"md5\":\"x\",\"size\":1}}")]
    [InlineData("\"a.dat\"")]
    [InlineData("3")]
    public void A_resource_list_that_is_not_an_array_ends_the_queue_with_its_failure_callback_and_an_error(string reslist)
    {
        // The argument is pasted in as raw JSON, so "3" gives "reslist":3.
        versions.Boot("{\"ver\":5,\"lanstr\":\"zh\",\"reslist\":" + reslist + "}");
        Assert.Equal(-1, versions.Check());
        var queue = ExtraUtil.GetBackGroundDownload(new Node("scripts' node"), true)!;
        (int code, string file)? over = null;
        queue.DownOverCallback = (code, file) => over = (code, file);
        // The file is really served, with matching MD5 and size, so the list is the only thing
        // wrong.
        var bytes = Server.Put("a.dat", 100);
        string target = Path.Combine(versions.Folders.Downloaded, "a.dat");
        Assert.Equal(1, queue.AddToDownList(target, FileServerFixture.Md5Of(bytes), 100, [Server.Url("a.dat")]));

        queue.StartDown();

        Assert.True(versions.Host.RunUntil(() => over.HasValue, TimeSpan.FromSeconds(10)), "the queue never ended");
        Assert.Equal(((int)DownLoadErrorCode.SystemException, target), over!.Value);
        Assert.Equal(1, LinesContaining("the resource list of the version file is not an array"));
    }
}
