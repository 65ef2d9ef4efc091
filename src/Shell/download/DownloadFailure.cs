using System.Net;

namespace Orv.DownLoad;

/// <summary>How an error caught during a download maps to its result code.</summary>
internal static class DownloadFailure
{
    // HResults of a full disk: Windows' ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL, and ENOSPC on Unix.
    private static readonly int[] diskFullResults = [unchecked((int)0x80070027), unchecked((int)0x80070070), 28];

    public static DownLoadErrorCode CodeOf(Exception e) => e switch
    {
        OperationCanceledException or ThreadInterruptedException => DownLoadErrorCode.Abort,
        HttpRequestException { StatusCode: HttpStatusCode.NotFound } => DownLoadErrorCode.NotFind,
        HttpRequestException or TimeoutException => DownLoadErrorCode.WebException,
        IOException io when IsDiskFull(io) => DownLoadErrorCode.DiskFull,
        IOException => DownLoadErrorCode.IOException,
        _ => DownLoadErrorCode.SystemException,
    };

    public static bool IsDiskFull(IOException e)
    {
        string text = e.ToString();
        return text.Contains("Disk full") || text.Contains("out of memory") || diskFullResults.Contains(e.HResult);
    }

    /// <summary>The transport's name for a network error.</summary>
    public static string StatusName(Exception e) => e switch
    {
        TimeoutException => "Timeout",
        HttpRequestException { StatusCode: not null } => "ProtocolError",
        HttpRequestException h => h.HttpRequestError.ToString(),
        _ => "UnknownError",
    };
}
