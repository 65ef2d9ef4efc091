/*
 * Closes bundles by name once their load count runs out, or all of them at once regardless of
 * count. Names are normalised through CUtil.GetABName, so they match the keys the load methods
 * stored.
 */
namespace AssetManager;

public sealed partial class AssetBundleLoadOperation
{
    public void UnLoadAssetBundles(bool bforce, string[]? abNames)
    {
        if (abNames is null) return;
        foreach (var name in abNames) UnLoadOneAssetBundle(bforce, name);
    }

    private void UnLoadOneAssetBundle(bool bforce, string? oneName)
    {
        lock (this)
        {
            if (string.IsNullOrEmpty(oneName)) return;
            string name = CUtil.GetABName(oneName)!;
            if (!_dictABLoadRecord.TryGetValue(name, out var record))
            {
                OrvLogger.LogErrorFormat("卸载了一个未加载的Bundle: {0}", CUtil.Rich(name, "CD0000"));
                return;
            }
            record.Release();
            // Other loads still count on this bundle, so it and its cached assets stay.
            if (record.refCount > 0) return;
            record.assetBundle.Unload(bforce);
            // Both entries were created together by AddCacheAssetBundle; with them gone, the next
            // load opens the file again with an empty asset cache.
            _dictABLoadRecord.Remove(name);
            _dictAssetRecord.Remove(name);
            LogUnloaded(name);
        }
    }

    /// <summary>Closes every open bundle, destroying what was loaded from them. Loads in progress go on.</summary>
    public void UnLoadAllAssetBundles()
    {
        foreach (var (name, record) in _dictABLoadRecord)
        {
            record.assetBundle.Unload(true);
            LogUnloaded(name);
        }
        // Common names go too and must be registered again.
        _dictCommonAB.Clear();
        _dictABLoadRecord.Clear();
        _dictAssetRecord.Clear();
    }

    private static void LogUnloaded(string name) => OrvLogger.LogFormat("{0} unload success", CUtil.Rich(name, "CD5C5C"));
}
