/*
 * Reads pack.json into a record and refuses a missing file, broken JSON or a wrong type with a
 * PackException naming the file. VersionList writes the four values into the version file, and
 * UpdateBuilder compares ver to make sure an update moves forward.
 */
using Engine.Json;

namespace Packer;

/// <summary>The packing settings of "pack.json": resource version, split and update flags, language text.</summary>
public sealed record PackSettings(int ver, bool split, bool canupdate, string lanstr)
{
    public const string FileName = "pack.json";

    public static PackSettings Read(string contentDir)
    {
        string path = Path.Combine(contentDir, FileName);
        if (!File.Exists(path)) throw new PackException(FileName, "is missing: the content folder needs its packing settings");
        JsonNode json;
        try { json = JsonNode.Parse(File.ReadAllText(path)); }
        catch (FormatException e) { throw new PackException(FileName, $"is not valid JSON: {e.Message}", e); }
        if (!json.IsObject) throw new PackException(FileName, "must be a JSON object");

        var ver = json.Get("ver");
        // AsLong is read only once the node is known to be an integer. The upper limit keeps the
        // cast to int below exact: 2147483647 passes, 2147483648 is refused.
        if (ver is null || !(ver.IsInt || ver.IsLong) || ver.AsLong is < 0 or > int.MaxValue)
            throw new PackException(FileName, "\"ver\" must be a whole number from 0 up");
        var lanstr = json.Get("lanstr");
        if (lanstr is null || !lanstr.IsString) throw new PackException(FileName, "\"lanstr\" must be a string (the package's language text)");
        return new PackSettings((int)ver.AsLong, Flag(json, "split"), Flag(json, "canupdate"), lanstr.ToString());
    }

    // As the shell reads them: a boolean, or an integer that counts as true only when it is 1.
    private static bool Flag(JsonNode json, string key)
    {
        // A flag left out counts as false, but a string such as "true" is an error.
        var v = json.Get(key);
        if (v is null) return false;
        if (v.IsBoolean) return v.AsBool;
        if (v.IsInt || v.IsLong) return v.AsLong == 1;
        throw new PackException(FileName, $"\"{key}\" must be true, false, 0 or 1");
    }
}
