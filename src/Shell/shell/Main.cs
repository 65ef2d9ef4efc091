using System.Collections;
using Engine.Routines;
using Engine.Scene;

/// <summary>
/// The boot behaviour of the start scene: registers the managers, shows the packaged background,
/// plays the logo when the channel file asks for it, then runs the start-up sequence.
/// </summary>
public partial class Main : Behaviour
{
    public Node? defaultBG;
    public Node? startCamera;
    public int viodeisplay = 1;
    public string lauchstr = "";

    /// <summary>Runs the start-up sequence again on this start screen.</summary>
    public void ResetScene() => StartRoutine(StartGame());

    protected override void Start()
    {
        RegisterManagers();
        DoStart();
    }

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

    internal void DoStart()
    {
        var path = PathUtil.PathCombine(PathUtil.WWWPackPath, "channelcfg.txt")!;
        try { StartRoutine(LoadChannelcfg(path)); }
        catch (Exception) { StartRoutine(StartGame()); }
    }

    private IEnumerator LoadChannelcfg(string channelpath)
    {
        string? text = null;
        yield return WWWUtil.GetText(channelpath, t => text = t);
        if (text is not null && text.Contains("vopamove", StringComparison.Ordinal)) StartRoutine(PlayLogo());
        else StartRoutine(StartGame());
    }

    private IEnumerator PlayLogo()
    {
        yield return new WaitForSeconds(3f);
        yield return WaitForEndOfFrame.Instance;
    }

    private IEnumerator StartGame()
    {
        yield return WaitForEndOfFrame.Instance;
        WindowManager.mIns?.SetRootUpdate(this);
        SdkScript.InitManager();
        AppManager.mIns!.Lauch();
        AssetBundleManager.mIns!.Launch();
        HotUpdateManager.mIns!.Lauch();
        ShaderManager.mIns!.Launch();
        SocketManager.mIns!.Launch();
        OrvLogger.LogFormat("加载AssetBundle模式, 第{0}次启动游戏", AppManager.loginCount);
        // Nested, so that a failure to read the packaged version ends the sequence here.
        yield return HotUpdateManager.mIns!.LaunchStreamingAssetVersion();
        LuaManager.mIns!.Launch();
        yield return null;
    }

    protected override void OnDestroy()
    {
        if (IsValid(startCamera)) Destroy(startCamera);
    }
}
