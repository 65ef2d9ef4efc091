/*
 * Checks that a download cut off by the death of its process harms neither the existing target nor
 * a later download. The download runs in a child process, because a kill must leave no chance for
 * cleanup, while the file server lives on in the test process. The same target is then downloaded
 * again from here, with the ".tmp" file still lying there.
 */
using System.Diagnostics;

namespace Shell.Tests.Downloads;

public class KilledDownloadTests : DownloadTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_process_killed_mid_download_leaves_the_target_as_it_was_and_the_next_download_succeeds(bool targetExisted)
    {
        var bytes = Server.Put("big.dat", 8 << 20);
        string target = Target("big.dat");
        byte[] old = [1, 2, 3, 4];
        if (targetExisted) File.WriteAllBytes(target, old);

        // The server sends half the body, then nothing: the process is surely in the middle when it is killed.
        using (var child = StartDownloadProcess(target, Server.Url("big.dat", "fault=stall")))
        {
            // Blocks until the child reports its first body bytes; if the child exits early,
            // ReadLine gives null and the assertion fails.
            Assert.Equal("receiving", child.StandardOutput.ReadLine());
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(5000));
        }

        Assert.True(new FileInfo(target + ".tmp").Length > 0, "the killed process had not written its temporary file");
        if (targetExisted) Assert.Equal(old, File.ReadAllBytes(target));
        else Assert.False(File.Exists(target));

        // This address carries no fault, and the MD5 makes the task check the whole body.
        var task = new TaskRun(target, FileServerFixture.Md5Of(bytes), Server.Url("big.dat")).Finish();
        Assert.False(task.HasError);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".tmp"));
    }

    private static Process StartDownloadProcess(string target, string url)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // The child gets this process's data path, so the target also lies inside its own
        // permitted folder. "-" means no MD5.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "DownloadProcess.dll"), Engine.Device.Application.persistentDataPath, target, "-", url })
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("the download process did not start");
    }
}
