namespace Packer;

/// <summary>The files below a content folder, as '/'-separated paths relative to it, in ordinal order.</summary>
public static class ContentFiles
{
    public static IReadOnlyList<string> List(string dir)
    {
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The folders directly inside <paramref name="dir"/>, in ordinal order.</summary>
    public static IReadOnlyList<string> Folders(string dir) =>
        !Directory.Exists(dir) ? [] : Directory.EnumerateDirectories(dir).Select(Path.GetFileName).OfType<string>()
            .Where(n => !n.StartsWith('.')).Order(StringComparer.Ordinal).ToList();
}
