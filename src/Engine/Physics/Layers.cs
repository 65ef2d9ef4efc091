using Engine.Assets;
using Engine.Json;
using Engine.Logging;

namespace Engine.Physics;

/// <summary>
/// The names of the 32 node layers. Layer 0 is "Default" and layer 5 "UI"; a packaged "layers" resource
/// (JSON: { "8": "Ground", ... }, as layers.txt in a content folder, where .json files are templates) names the
/// others and is read on first use. Any thread.
/// </summary>
public static class Layers
{
    /// <summary>Name of the built-in resource that names the layers.</summary>
    public const string SettingsResource = "layers";

    public const int Count = 32;

    private static readonly object sync = new();
    private static string[]? names;

    /// <summary>The layer's number, or -1 for a name no layer has.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The layer's name, or "" for an unnamed or impossible layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The bit mask selecting the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
            if (NameToLayer(n) is var layer and >= 0) mask |= 1 << layer;
        return mask;
    }

    /// <summary>Names a layer; an empty name leaves it unnamed.</summary>
    public static void SetName(int layer, string? layerName)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"a layer is 0 to {Count - 1}");
        lock (sync) Names[layer] = layerName ?? "";
    }

    /// <summary>Back to the built-in names, then the packaged settings (when the resources hold them).</summary>
    public static void Reload()
    {
        lock (sync) names = Read();
    }

    /// <summary>Names layers from a JSON object of layer number to name; bad entries are logged and skipped.</summary>
    public static void Apply(string json, string source)
    {
        lock (sync) ApplyTo(Names, json, source);
    }

    private static string[] Names
    {
        get
        {
            lock (sync) return names ??= Read();
        }
    }

    private static string[] Read()
    {
        var table = Defaults();
        if (Resources.Resources.Load<TextAsset>(SettingsResource) is { } settings) ApplyTo(table, settings.text, SettingsResource);
        return table;
    }

    private static string[] Defaults()
    {
        var table = Enumerable.Repeat("", Count).ToArray();
        table[0] = "Default";
        table[5] = "UI";
        return table;
    }

    private static void ApplyTo(string[] table, string json, string source)
    {
        JsonNode root;
        try { root = JsonNode.Parse(json); }
        catch (FormatException e)
        {
            Log.Error($"PHYSICS: the layer names in '{source}' are not valid JSON ({e.Message}); kept the built-in names");
            return;
        }
        if (!root.IsObject)
        {
            Log.Error($"PHYSICS: the layer names in '{source}' must be a JSON object of layer number to name; found {root.JsonKind}");
            return;
        }
        foreach (var (key, value) in root.Members)
        {
            if (!int.TryParse(key, out int layer) || layer is < 0 or >= Count || !value.IsString)
            {
                Log.Warning($"PHYSICS: '{source}': expected a layer number 0 to {Count - 1} with a name, found \"{key}\": {value.ToJson()}; skipped");
                continue;
            }
            table[layer] = value.ToString();
        }
    }
}
