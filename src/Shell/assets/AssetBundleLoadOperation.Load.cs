using System.Collections;
using Engine.Bundles;
using Orv.Tools;

namespace AssetManager;

public sealed partial class AssetBundleLoadOperation
{
    public void LoadSyncAssetBundles(string[]? abNames)
    {
        if (abNames is null) return;
        foreach (var name in abNames) LoadOneSyncAssetBundle(name);
    }

    public IEnumerator LoadAsyncAssetBundles(CallbackVoid? callback, string[]? abNames)
    {
        if (abNames is not null)
            foreach (var name in abNames) yield return LoadOneAsyncAssetBundle(name);
        callback?.Invoke();
    }

    public IEnumerator LoadIntelligentAssetBundle(CallbackVoid? callback, string[]? abNames)
    {
        if (abNames is not null)
            foreach (var name in abNames) yield return LoadOneIntelligentAssetBundle(name);
        callback?.Invoke();
    }

    private void LoadOneSyncAssetBundle(string? oneName)
    {
        string? name = CUtil.GetABName(oneName);
        if (string.IsNullOrEmpty(name)) return;
        if (_dictABLoading.Contains(name))
        {
            OrvLogger.LogErrorFormat("{0}正在被异步加载, 同步加载失败", name);
            return;
        }
        if (_dictABLoadRecord.TryGetValue(name, out var record))
        {
            AddCacheAssetBundle(name, record);
            return;
        }
        var (path, offset) = BundleFile(OrvFileHelper.GetFileNameMd5(name));
        AddCacheAssetBundle(name, Record(Bundle.LoadFromFile(path, offset)));
    }

    private IEnumerator LoadOneAsyncAssetBundle(string? oneName)
    {
        string? name = CUtil.GetABName(oneName);
        if (string.IsNullOrEmpty(name)) yield break;
        while (_dictABLoading.Contains(name)) yield return null;
        if (TakeOpenRecord(name)) yield break;

        var (path, offset) = BundleFile(OrvFileHelper.GetFileNameMd5(name));
        var request = Bundle.LoadFromFileAsync(path, offset);
        yield return request;
        FinishLoading(name, request.bundle);
    }

    private IEnumerator LoadOneIntelligentAssetBundle(string? oneName)
    {
        string? name = CUtil.GetABName(oneName);
        if (string.IsNullOrEmpty(name)) yield break;
        while (_dictABLoading.Contains(name)) yield return null;
        if (TakeOpenRecord(name)) yield break;

        string md5Name = OrvFileHelper.GetFileNameMd5(name);
        Bundle? bundle = null;
        if (DownloadedFile(md5Name) is { } downloaded)
        {
            bundle = ReadIntoMemory(downloaded);
        }
        else
        {
            byte[]? bytes = null;
            yield return LoadWwwBytes(PathUtil.PathCombine(PathUtil.GetWWWABPackPath(), md5Name)!, b => bytes = b);
            if (bytes is not null) bundle = Bundle.LoadFromMemory(EncryAsset.UnOffsetAssetBundle(bytes), md5Name);
        }
        FinishLoading(name, bundle);
    }

    private static Bundle? ReadIntoMemory(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e)
        {
            Engine.Logging.Log.Error($"BUNDLE: {path} could not be read: {e.Message}");
            return null;
        }
        return Bundle.LoadFromMemory(bytes, Path.GetFileName(path));
    }

    /// <summary>Marks the name as loading; when it is open already, counts the load and clears the mark.</summary>
    private bool TakeOpenRecord(string name)
    {
        _dictABLoading.Add(name);
        if (!_dictABLoadRecord.TryGetValue(name, out var record)) return false;
        AddCacheAssetBundle(name, record);
        _dictABLoading.Remove(name);
        return true;
    }

    private void FinishLoading(string name, Bundle? bundle)
    {
        AddCacheAssetBundle(name, Record(bundle));
        _dictABLoading.Remove(name);
    }

    /// <summary>Opens the manifest bundle file (already an MD5 name): the downloaded copy, else the packaged one.</summary>
    public Bundle? LoadManifest(string maniName)
    {
        var (path, offset) = BundleFile(maniName);
        return Bundle.LoadFromFile(path, offset);
    }

    public IEnumerator LoadWwwBytes(string loadpath, Action<byte[]?>? actcb)
    {
        yield return WWWUtil.GetBytes(loadpath, actcb);
    }

    public IEnumerator LoadWWWText(string loadpath, Action<string>? actcb)
    {
        yield return WWWUtil.GetText(loadpath, actcb);
    }
}
