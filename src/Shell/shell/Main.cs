using System.Collections;
using Engine.Routines;
using Engine.Scene;
using AssetManager;
using Engine.Video;

/// <summary>
/// The boot behaviour of the start scene: registers the managers, shows the packaged background,
/// plays the logo when the channel file asks for it, then runs the start-up sequence. Main thread.
/// </summary>
public partial class Main : Behaviour
{
    public Node? defaultBG;
    public Node? startCamera;
    public VideoPlayer? videoPlayer;

    /// <summary>Logo video state: 1 = not started, 2 = playing, 3 = finished.</summary>
    public int viodeisplay = 1;

    /// <summary>Name of the function of the module "startup" that the sequence calls last.</summary>
    public string lauchstr = "";

    /// <summary>Runs the start-up sequence again on this start screen.</summary>
    public void ResetScene() => StartRoutine(StartGame());

    protected override void Start()
    {
        RegisterManagers();
        ResManager.LoadServerSprite(defaultBG, PathUtil.PathCombine(PathUtil.WWWPackPath, "bg_logo.png"), _ => { });
        DoStart();
    }

    /// <summary>The ten managers, in the order the rest of the shell relies on.</summary>
    internal static void RegisterManagers()
    {
        ManagerCenter.AddManager<AppManager>();
        ManagerCenter.AddManager<AssetBundleManager>();
        ManagerCenter.AddManager<ResManager>();
        ManagerCenter.AddManager<HotUpdateManager>();
        ManagerCenter.AddManager<HttpManager>();
        ManagerCenter.AddManager<LocalizationManager>();
        ManagerCenter.AddManager<LuaManager>();
        ManagerCenter.AddManager<ShaderManager>();
        ManagerCenter.AddManager<SocketManager>();
        ManagerCenter.AddManager<EncryCheckManager>();
    }

    private bool channelDecided;

    internal void DoStart()
    {
        var path = PathUtil.PathCombine(PathUtil.WWWPackPath, "channelcfg.txt")!;
        channelDecided = false;
        var check = StartRoutine(LoadChannelcfg(path));
        // The routine could not start, or failed before deciding (its error is logged): boot without the logo.
        if (check is null || (check.IsDone && !channelDecided)) StartRoutine(StartGame());
    }

    private IEnumerator LoadChannelcfg(string channelpath)
    {
        string? text = null;
        yield return WWWUtil.GetText(channelpath, t => text = t);
        channelDecided = true;
        if (text is not null && text.Contains("vopamove", StringComparison.Ordinal)) StartRoutine(PlayLogo());
        else StartRoutine(StartGame());
    }

    private IEnumerator PlayLogo()
    {
        yield return new WaitForSeconds(3f);
        if (videoPlayer is null || !IsValid(videoPlayer))
        {
            // No player to show the logo with: boot without it rather than wait for ever.
            StartRoutine(StartGame());
            yield break;
        }
        videoPlayer.node.SetActive(true);
        yield return WaitForEndOfFrame.Instance;
        videoPlayer.Play();
    }

    protected override void Update()
    {
        if (videoPlayer is null || !IsValid(videoPlayer)) return;
        if (videoPlayer.isPlaying && viodeisplay == 1) viodeisplay = 2;
        else if (!videoPlayer.isPlaying && viodeisplay == 2)
        {
            viodeisplay = 3;
            StartRoutine(StartGame());
        }
    }

    /// <summary>The start-up sequence; an error in a step ends it there and the scripts are not started.</summary>
    private IEnumerator StartGame()
    {
        yield return WaitForEndOfFrame.Instance;
        WindowManager.InitManager();
        WindowManager.mIns!.SetRootUpdate(this);
        SdkScript.InitManager();
        AppManager.mIns!.Lauch();
        AssetBundleManager.mIns!.Launch();
        HotUpdateManager.mIns!.Lauch();
        ShaderManager.mIns!.Launch();
        SocketManager.mIns!.Launch();
        OrvLogger.LogFormat("加载AssetBundle模式, 第{0}次启动游戏", AppManager.loginCount);
        yield return HotUpdateManager.mIns.LaunchStreamingAssetVersion();
        yield return AssetBundleLoadOperation.mIns.LoadIntelligentAssetBundle(null, [LuaManager.StartupBundle]);
        LuaManager.mIns!.Launch();
        yield return null;
        LuaManager.CallMethod("startup", lauchstr);
    }

    protected override void OnDestroy()
    {
        if (IsValid(startCamera)) Destroy(startCamera);
    }
}
