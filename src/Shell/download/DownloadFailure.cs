/*
 * Turns a caught exception into the code that the download task's Catch records, which
 * CheckContinue then reads to decide on another attempt, and into a name for the log.
 */
using System.Net;

namespace Orv.DownLoad;

/// <summary>How an error caught during a download maps to its result code.</summary>
internal static class DownloadFailure
{
    /// <summary>
    /// Arms match top down, so narrow cases stay above wide ones: a 404 gives NotFind, which ends
    /// the retries, while a 503 falls through to WebException and is tried again.
    /// </summary>
    public static DownLoadErrorCode CodeOf(Exception e) => e switch
    {
        OperationCanceledException or ThreadInterruptedException => DownLoadErrorCode.Abort,
        HttpRequestException { StatusCode: HttpStatusCode.NotFound } => DownLoadErrorCode.NotFind,
        HttpRequestException or TimeoutException => DownLoadErrorCode.WebException,
        IOException io when DiskSpace.IsFull(io) => DownLoadErrorCode.DiskFull,
        IOException => DownLoadErrorCode.IOException,
        _ => DownLoadErrorCode.SystemException,
    };

    /// <summary>The transport's name for a network error.</summary>
    public static string StatusName(Exception e) => e switch
    {
        TimeoutException => "Timeout",
        HttpRequestException { StatusCode: not null } => "ProtocolError",
        HttpRequestException h => h.HttpRequestError.ToString(),
        _ => "UnknownError",
    };
}
