namespace LuaBinding.Sandbox;

/// <summary>
/// Which files scripts may touch: anything inside the writable folders, and inside the read-only folders for
/// reading. Paths are compared after resolving "..", relative parts and symbolic links, so neither leads out.
/// </summary>
public sealed class FolderAccess
{
    private const int MaxLinks = 40;
    private static readonly StringComparison PathComparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly string[] readable, writable;

    public FolderAccess(IEnumerable<string> readOnlyFolders, IEnumerable<string> writableFolders)
    {
        writable = writableFolders.Select(f => Resolve(f)).ToArray();
        readable = readOnlyFolders.Select(f => Resolve(f)).Concat(writable).ToArray();
    }

    /// <summary>Null when the access is allowed, else the reason it is not.</summary>
    public string? Check(string path, bool write)
    {
        string resolved;
        try
        {
            resolved = Resolve(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path}: cannot be resolved ({e.Message})";
        }
        if ((write ? writable : readable).Any(folder => IsInside(resolved, folder))) return null;
        return $"{path}: Permission denied (scripts may {(write ? "write only inside the writable data folder" : "read only inside the game's data folders")})";
    }

    private static bool IsInside(string path, string folder) =>
        path.Equals(folder, PathComparison) ||
        path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, PathComparison);

    /// <summary>The absolute path with every symbolic link on the way replaced by what it points to.</summary>
    public static string Resolve(string path, int links = 0)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks) throw new IOException($"more than {MaxLinks} symbolic links");
                // A relative target is relative to the folder that holds the link.
                next = Resolve(Path.IsPathRooted(target) ? target : Path.Combine(current, target), links);
            }
            current = next;
        }
        return current;
    }
}
