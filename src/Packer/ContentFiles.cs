namespace Packer;

/// <summary>
/// The files below a content folder, as '/'-separated paths relative to it, in ordinal order. A file the Packer
/// cannot read as it is named (a broken link, a name that is not UTF-8) is bad content, named by its path.
/// </summary>
public static class ContentFiles
{
    /// <param name="display">How the folder is named in errors (relative to the content folder).</param>
    public static IReadOnlyList<string> List(string dir, string? display = null)
    {
        if (!Directory.Exists(dir)) return [];
        List<string> paths;
        try
        {
            paths = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
                .Where(p => !p.Split('/').Any(part => part.StartsWith('.')))
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException(display ?? dir, $"cannot be listed: {e.Message}", e);
        }
        foreach (var path in paths) CheckReadable(dir, path, Join(display, path));
        return paths;
    }

    /// <summary>The folders directly inside <paramref name="dir"/>, in ordinal order.</summary>
    public static IReadOnlyList<string> Folders(string dir, string display)
    {
        if (!Directory.Exists(dir)) return [];
        var names = Directory.EnumerateDirectories(dir).Select(Path.GetFileName).OfType<string>()
            .Where(n => !n.StartsWith('.')).Order(StringComparer.Ordinal).ToList();
        foreach (var name in names) CheckName(name, Join(display, name));
        return names;
    }

    /// <summary>The bytes of a listed file; <paramref name="display"/> names it in the error when it cannot be read.</summary>
    public static byte[] Read(string dir, string path, string display)
    {
        try { return File.ReadAllBytes(Path.Combine(dir, path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException(display, $"cannot be read: {e.Message}", e);
        }
    }

    private static string Join(string? folder, string path) => string.IsNullOrEmpty(folder) ? path : $"{folder}/{path}";

    private static void CheckReadable(string dir, string path, string display)
    {
        CheckName(path, display);
        var file = new FileInfo(Path.Combine(dir, path));
        if (file.LinkTarget is { } target && !Resolves(file))
            throw new PackException(display, $"is a symbolic link to '{target}', which does not exist");
    }

    // Names are decoded as UTF-8; bytes that are not become U+FFFD and no longer name the file.
    private static void CheckName(string path, string display)
    {
        if (path.Contains('\uFFFD')) throw new PackException(display, "has a name that is not valid UTF-8; rename it");
    }

    private static bool Resolves(FileInfo link)
    {
        try { return link.ResolveLinkTarget(true) is { Exists: true }; }
        catch (IOException) { return false; } // a loop of links
    }
}
