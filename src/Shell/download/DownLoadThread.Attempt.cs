using System.Net;
using System.Security.Cryptography;

namespace Orv.DownLoad;

public sealed partial class DownLoadThread
{
    /// <summary>True when the target already holds the expected content; the task then needs no request.</summary>
    private bool IsLocalCorrect()
    {
        if (Md5.Length == 0 || !File.Exists(FilePath)) return false;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, DownLoadSettings.BlockSize);
            if (Convert.ToHexStringLower(MD5.HashData(stream)) != Md5) return false;
            CurLength = MaxLength = stream.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>One attempt against <paramref name="downurl"/>; the result is left in HasError and ErrCode.</summary>
    private void DownTask(string downurl, ref int tryCount)
    {
        CurLength = 0;
        string tmp = GetTmpFileName();
        FileStream? file = null;
        DownloadRequest? request = null;
        // Every early return below is a check point that found the run flag cleared.
        bool stopped = true;
        try
        {
            file = OpenTemporaryFile(tmp);
            HasStarted = true;
            request = new DownloadRequest(downurl, abortSource.Token);
            if (!threadFlag) return;
            MaxLength = request.Send();
            if (!threadFlag) return;
            // The MD5 is taken from the blocks as they are written, so the file is never read back.
            using var md5 = Md5.Length == 0 ? null : new BlockMd5(DownLoadSettings.BlockSize);
            // An announced length beyond the limit is not worth receiving.
            var end = MaxLength > sizeLimit ? BodyEnd.OverLimit : ReceiveBody(request, file, md5);
            if (end == BodyEnd.Stopped) return;
            stopped = false;
            // On disk before the rename commits it, so that a power cut cannot leave an empty target.
            file.Flush(flushToDisk: true);
            file.Dispose();
            if (IsVerified(md5, end == BodyEnd.OverLimit, ref tryCount)) ReplaceOriginalFile(tmp);
        }
        catch (Exception e)
        {
            stopped = false;
            Catch(e, request?.Response);
        }
        finally
        {
            Complete = true;
            file?.Dispose();
            request?.Dispose();
            if (stopped) Fail(DownLoadErrorCode.Stopped);
        }
    }

    private enum BodyEnd { Complete, Stopped, OverLimit }

    /// <summary>Streams the body into the file, until its end, the run flag cleared before a block, or the size limit.</summary>
    private BodyEnd ReceiveBody(DownloadRequest request, FileStream file, BlockMd5? md5)
    {
        var plain = md5 is null ? new byte[DownLoadSettings.BlockSize] : null;
        while (true)
        {
            var block = md5?.NextBlock() ?? plain!;
            int read = request.Read(block);
            if (read <= 0) return BodyEnd.Complete;
            if (!threadFlag) return BodyEnd.Stopped;
            if (CurLength + read > sizeLimit) return BodyEnd.OverLimit;
            file.Write(block, 0, read);
            md5?.Append(read);
            AddLength(read);
        }
    }

    /// <summary>The length and MD5 checks of a received body; a failure is recorded as the attempt's error.</summary>
    private bool IsVerified(BlockMd5? md5, bool overLimit, ref int tryCount)
    {
        if (!overLimit && CurLength < MaxLength)
        {
            Fail(DownLoadErrorCode.SizeLEqual);
            OrvLogger.LogError("下载错误：文件下载流已经读完数据，但是下载的文件长度小于服务器，可能是本地网络突然中断导致");
            return false;
        }
        if (overLimit || CurLength > MaxLength)
        {
            // Also where an answer without a length ends: the next attempt goes to the next address.
            tryCount += 10;
            Fail(DownLoadErrorCode.NOTMATCH);
            OrvLogger.LogError("下载错误：文件下载流已经读完数据，但是下载的文件长度大于服务器！！");
            return false;
        }
        if (md5 is not null && md5.Finish() != Md5)
        {
            Fail(DownLoadErrorCode.NOTMATCH);
            return false;
        }
        return true;
    }

    private static FileStream OpenTemporaryFile(string tmp)
    {
        if (File.Exists(tmp)) File.Delete(tmp);
        else PathUtil.CheckFileDirectory(tmp);
        return new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1);
    }

    // A rename over the target: whatever happens, the target holds either its old content or the new file.
    private void ReplaceOriginalFile(string tmp) => File.Move(tmp, FilePath, overwrite: true);

    private void Fail(DownLoadErrorCode code)
    {
        HasError = true;
        ErrCode = code;
    }

    /// <summary>Records an error caught during an attempt or a wait, with its code and log lines.</summary>
    private void Catch(Exception e, HttpResponseMessage? response)
    {
        threadException = e;
        Fail(DownloadFailure.CodeOf(e));
        switch (ErrCode)
        {
            case DownLoadErrorCode.WebException:
            case DownLoadErrorCode.NotFind:
                OrvLogger.LogError(e.ToString());
                OrvLogger.LogErrorFormat("webEx.Status = {0}", DownloadFailure.StatusName(e));
                if (e is HttpRequestException { StatusCode: not null } && response is not null)
                {
                    OrvLogger.LogErrorFormat("response.StatusCode = {0}", response.StatusCode);
                    OrvLogger.LogErrorFormat("response.StatusDescription = {0}", response.ReasonPhrase);
                }
                break;
            case DownLoadErrorCode.Abort:
                OrvLogger.LogError("捕获到强行停止线程请求异常,资源下载结束");
                OrvLogger.LogError(e.ToString());
                break;
            default:
                OrvLogger.LogError(e.ToString());
                break;
        }
    }
}
