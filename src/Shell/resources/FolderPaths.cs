/// <summary>
/// Where a path leads once "." and ".." and doubled separators are resolved: the test behind every file
/// operation that a script-settable name or a server's name drives. Lexical; links are not followed.
/// </summary>
internal static class FolderPaths
{
    /// <summary>Whether both texts name the same file or folder.</summary>
    public static bool Same(string a, string b) => Relative(b, a) == ".";

    /// <summary>Whether <paramref name="path"/> lies inside <paramref name="folder"/> (the folder itself does not).</summary>
    public static bool IsInside(string path, string folder)
    {
        string relative = Relative(folder, path);
        return relative != "." && !Path.IsPathRooted(relative) && relative != ".."
            && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && !relative.StartsWith("../", StringComparison.Ordinal);
    }

    // The platform's own rule for letter case.
    private static string Relative(string folder, string path) => Path.GetRelativePath(Path.GetFullPath(folder), Path.GetFullPath(path));
}
