using System.Text;
using Engine.Json;

namespace Packer;

/// <summary>The version file: "ver", "reslist" (name, md5 and size of each bundle as downloaded) and the package flags.</summary>
public static class VersionList
{
    /// <summary>The packaged version file's name, scrambled with the fixed key in the packaged folder.</summary>
    public const string PackagedFileName = "z6f00b5c2804cf9f5a727a5367e2f3de.dat";

    /// <summary>The same list, plain JSON, in the update folder.</summary>
    public const string UpdateFileName = "version.json";

    public static byte[] Build(PackSettings settings, IEnumerable<BuiltBundle> bundles)
    {
        var list = new JsonNode();
        list.SetArray();
        foreach (var b in bundles.OrderBy(b => b.FileName, StringComparer.Ordinal))
        {
            var entry = new JsonNode();
            entry["name"] = Path.GetFileName(b.FileName);
            entry["md5"] = b.Md5;
            entry["size"] = (long)b.Bytes.Length;
            list.Add(entry);
        }
        var root = new JsonNode();
        root["ver"] = settings.ver;
        root["reslist"] = list;
        root["split"] = settings.split;
        root["canupdate"] = settings.canupdate;
        root["lanstr"] = settings.lanstr;
        return Encoding.UTF8.GetBytes(root.ToJson());
    }
}
