/*
 * Builds the folder paths for packaged, downloaded and temporary resources, and joins, splits and
 * creates paths. Each location comes in two forms: a file URL for web-style fetches and a plain
 * path for direct loading. The four base paths are computed on first read and kept until
 * ResetCache, while the folder names are appended afresh on each call.
 */
using Engine.Device;

/// <summary>Where packaged, downloaded and temporary resources live, and how paths are joined.</summary>
public static class PathUtil
{
    /// <summary>
    /// The folder names are read at every call, so a new value takes effect at once, without
    /// ResetCache.
    /// </summary>
    public static string encryDataFolder = "d7b82c2d74cf";
    public static string encryResFolder = "r81f0c7eb18cf";
    public static string encryTemFolder = "tab313f76089f";

    /// <summary>
    /// An empty string means "not computed yet"; a later change of the application's folders goes
    /// unnoticed until ResetCache empties these again.
    /// </summary>
    private static string _wwwPackPath = "";
    private static string _loadPackPath = "";
    private static string _wwwResPath = "";
    private static string _loadResPath = "";

    /// <summary>The packaged-assets folder as a file:// URL for web-style fetches.</summary>
    public static string WWWPackPath
    {
        get
        {
            if (_wwwPackPath.Length == 0) _wwwPackPath = FileUrl(Application.streamingAssetsPath);
            return _wwwPackPath;
        }
    }

    /// <summary>The application data path followed by "!assets", the form the file-based bundle loader reads.</summary>
    public static string LoadPackPath
    {
        get
        {
            if (_loadPackPath.Length == 0) _loadPackPath = Application.dataPath + "!assets";
            return _loadPackPath;
        }
    }

    public static string WWWResPath
    {
        get
        {
            // Same folder as LoadResPath, with the URL prefix in front; change both together, or
            // fetching and loading look in different places.
            if (_wwwResPath.Length == 0) _wwwResPath = "file:///" + Application.persistentDataPath + "/assets";
            return _wwwResPath;
        }
    }

    public static string LoadResPath
    {
        get
        {
            if (_loadResPath.Length == 0) _loadResPath = Application.persistentDataPath + "/assets";
            return _loadResPath;
        }
    }

    public static string GetWWWABPackPath() => WWWPackPath + "/" + encryDataFolder;
    /// <summary>
    /// With a data path of "/app/x", this gives "/app/x!assets/" followed by encryDataFolder.
    /// </summary>
    public static string GetLoadABPackPath() => LoadPackPath + "/" + encryDataFolder;
    public static string GetWWWABResPath() => WWWResPath + "/" + encryResFolder;
    public static string GetLoadABResPath() => LoadResPath + "/" + encryResFolder;
    public static string GetWWWTemPath() => WWWResPath + "/" + encryTemFolder;
    public static string GetLoadTemPath() => LoadResPath + "/" + encryTemFolder;

    /// <summary>
    /// Joins with one "/" where neither side brings a separator: "a" and "b", "a/" and "b", or "a"
    /// and "/b" all give "a/b". When one part is null or empty the other comes back unchanged, so
    /// two nulls give null.
    /// </summary>
    public static string? PathCombine(string? path1, string? path2)
    {
        if (string.IsNullOrEmpty(path2)) return path1;
        if (string.IsNullOrEmpty(path1)) return path2;
        // Strips a single leading separator only: "a" and "//b" give "a//b".
        if (IsSeparator(path2[0])) path2 = path2[1..];
        return IsSeparator(path1[^1]) ? path1 + path2 : path1 + "/" + path2;
    }

    private static bool IsSeparator(char c) => c is '/' or '\\' or ':';

    public static string? GetDirectoryName(string fullPath) => Path.GetDirectoryName(fullPath);
    public static string GetFileName(string filePath) => Path.GetFileName(filePath);
    public static bool CheckDirExists(string filePath) => Directory.Exists(filePath);

    public static void CheckFileDirectory(string filePath)
    {
        var dir = Path.GetDirectoryName(filePath);
        // A bare file name such as "a.txt" has an empty directory part and a root path has null;
        // neither needs creating.
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }

    public static void CheckDirectory(string fullPath)
    {
        ScriptFiles.CheckWrite(fullPath);
        if (!Directory.Exists(fullPath)) Directory.CreateDirectory(fullPath);
    }

    public static void ReCreateDirectory(string fullPath)
    {
        // Runs ahead of the delete, so an exception here leaves the existing folder untouched.
        ScriptFiles.CheckWrite(fullPath);
        // The delete is recursive: everything below the folder is lost, and the caller gets an
        // empty one.
        if (Directory.Exists(fullPath)) Directory.Delete(fullPath, true);
        Directory.CreateDirectory(fullPath);
    }

    /// <summary>Forgets the cached base paths (hosts and tests that move the data folders).</summary>
    internal static void ResetCache() => _wwwPackPath = _loadPackPath = _wwwResPath = _loadResPath = "";

    // "file://" + an absolute path: three slashes on Unix, "file:///C:/..." on Windows.
    private static string FileUrl(string path)
    {
        path = path.Replace('\\', '/');
        return path.StartsWith('/') ? "file://" + path : "file:///" + path;
    }
}
