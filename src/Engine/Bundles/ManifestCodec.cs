/*
 * Converts an AssetBundleManifest to and from UTF-8 JSON. Decode checks each bundle's value
 * through JsonFields and adds it to a new manifest; Encode asks a manifest for its bundles and
 * writes both dependency lists for each, in the shape Decode reads.
 */
using Engine.Assets;
using Engine.Json;

namespace Engine.Bundles;

/// <summary>
/// The dependency manifest is a JSON object of bundles, each with its direct and all (transitive) dependencies:
/// <c>{"bundles": {"ui.dat": {"direct": ["common.dat"], "all": ["common.dat", "font.dat"]}}}</c>.
/// </summary>
public static class ManifestCodec
{
    public static AssetBundleManifest Decode(string name, byte[] json)
    {
        var f = JsonFields.Parse(json, $"Manifest '{name}'");
        var manifest = new AssetBundleManifest(name);
        foreach (var (bundle, value) in f.Members("bundles"))
        {
            if (!value.IsObject) throw f.Wrong($"bundles.{bundle}", "an object");
            var b = new JsonFields(value, $"Manifest '{name}', bundle '{bundle}'");
            // A missing "direct" counts as no dependencies, while a missing "all" is passed on as
            // null, which keeps it distinct from an empty list.
            manifest.Add(bundle, Names(b, "direct") ?? [], Names(b, "all"));
        }
        return manifest;
    }

    public static byte[] Encode(AssetBundleManifest manifest)
    {
        var bundles = new JsonNode();
        bundles.SetObject();
        foreach (var b in manifest.GetAllAssetBundles())
        {
            var entry = new JsonNode();
            entry["direct"] = Array(manifest.GetDirectDependencies(b));
            entry["all"] = Array(manifest.GetAllDependencies(b));
            bundles[b] = entry;
        }
        var root = new JsonNode();
        root["bundles"] = bundles;
        return System.Text.Encoding.UTF8.GetBytes(root.ToJson());
    }

    private static JsonNode Array(string[] names)
    {
        var a = new JsonNode();
        // Set before the loop because Add never runs for an empty list.
        a.SetArray();
        foreach (var n in names) a.Add(n);
        return a;
    }

    private static string[]? Names(JsonFields f, string key)
    {
        var v = f.Node.Get(key);
        if (v is null) return null;
        // One element that is not a string rejects the whole list.
        if (!v.IsArray || v.Any(e => !e.IsString)) throw f.Wrong(key, "an array of bundle names");
        return v.Select(e => e.ToString()).ToArray();
    }
}
