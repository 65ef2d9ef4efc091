using System.Collections;
using AssetManager;
using Engine.Assets;
using Engine.Logging;
using Orv.Tools;

/// <summary>
/// The scripts' way to the bundle loader. Functions are static; routines that span frames run on the manager's own
/// node. Main thread.
/// </summary>
public partial class AssetBundleManager : Singleton<AssetBundleManager>
{
    private static AssetBundleLoadOperation Loader => AssetBundleLoadOperation.mIns;

    /// <summary>False while <see cref="Launch"/> closes every bundle.</summary>
    public bool IsReady { get; protected set; }

    /// <summary>Closes every bundle; the start-up sequence calls it at each boot.</summary>
    public void Launch()
    {
        IsReady = false;
        Loader.UnLoadAllAssetBundles();
        IsReady = true;
    }

    public static void SetNeedCheckAssets(bool bcheck) { }

    public static void AddToCommonAssets(string? oneABName) => Loader.AddToCommonAsset(oneABName);

    public static bool IsLoadedAssetBundles(string[]? abNames) => Loader.CheckLoadAssetBundle(abNames);

    public static void LoadSyncAssetBundles(string[]? abNames) => Loader.LoadSyncAssetBundles(abNames);

    public static void LoadAsyncAssetBundles(CallbackVoid? callback, string[]? abNames) =>
        Run(Loader.LoadAsyncAssetBundles(callback, abNames));

    public static void LoadIntelligentAssetBundle(CallbackVoid? callback, string[]? abNames) =>
        Run(Loader.LoadIntelligentAssetBundle(callback, abNames));

    public static void UnLoadAssetBundles(bool bforce, string[]? abNames) => Loader.UnLoadAssetBundles(bforce, abNames);

    public static void UnLoadAllAssetBundles() => Loader.UnLoadAllAssetBundles();

    public static void PreLoadAllAsset(string? abName) => Loader.PreLoadAsset(abName);

    public static TextAsset? LoadLuaAsset(string? abName, string? assetName) => Loader.LoadLuaAsset(abName, assetName);

    public static Asset? LoadAsset(string? abName, string? assetName) => Loader.LoadSyncAsset(abName, assetName);

    public static void LoadAsyncAsset(CallbackVArg<Asset?>? callback, string? abName, string? assetName) =>
        Run(Loader.LoadAsyncAsset(callback, abName, assetName));

    /// <summary>Runs a loader routine on the manager's node.</summary>
    private static void Run(IEnumerator routine)
    {
        if (mIns is null)
        {
            Log.Error("ASSETS: AssetBundleManager is not registered; a bundle routine was not started");
            return;
        }
        mIns.StartRoutine(routine);
    }
}
