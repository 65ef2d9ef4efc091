using System.Globalization;
using System.Text;
using Engine.IO;
using Engine.Json;
using Engine.Logging;

namespace Engine.Prefs;

/// <summary>
/// The preference file: a JSON object with one section per kind, {"int":{..},"float":{..},"string":{..}}.
/// Floats are written as their exact double value, so a value reads back bit for bit.
/// </summary>
internal static class PrefsFile
{
    private static readonly (string Section, PrefKind Kind)[] sections =
        [("int", PrefKind.Int), ("float", PrefKind.Float), ("string", PrefKind.String)];

    /// <summary>The entries of the file; none when it does not exist. A damaged file is logged and read as empty.</summary>
    public static Dictionary<string, PrefValue> Load(string path)
    {
        var entries = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        // Writes cut off by a kill never reached the file; their halves only take room.
        PendingFiles.RemoveLeftovers(Path.GetDirectoryName(Path.GetFullPath(path))!, ofFile: Path.GetFileName(path));
        if (!File.Exists(path)) return entries;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path));
            foreach (var (section, kind) in sections)
            {
                var members = root.Get(section);
                if (members is null) continue;
                foreach (var (key, node) in members.Members)
                {
                    if (TryRead(kind, node, out var value)) entries[key] = value;
                    else Log.Warning($"PREFS: {path}: entry \"{key}\" of \"{section}\" is not a {section}, ignored");
                }
            }
        }
        catch (Exception e) when (e is JsonParseException or InvalidOperationException or IOException)
        {
            Log.Warning($"PREFS: {path} could not be read, starting empty: {e.Message}");
            entries.Clear();
        }
        return entries;
    }

    public static void Save(string path, IReadOnlyDictionary<string, PrefValue> entries)
    {
        var root = new JsonNode();
        foreach (var (section, kind) in sections)
        {
            var members = new JsonNode();
            members.SetObject();
            foreach (var (key, value) in entries)
            {
                if (value.Kind != kind) continue;
                members[key] = kind switch
                {
                    PrefKind.Int => new JsonNode(value.Int),
                    PrefKind.Float => FloatNode(value.Float),
                    _ => new JsonNode(value.Text),
                };
            }
            root[section] = members;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(root.ToJson()));
    }

    // JSON has no NaN or infinity; those are kept as their invariant text.
    private static JsonNode FloatNode(float f) =>
        float.IsFinite(f) ? new JsonNode((double)f) : new JsonNode(f.ToString(CultureInfo.InvariantCulture));

    private static bool TryRead(PrefKind kind, JsonNode node, out PrefValue value)
    {
        value = default;
        switch (kind)
        {
            case PrefKind.Int when node.IsInt:
                value = PrefValue.Of((int)node.AsLong);
                return true;
            case PrefKind.Float when node.IsInt || node.IsLong || node.IsDouble:
                value = PrefValue.Of((float)node.AsDouble);
                return true;
            case PrefKind.Float when node.IsString && float.TryParse(node.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                value = PrefValue.Of(special);
                return true;
            case PrefKind.String when node.IsString:
                value = PrefValue.Of(node.ToString());
                return true;
            default:
                return false;
        }
    }
}
