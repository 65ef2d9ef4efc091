/*
 * Reads one named asset from a bundle whose record the caller supplies, at once or across frames;
 * neither way opens a bundle or changes its count.
 */
using System.Collections;
using Engine.Assets;
using Orv.Tools;

/// <summary>The single asset read from an open bundle.</summary>
public static class ResourcesLoadOperation
{
    public const string rootResPath = "Assets/allres";
    public const string rootModelPath = "Assets/allmodel";

    public static Asset? LoadSyncAsset(ABLoadRecord? abEx, string? abName, string? assetName)
    {
        // The error below covers only an unopened bundle or empty name; LoadAsset's result is
        // returned unlogged.
        if (abEx is { success: true } && !string.IsNullOrEmpty(assetName)) return abEx.assetBundle.LoadAsset(assetName);
        OrvLogger.LogErrorFormat("{0}未加载或资源({1})不在ab包中, 同步加载失败", abName, assetName);
        return null;
    }

    public static IEnumerator LoadAsyncAsset(ABLoadRecord? abEx, CallbackVArg<Asset?>? callback, string? abName, string? assetName)
    {
        Asset? result = null;
        if (abEx is { success: true } && !string.IsNullOrEmpty(assetName))
        {
            var request = abEx.assetBundle.LoadAssetAsync(assetName);
            yield return request;
            result = request.asset;
        }
        // Unlike the synchronous path, this also logs a finished request without an asset. The
        // callback still runs, with null.
        if (result is null) OrvLogger.LogErrorFormat("{0}未加载或资源({1})不在ab包中, 异步加载失败", abName, assetName);
        callback?.Invoke(result);
    }
}
