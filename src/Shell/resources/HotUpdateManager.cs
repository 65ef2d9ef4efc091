using System.Collections;
using AssetManager;
using Engine.Json;
using Engine.Routines;
using Orv.DownLoad;
using Orv.Tools;

/// <summary>
/// Reads the packaged version file at boot into the application state and the run-time key, and runs the
/// scripts' version check against the kept copy. Main thread.
/// </summary>
public partial class HotUpdateManager : Singleton<HotUpdateManager>
{
    public JsonNode? packageJson;
    public JsonNode? downJson;
    public int downErrCode = (int)DownLoadErrorCode.None;

    public void Lauch()
    {
        packageJson = null;
        downJson = null;
        downErrCode = (int)DownLoadErrorCode.None;
    }

    /// <summary>Fetches and applies the packaged version file. Raises, and so ends the start-up, when it is missing or has no "lanstr".</summary>
    public IEnumerator LaunchStreamingAssetVersion()
    {
        string url = VersionFile.PackagedUrl();
        yield return WWWUtil.GetBytes(url, bytes =>
        {
            if (bytes is null) throw new FileNotFoundException($"The packaged version file {url} could not be fetched");
            EncryAsset.PackXor(bytes, EncryAsset.setsec);
            packageJson = ToJson(bytes);
        });
        SaveAppConfig();
    }

    /// <summary>Runs the version check on the manager; <paramref name="compcallback"/> then hears -1. The progress callback is never called.</summary>
    public static void DeCompressAssets(CallbackVArg<int>? compcallback, CallbackVArg<long, long, int, int>? pgcallback)
    {
        var manager = mIns ?? throw new InvalidOperationException("HotUpdateManager is not registered on \"Kernel\"");
        manager.StartRoutine(manager.ExecuteDeCompress(compcallback, pgcallback));
    }

    public IEnumerator ExecuteDeCompress(CallbackVArg<int>? compcallback, CallbackVArg<long, long, int, int>? pgcallback)
    {
        yield return WaitForEndOfFrame.Instance;
        CheckResVersion();
        SaveResConfig();
        compcallback?.Invoke(downErrCode);
    }

    internal void SaveAppConfig()
    {
        var package = packageJson ?? ToJson(null);
        AppDefine.splitPackage = MiniJson.ToBoolean(package.Get("split"));
        AppDefine.hotUpdate = MiniJson.ToBoolean(package.Get("canupdate"));
        var lanstr = package.Get("lanstr") ?? throw new InvalidDataException($"The packaged version file has no \"lanstr\": {package.ToJson()}");
        AppDefine.languagestr = MiniJson.ToString(lanstr);
        AppDefine.packBundleJson = package.Get("reslist");
        AppDefine.packageVersion = MiniJson.ToInt32(package.Get("ver"));
        EncryAsset.secret = VersionFile.RuntimeKey(AppDefine.packageVersion);
    }

    /// <summary>Keeps the kept copy when it is at least as new as the package; otherwise empties the downloaded folder.</summary>
    internal void CheckResVersion()
    {
        downJson = packageJson;
        int packaged = MiniJson.ToInt32(packageJson?.Get("ver"));
        string kept = VersionFile.KeptPath();
        if (AppManager.clearResource || !File.Exists(kept))
        {
            AppManager.clearResource = false;
            ClearUpResource();
            return;
        }
        var bytes = File.ReadAllBytes(kept);
        EncryAsset.PackXor(bytes, null);
        var keptJson = ToJson(bytes);
        if (MiniJson.ToInt32(keptJson.Get("ver")) >= packaged)
        {
            downJson = keptJson;
            return;
        }
        OrvLogger.LogFormat("HOTUPDATE: kept resources (ver {0}) are older than the package (ver {1}); clearing them", MiniJson.ToInt32(keptJson.Get("ver")), packaged);
        ClearUpResource();
    }

    /// <summary>The version object in force becomes the application's resource version and list.</summary>
    internal void SaveResConfig()
    {
        AppDefine.resVersion = MiniJson.ToInt32(downJson?.Get("ver"));
        AppDefine.resBundleJson = downJson?.Get("reslist");
    }

    // "..", "" or an absolute name would empty a folder that is not ours.
    internal static void ClearUpResource()
    {
        if (VersionFile.KeptFolderIsSafe("clear")) PathUtil.ReCreateDirectory(PathUtil.GetLoadABResPath());
    }

    /// <summary>The UTF-8 JSON object of the bytes, or {"ver":0} when they do not parse.</summary>
    internal static JsonNode ToJson(byte[]? bytes)
    {
        if (JsonNode.TryParse(bytes, out var node)) return node;
        node.SetMember("ver", 0);
        return node;
    }
}
