using AssetManager;
using Engine.Json;
using Orv.DownLoad;

// Entry bookkeeping of the version list: the downloader asks before and records after each file.
// Main thread, or one download thread at a time; the list has no lock of its own.
public partial class AppManager
{
    /// <summary>True when the file must be downloaded: no list, no entry of that name, or another MD5 text (case-sensitive).</summary>
    public bool CheckFileVersion(string fileName, string toMd5)
    {
        var list = AppDefine.resBundleJson;
        var entry = list is null ? null : VersionFile.FindEntry(list, fileName);
        return entry is null || !string.Equals(MiniJson.ToString(entry.Get("md5")), toMd5, StringComparison.Ordinal);
    }

    /// <summary>Records a downloaded file in the first entry of its name (or a new one) and rewrites the kept file.</summary>
    public DownLoadErrorCode UpdateVersionFile(string fileName, string fileMd5, long fileSize)
    {
        var list = AppDefine.resBundleJson;
        if (list is null) return DownLoadErrorCode.None;
        if (!list.IsArray && !list.IsNone)
        {
            // A damaged or foreign version file; the download that asked is reported failed.
            Engine.Logging.Log.Error($"HOTUPDATE: cannot record {fileName}: the resource list of the version file is not an array but {Truncated(list.ToJson())}");
            return DownLoadErrorCode.SystemException;
        }
        var entry = VersionFile.FindEntry(list, fileName);
        if (entry is null)
        {
            entry = new JsonNode();
            entry.SetMember("name", fileName);
            list.Add(entry);
        }
        entry.SetMember("md5", fileMd5);
        entry.SetMember("size", fileSize);
        return WriteVersion(AppDefine.resVersion, list);
    }

    /// <summary>Rewrites the kept file with the version raised to at least the package's; resVersion stays.</summary>
    public DownLoadErrorCode UpdateLocalVersion(int newver)
    {
        var list = AppDefine.resBundleJson;
        if (list is null) return DownLoadErrorCode.None;
        return WriteVersion(Math.Max(newver, AppDefine.packageVersion), list);
    }

    private static string Truncated(string json) => json.Length <= 200 ? json : json[..200] + "…";

    private DownLoadErrorCode WriteVersion(int newver, JsonNode listJson)
    {
        if (!VersionFile.KeptFolderIsSafe("write the kept version file in")) return DownLoadErrorCode.IOException;
        var version = new JsonNode();
        version.SetMember("ver", newver);
        version.SetMember("reslist", listJson);
        return EncryAsset.WriteEncryText(VersionFile.KeptPath(), version.ToJson(), null);
    }
}
