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
        string target = name.StartsWith('/') ? Path.Combine(Path.GetTempPath(), "h-" + Guid.NewGuid().ToString("N"), "x.dat")
            : name == "relative.dat" ? name
            : PathUtil.PathCombine(PathUtil.LoadResPath, name)!;
        string url = Server.Url("x.dat", "fault=404&times=1");

        var task = new TaskRun(target, "", url).Finish();

        Assert.True(task.HasError);
        Assert.Equal(DownLoadErrorCode.IOException, task.ErrCode);
        Assert.False(File.Exists(target) || File.Exists(target + ".tmp"));
        Assert.Equal(1, LinesContaining("DOWNLOAD: refused the target"));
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
        Assert.Empty(Directory.GetFiles(disk.Path));
    }
}
