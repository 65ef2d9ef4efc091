using Orv.Tools;

namespace Orv.DownLoad;

/// <summary>
/// The state of one download task. Written by the task's thread; <see cref="CurLength"/> is read by the
/// main thread for progress, the rest by the completion callback.
/// </summary>
public class DownLoadParam
{
    private long curLength;
    private long maxLength = -1;
    private volatile bool complete, hasStarted, hasError;
    private volatile int errCode = (int)DownLoadErrorCode.None;

    protected readonly List<string> _vurl = new();

    /// <summary>The task's thread; none once the task has finished or been destroyed.</summary>
    public volatile Thread? downThread;

    /// <summary>The error caught in the last failed attempt.</summary>
    public volatile Exception? threadException;

    protected CallbackVArg<DownLoadThread>? completecallback;

    /// <summary>Run flag: cleared by other threads to ask the task to stop at its next check point.</summary>
    protected volatile bool threadFlag = true;

    protected const int oneUrlMaxTry = 10;

    protected DownLoadParam(string fpath, string md5, CallbackVArg<DownLoadThread>? call, string[]? taburl)
    {
        FilePath = fpath;
        Md5 = md5 ?? "";
        completecallback = call;
        if (taburl is not null) _vurl.AddRange(taburl);
    }

    public string FilePath { get; }

    public List<string> vUrl => _vurl;

    /// <summary>Bytes received in the current attempt.</summary>
    public long CurLength
    {
        get => Interlocked.Read(ref curLength);
        protected set => Interlocked.Exchange(ref curLength, value);
    }

    /// <summary>Length the server announced in the current attempt, -1 when it announced none.</summary>
    public long MaxLength
    {
        get => Interlocked.Read(ref maxLength);
        protected set => Interlocked.Exchange(ref maxLength, value);
    }

    /// <summary>Expected MD5 text; empty turns the MD5 checks off.</summary>
    public string Md5 { get; }

    public bool Complete { get => complete; protected set => complete = value; }
    public bool HasStarted { get => hasStarted; protected set => hasStarted = value; }
    public bool HasError { get => hasError; protected set => hasError = value; }
    public bool IsDecompress => false;

    public DownLoadErrorCode ErrCode
    {
        get => (DownLoadErrorCode)errCode;
        protected set => errCode = (int)value;
    }

    protected void AddLength(long bytes) => Interlocked.Add(ref curLength, bytes);
}
