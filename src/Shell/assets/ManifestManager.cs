using AssetManager;
using Engine.Assets;
using Orv.Tools;

/// <summary>The dependency manifest of the bundle build: which bundles each bundle needs.</summary>
public static class ManifestManager
{
    /// <summary>The logical name of the manifest bundle; its file is the MD5 name of this.</summary>
    public const string manifestBundle = "temp_ab";

    private static readonly Dictionary<string, List<string>> _dictDepend = new();
    private static readonly Dictionary<string, List<string>> _dictAllDep = new();

    public static void LoadFileManifest()
    {
        try
        {
            var bundle = AssetBundleLoadOperation.mIns.LoadManifest(OrvFileHelper.GetFileNameMd5(manifestBundle));
            if (bundle is null)
            {
                OrvLogger.LogError("can't find AssetBundle Depend path.");
                return;
            }
            try
            {
                var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
                if (manifest is null)
                {
                    OrvLogger.LogError("can't find AssetBundleManifest.");
                    return;
                }
                _dictDepend.Clear();
                _dictAllDep.Clear();
                foreach (var name in manifest.GetAllAssetBundles())
                {
                    _dictDepend.TryAdd(name, [.. manifest.GetDirectDependencies(name)]);
                    _dictAllDep.TryAdd(name, [.. manifest.GetAllDependencies(name)]);
                }
            }
            finally
            {
                bundle.Unload(true);
            }
        }
        catch (Exception)
        {
            // A broken manifest leaves the maps as they were; the scripts go on without dependencies.
        }
    }

    public static string[]? GetDependencies(bool ball, string? abName)
    {
        abName = CUtil.GetABName(abName);
        if (string.IsNullOrEmpty(abName)) return null;
        var result = new List<string>();
        if ((ball ? _dictAllDep : _dictDepend).TryGetValue(abName, out var deps))
            foreach (var d in deps)
                if (!string.IsNullOrEmpty(d) && !result.Contains(d)) result.Add(d);
        result.Add(abName);
        return result.ToArray();
    }
}
