using Engine.Assets;
using Engine.Bundles;
using Orv.Tools;

namespace AssetManager;

/// <summary>
/// The one bundle loader: finds a bundle's file (downloaded copy first), opens it, keeps a counted record per open
/// bundle and a cache of the assets read from it, and closes it when its count falls to zero. Main thread.
/// </summary>
public sealed partial class AssetBundleLoadOperation
{
    private static AssetBundleLoadOperation? _inst;

    private readonly HashSet<string> _dictCommonAB = new();
    private readonly Dictionary<string, ABLoadRecord> _dictABLoadRecord = new();
    private readonly HashSet<string> _dictABLoading = new();
    private readonly Dictionary<string, Dictionary<string, Asset>> _dictAssetRecord = new();

    private AssetBundleLoadOperation() { }

    public static AssetBundleLoadOperation mIns => _inst ??= new AssetBundleLoadOperation();

    public ABLoadRecord? GetABLoadRecord(string? abName)
    {
        abName = CUtil.GetABName(abName);
        return abName is not null && _dictABLoadRecord.TryGetValue(abName, out var r) ? r : null;
    }

    public bool CheckLoadAssetBundle(string[]? abNames)
    {
        if (abNames is null || abNames.Length == 0) return false;
        foreach (var name in abNames)
            if (GetABLoadRecord(name) is not { success: true }) return false;
        return true;
    }

    public void AddToCommonAsset(string? oneName)
    {
        oneName = CUtil.GetABName(oneName);
        if (!string.IsNullOrEmpty(oneName)) _dictCommonAB.Add(oneName);
    }

    public bool IsCommonAssetBundle(string? strABName) => strABName is not null && _dictCommonAB.Contains(strABName);

    public void SetCheckAssets(bool bcheck) { }

    /// <summary>Counts a finished load of <paramref name="strABName"/>: a new record, or one more on the open one.</summary>
    private void AddCacheAssetBundle(string strABName, ABLoadRecord? abEx)
    {
        if (abEx is null)
        {
            OrvLogger.LogErrorFormat("{0} load fail", CUtil.Rich(strABName, "CD0000"));
            return;
        }
        if (_dictABLoadRecord.TryGetValue(strABName, out var record))
        {
            record.Add();
            return;
        }
        _dictABLoadRecord[strABName] = abEx;
        _dictAssetRecord[strABName] = new Dictionary<string, Asset>();
        OrvLogger.LogFormat("{0} load success", CUtil.Rich(strABName, "43CD80"));
    }

    private static ABLoadRecord? Record(Bundle? bundle) => bundle is null ? null : new ABLoadRecord(true, bundle);

    /// <summary>The downloaded copy of a bundle file, when there is one.</summary>
    private static string? DownloadedFile(string md5Name)
    {
        string path = PathUtil.PathCombine(PathUtil.GetLoadABResPath(), md5Name)!;
        return File.Exists(path) ? path : null;
    }

    /// <summary>The file to open and where the bundle starts in it: the downloaded copy, else the packaged one after its prefix.</summary>
    private static (string Path, long Offset) BundleFile(string md5Name) =>
        DownloadedFile(md5Name) is { } downloaded
            ? (downloaded, 0)
            : (PathUtil.PathCombine(PathUtil.GetLoadABPackPath(), md5Name)!, EncryAsset.offset);
}
