namespace Engine.Assets;

/// <summary>
/// The dependency manifest of a bundle build: every bundle with its direct dependencies and all its dependencies
/// (transitive), as the build wrote them. The asset is named "AssetBundleManifest" in the manifest bundle.
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    public const string AssetName = "AssetBundleManifest";

    private readonly List<string> bundles = new();
    private readonly Dictionary<string, (string[] Direct, string[] All)> dependencies = new(StringComparer.Ordinal);

    public AssetBundleManifest(string name = AssetName) { this.name = name; }

    /// <summary>Adds a bundle; without <paramref name="all"/> the transitive list is worked out from the direct lists on first use.</summary>
    public void Add(string bundle, string[] direct, string[]? all = null)
    {
        if (!dependencies.ContainsKey(bundle)) bundles.Add(bundle);
        dependencies[bundle] = (direct, all!);
    }

    public string[] GetAllAssetBundles() => bundles.ToArray();

    public string[] GetDirectDependencies(string bundle) =>
        dependencies.TryGetValue(bundle, out var d) ? (string[])d.Direct.Clone() : [];

    public string[] GetAllDependencies(string bundle)
    {
        if (!dependencies.TryGetValue(bundle, out var d)) return [];
        if (d.All is null)
        {
            d.All = Transitive(bundle);
            dependencies[bundle] = d;
        }
        return (string[])d.All.Clone();
    }

    // Depth first in direct-list order; each bundle once, cycles end where they close.
    private string[] Transitive(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var order = new List<string>();
        void Visit(string b)
        {
            if (!dependencies.TryGetValue(b, out var d)) return;
            foreach (var dep in d.Direct)
            {
                if (!seen.Add(dep)) continue;
                order.Add(dep);
                Visit(dep);
            }
        }
        Visit(bundle);
        return order.ToArray();
    }
}
