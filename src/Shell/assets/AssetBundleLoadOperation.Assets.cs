/*
 * Loads single assets from bundles through a cache kept per bundle in _dictAssetRecord. Each
 * lookup normalises the bundle name with GetABName and needs an existing cache entry for it; these
 * methods fill entries but do not create them, so without one nothing is loaded.
 */
using System.Collections;
using Engine.Assets;
using Orv.Tools;

namespace AssetManager;

public sealed partial class AssetBundleLoadOperation
{
    public Asset? LoadSyncAsset(string? oneName, string? assetName)
    {
        string? name = CUtil.GetABName(oneName);
        if (name is null || !_dictAssetRecord.TryGetValue(name, out var cache)) return null;
        if (assetName is not null && cache.TryGetValue(assetName, out var cached)) return cached;
        var asset = ResourcesLoadOperation.LoadSyncAsset(GetABLoadRecord(name), name, assetName);
        // A failed load is not cached, so the next call tries again.
        if (asset is not null) cache[assetName!] = asset;
        return asset;
    }

    public IEnumerator LoadAsyncAsset(CallbackVArg<Asset?>? callback, string? oneName, string? assetName)
    {
        string? name = CUtil.GetABName(oneName);
        Asset? result = null;
        if (name is not null && _dictAssetRecord.TryGetValue(name, out var cache))
        {
            if (assetName is not null && cache.TryGetValue(assetName, out var cached)) result = cached;
            else
            {
                Asset? read = null;
                // The caller's coroutine runner has to finish this inner load before resuming,
                // because its callback sets read.
                yield return ResourcesLoadOperation.LoadAsyncAsset(GetABLoadRecord(name), a => read = a, name, assetName);
                if (read is not null)
                {
                    // Another load may have cached the same name during the wait; that asset stays
                    // cached, while this caller receives the one it read.
                    lock (_dictAssetRecord) cache.TryAdd(assetName!, read);
                    result = read;
                }
            }
        }
        // Also reached with null for an unknown bundle or a failed load, so a waiting caller still
        // gets an answer.
        callback?.Invoke(result);
    }

    public TextAsset? LoadLuaAsset(string? oneName, string? assetName) => LoadSyncAsset(oneName, assetName) as TextAsset;

    public void PreLoadAsset(string? oneName)
    {
        string? name = CUtil.GetABName(oneName);
        if (name is null || !_dictAssetRecord.TryGetValue(name, out var cache) || GetABLoadRecord(name) is not { } record) return;
        foreach (var assetName in record.assetBundle.GetAllAssetNames())
        {
            // Assets already cached keep their instance.
            if (cache.ContainsKey(assetName)) continue;
            var asset = ResourcesLoadOperation.LoadSyncAsset(record, name, assetName);
            if (asset is not null) cache[assetName] = asset;
        }
    }
}
