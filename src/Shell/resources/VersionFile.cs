using System.Globalization;
using Engine.Json;
using Orv.Tools;

/// <summary>
/// Where the two copies of the version file live, the run-time key of the kept copy, and lookups in its
/// resource list. The packaged copy is scrambled with the fixed key, the kept one with the default key.
/// </summary>
public static class VersionFile
{
    public const string Name = "z6f00b5c2804cf9f5a727a5367e2f3de.dat";

    /// <summary>Joins the UI root's piece and the helper's piece of the run-time key.</summary>
    public const string KeySeparator = "x";

    /// <summary>The packaged copy, as a URL for the web byte fetch.</summary>
    public static string PackagedUrl() => PathUtil.PathCombine(PathUtil.GetWWWABPackPath(), Name)!;

    /// <summary>The kept copy, as a file path in the downloaded-resource folder.</summary>
    public static string KeptPath() => PathUtil.PathCombine(PathUtil.GetLoadABResPath(), Name)!;

    /// <summary>
    /// Whether the downloaded-resource folder, as the script-settable <c>PathUtil.encryResFolder</c> names it,
    /// lies inside the writable assets folder (not the folder itself); logs the refusal of <paramref name="action"/> if not.
    /// </summary>
    public static bool KeptFolderIsSafe(string action)
    {
        string folder = PathUtil.GetLoadABResPath();
        if (FolderPaths.IsInside(folder, PathUtil.LoadResPath)) return true;
        Engine.Logging.Log.Error($"HOTUPDATE: refused to {action} {folder}: PathUtil.encryResFolder \"{PathUtil.encryResFolder}\" must name a folder inside {PathUtil.LoadResPath}");
        return false;
    }

    /// <summary>The base of every default key under this package version.</summary>
    public static string RuntimeKey(int packageVersion) =>
        WindowManager.secret + KeySeparator + OrvFileHelper.secret + packageVersion.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first entry of the resource list whose "name" is <paramref name="fileName"/> (ordinal), or none.</summary>
    public static JsonNode? FindEntry(JsonNode list, string fileName)
    {
        foreach (var entry in list)
        {
            var name = entry.Get("name");
            if (name is not null && string.Equals(name.ToString(), fileName, StringComparison.Ordinal)) return entry;
        }
        return null;
    }
}
