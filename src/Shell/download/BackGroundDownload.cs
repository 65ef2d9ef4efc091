using System.Collections;
using Engine.Routines;
using Engine.Scene;
using Orv.DownLoad;
using Orv.Tools;
using Device = Engine.Device;

namespace AssetManager;

/// <summary>
/// The scripts' download queue on a scene node: files are queued, then downloaded one after another; each
/// finished resource file is recorded in the kept version file, progress is reported every frame, the first
/// failure ends the queue, and at the end the completion hook is called and the node destroyed.
/// Script calls, the frame step and the network watch run on the main thread; the completion handler of a
/// file runs on that file's thread.
/// </summary>
public partial class BackGroundDownload : Behaviour
{
    private readonly object syncRoot = new();
    private DownTag downloadTag = DownTag.Waitting;
    private long fileLen;
    private long totalLen;
    private int fileNum;
    private int totalNum;
    private volatile int downErrCode = (int)DownLoadErrorCode.None;
    private string downErrFile = "";
    private int? updatenewver;
    private volatile bool bCompleteAll;
    private volatile int networkState = (int)Device.NetworkReachability.ReachableViaLocalAreaNetwork;
    private readonly OrderedDictionary<string, DownInfo> assetlist = new();
    private readonly List<DownLoadThread> assetDown = new();
    private int tdowntype = 1;
    private bool destroyed;

    /// <summary>1: the files are resources tracked in the kept version file; any other value: plain files.</summary>
    public int assettype = 1;

    /// <summary>Called every frame while downloading: bytes done, bytes in all, files started, files in all.</summary>
    public CallbackVArg<long, long, int, int>? DownProgressCallback;

    /// <summary>Called once when the queue has ended: its result code and the path of the file that failed.</summary>
    public CallbackVArg<int, string>? DownOverCallback;

    private DownLoadErrorCode ErrorCode
    {
        get => (DownLoadErrorCode)downErrCode;
        set => downErrCode = (int)value;
    }

    /// <summary>1: download on any network; 2: only on a local network (Wi-Fi); other values: not at all.</summary>
    public int DownloadType
    {
        get => tdowntype;
        set
        {
            if (tdowntype == value) return;
            tdowntype = value;
            RefreshTask();
        }
    }

    public override void Awake() => node.name = "BackGroundDownload";

    protected override void Start() => StartRoutine(WatchNetwork());

    /// <summary>Queues a file; 1 when queued, 0 when refused (started, already queued, or already current).</summary>
    public int AddToDownList(string filePath, string md5, long filesize, string[] downurl)
    {
        if (downloadTag != DownTag.Waitting || assetlist.ContainsKey(filePath)) return 0;
        if (assettype == 1 && !AppManager.mIns!.CheckFileVersion(PathUtil.GetFileName(filePath), md5)) return 0;
        assetlist.Add(filePath, new DownInfo(filePath, md5, filesize, downurl));
        return 1;
    }

    /// <summary>Asks for the kept version file to be raised to this version when every file succeeded.</summary>
    public void SetNeedUpdateLocalVer(int newver) => updatenewver = newver;

    public void StartDown()
    {
        // A second start would run two files at once and race on the version list.
        if (downloadTag == DownTag.Downloing) return;
        enabled = true;
        downloadTag = DownTag.Downloing;
        totalLen = assetlist.Values.Sum(info => info.FileSize);
        totalNum = assetlist.Count;
        RunTask();
    }

    /// <summary>Ends the queue in the next frame; a running file is stopped by the node's destruction.</summary>
    public void CompleteAllTasks() => bCompleteAll = true;

    protected override void Update()
    {
        if (downloadTag != DownTag.Downloing) return;
        if (bCompleteAll)
        {
            downloadTag = DownTag.Done;
            try { DownOverCallback?.Invoke((int)ErrorCode, downErrFile); }
            finally { Destroy(node); }
            return;
        }
        if (DownProgressCallback is null) return;
        try
        {
            var (done, started) = Progress();
            DownProgressCallback(done, totalLen, started, totalNum);
        }
        catch (Exception)
        {
            // A failing progress hook costs this frame's report only.
        }
    }

    protected override void OnDestroy()
    {
        lock (syncRoot)
        {
            destroyed = true;
            foreach (var task in assetDown) task.DestroySelf();
            assetDown.Clear();
        }
        DownProgressCallback = null;
        DownOverCallback = null;
    }

    /// <summary>Bytes done (finished files plus the running ones) and files started.</summary>
    private (long done, int started) Progress()
    {
        DownLoadThread[] running;
        long done;
        int started;
        lock (syncRoot)
        {
            running = assetDown.ToArray();
            done = fileLen;
            started = fileNum;
        }
        for (int i = running.Length - 1; i >= 0; i--) done += running[i].CurLength;
        return (done, started);
    }

    private IEnumerator WatchNetwork()
    {
        while (true)
        {
            networkState = (int)Device.Application.internetReachability;
            yield return new WaitForSecondsRealtime(DownLoadSettings.NetworkWatchSeconds);
        }
    }
}
