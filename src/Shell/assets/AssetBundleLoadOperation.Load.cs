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

    private IEnumerator LoadOneAsyncAssetBundle(string? oneName) => LoadOne(oneName, OpenAsync);

    private IEnumerator LoadOneIntelligentAssetBundle(string? oneName) => LoadOne(oneName, OpenIntelligent);

    /// <summary>
    /// Waits for another load of the same bundle, counts an open one, or opens it with <paramref name="open"/>,
    /// which hands the bundle (or none) to its callback.
    /// </summary>
    private IEnumerator LoadOne(string? oneName, Func<string, Action<Bundle?>, IEnumerator> open)
    {
        string? name = CUtil.GetABName(oneName);
        if (string.IsNullOrEmpty(name)) yield break;
        while (_dictABLoading.Contains(name)) yield return null;
        if (TakeOpenRecord(name)) yield break;

        bool finished = false;
        try
        {
            Bundle? bundle = null;
            yield return open(name, b => bundle = b);
            FinishLoading(name, bundle);
            finished = true;
        }
        finally
        {
            // A load stopped midway (its owner destroyed) must not leave the name marked as loading for ever.
            if (!finished) _dictABLoading.Remove(name);
        }
    }

    private IEnumerator OpenAsync(string name, Action<Bundle?> opened)
    {
        var (path, offset) = BundleFile(OrvFileHelper.GetFileNameMd5(name));
        var request = Bundle.LoadFromFileAsync(path, offset);
        yield return request;
        opened(request.bundle);
    }

    /// <summary>The downloaded copy read into memory, else the packaged one fetched through the web-style path.</summary>
    private IEnumerator OpenIntelligent(string name, Action<Bundle?> opened)
    {
        string md5Name = OrvFileHelper.GetFileNameMd5(name);
        if (DownloadedFile(md5Name) is { } downloaded)
        {
            opened(ReadIntoMemory(downloaded));
            yield break;
        }
        byte[]? bytes = null;
        yield return LoadWwwBytes(PathUtil.PathCombine(PathUtil.GetWWWABPackPath(), md5Name)!, b => bytes = b);
        opened(bytes is null ? null : Bundle.LoadFromMemory(EncryAsset.UnOffsetAssetBundle(bytes), md5Name));
    }

    private static Bundle? ReadIntoMemory(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
