using Orv.Common;
using Orv.Tools;

namespace Orv.DownLoad;

/// <summary>
/// Downloads one file on its own thread: skips it when the target is already current, else fetches it into
/// the ".tmp" file beside the target, checks length and MD5 and moves it over the target. Failed attempts are
/// retried, ten per address, through the address list. The completion callback runs once, on the task's thread.
/// </summary>
public sealed partial class DownLoadThread : DownLoadParam, IDestroy
{
    private readonly CancellationTokenSource abortSource = new();
    private readonly long sizeLimit;

    /// <summary>Sets the task up and starts its thread at once.</summary>
    public DownLoadThread(string fpath, string md5, CallbackVArg<DownLoadThread>? call, string[]? taburl)
        : this(fpath, md5, call, taburl, 0)
    {
    }

    /// <summary>Sets the task up and starts its thread at once.</summary>
    /// <param name="expectedSize">The file's size as its version list gives it; 0 or less when unknown.</param>
    public DownLoadThread(string fpath, string md5, CallbackVArg<DownLoadThread>? call, string[]? taburl, long expectedSize)
        : base(fpath, md5, call, taburl)
    {
        // An answer is never taken beyond this, whatever it announces or however long it goes on.
        sizeLimit = expectedSize > 0 ? expectedSize : DownLoadSettings.MaxBodyBytes;
        // The thread is known before it runs, so a destroy right after creation always reaches it.
        var thread = new Thread(Run) { IsBackground = true, Name = "DownLoadThread" };
        downThread = thread;
        thread.Start();
    }

    /// <summary>Asks the task to stop at its next check point. Any thread.</summary>
    public void StopTask() => threadFlag = false;

    /// <summary>Stops the task at its next check point and drops the completion callback. Any thread.</summary>
    public void DestroySelf()
    {
        // The flag is cleared even between two attempts, so that a destroyed task never goes on retrying.
        if (downThread is not null)
        {
            threadFlag = false;
            downThread = null;
        }
        Interlocked.Exchange(ref completecallback, null);
    }

    /// <summary>
    /// Interrupts the task's thread: a transfer or retry wait in progress ends at once, the task ends with
    /// <see cref="DownLoadErrorCode.Abort"/> and calls back. Any thread.
    /// </summary>
    public void Abort() => abortSource.Cancel();

    private void Run()
    {
        try
        {
            if (_vurl.Count == 0)
            {
                ErrCode = DownLoadErrorCode.EmptyUrl;
                HasError = true;
                OrvLogger.LogError("下载错误: 没有可用的服务器地址");
            }
            else if (!IsTargetInDownloadFolder())
            {
                ErrCode = DownLoadErrorCode.IOException;
                HasError = true;
            }
            else if (!IsLocalCorrect())
            {
                DownWithRetries();
            }
        }
        finally
        {
            OnComplete();
        }
    }

    private void DownWithRetries()
    {
        int tries = 1;
        DownTask(_vurl[0], ref tries);
        int budget = oneUrlMaxTry * _vurl.Count;
        while (threadFlag && HasError)
        {
            if (!CheckContinue() || tries >= budget) return;
            if (!WaitBeforeRetry()) return;
            ErrCode = DownLoadErrorCode.None;
            HasError = false;
            Complete = false;
            HasStarted = false;
            tries++;
            string url = _vurl[tries / oneUrlMaxTry % _vurl.Count];
            OrvLogger.LogFormat("第{0}次下载{1}", tries, url);
            DownTask(url, ref tries);
        }
    }

    /// <summary>False when the task was interrupted during the wait (recorded as the error).</summary>
    private bool WaitBeforeRetry()
    {
        try
        {
            if (!abortSource.Token.WaitHandle.WaitOne(DownLoadSettings.RetryDelayMilliseconds)) return true;
            throw new OperationCanceledException(abortSource.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ThreadInterruptedException)
        {
            Catch(e, null);
            return false;
        }
    }

    /// <summary>Whether the error of the last attempt is worth another one; drops a temporary file it spoiled.</summary>
    private bool CheckContinue()
    {
        switch (ErrCode)
        {
            case DownLoadErrorCode.NOTMATCH:
            case DownLoadErrorCode.IOException:
            case DownLoadErrorCode.DecompressFailed:
                string tmp = GetTmpFileName();
                OrvLogger.LogFormat("检测如果发生异常ErrorCode:{0}，并且导致文件损坏，则删掉文件 path:{1}", ErrCode, tmp);
                TryDelete(tmp);
                return true;
            case DownLoadErrorCode.WebException:
            case DownLoadErrorCode.SystemException:
            case DownLoadErrorCode.SizeLEqual:
                return true;
            case DownLoadErrorCode.DiskFull:
                // Not retried; its half file would take the room that the queue's next write needs.
                TryDelete(GetTmpFileName());
                return false;
            default:
                return false;
        }
    }

    private void OnComplete()
    {
        var call = Interlocked.Exchange(ref completecallback, null);
        if (call is not null)
        {
            try { call(this); }
            catch (Exception e) { Engine.Logging.Log.Exception(e, "DownLoadThread completion callback"); }
        }
        else
        {
            OrvLogger.Log("callback = null");
        }
        if (!Complete) threadFlag = false;
        downThread = null;
    }

    private string GetTmpFileName() => FilePath + ".tmp";

    // Targets come from scripts and from the servers' version lists; "../" in either must not lead out.
    private bool IsTargetInDownloadFolder()
    {
        string root = PathUtil.LoadResPath;
        if (FolderPaths.IsInside(FilePath, root)) return true;
        Engine.Logging.Log.Error($"DOWNLOAD: refused the target {FilePath}: it resolves to {Path.GetFullPath(FilePath)}, outside the download folder {root}");
        return false;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { OrvLogger.LogError(e.ToString()); }
    }
}
