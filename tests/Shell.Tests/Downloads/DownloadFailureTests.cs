/*
 * Checks how DownloadFailure.CodeOf turns an exception into a DownLoadErrorCode. The theory builds
 * an exception for each label in a table and compares its code with the expected one. A second
 * test gets its exception from a real failed write, so the mapping does not rest on hand-made
 * messages alone.
 */
using System.Net;
using Orv.DownLoad;

namespace Shell.Tests.Downloads;

public class DownloadFailureTests
{
    public static TheoryData<string, DownLoadErrorCode> Cases => new()
    {
        { "disk full text", DownLoadErrorCode.DiskFull },
        { "out of memory text", DownLoadErrorCode.DiskFull },
        { "missing folder", DownLoadErrorCode.IOException },
        { "404", DownLoadErrorCode.NotFind },
        { "500", DownLoadErrorCode.WebException },
        { "time-out", DownLoadErrorCode.WebException },
        { "cancelled", DownLoadErrorCode.Abort },
        { "interrupted", DownLoadErrorCode.Abort },
        { "other", DownLoadErrorCode.SystemException },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_error_gets_its_code(string kind, DownLoadErrorCode expected)
    {
        // A label in Cases without its own arm falls through to InvalidOperationException, as
        // "other" does. Type alone does not settle the code: DirectoryNotFoundException is an
        // IOException too but is not DiskFull, and HttpRequestException splits on its status.
        Exception e = kind switch
        {
            "disk full text" => new IOException("Disk full. Path /x"),
            "out of memory text" => new IOException("write failed: out of memory"),
            "missing folder" => new DirectoryNotFoundException("Could not find a part of the path"),
            "404" => new HttpRequestException("gone", null, HttpStatusCode.NotFound),
            "500" => new HttpRequestException("broken", null, HttpStatusCode.InternalServerError),
            "time-out" => new TimeoutException(),
            "cancelled" => new OperationCanceledException(),
            "interrupted" => new ThreadInterruptedException(),
            _ => new InvalidOperationException(),
        };
        Assert.Equal(expected, DownloadFailure.CodeOf(e));
    }

    [Fact]
    public void A_write_to_a_full_device_counts_as_DiskFull()
    {
        // Where this device does not exist, the test returns early and passes.
        if (!File.Exists("/dev/full")) return;
        var e = Assert.ThrowsAny<IOException>(() =>
        {
            // Buffer size 1 turns off FileStream's own buffering, so the write fails on the device
            // itself.
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            full.Write(new byte[4096]);
        });
        Assert.Equal(DownLoadErrorCode.DiskFull, DownloadFailure.CodeOf(e));
    }
}
