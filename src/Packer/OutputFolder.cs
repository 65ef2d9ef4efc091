namespace Packer;

/// <summary>The output folder is cleared and rewritten, so it must not share a single file with the content folder.</summary>
public static class OutputFolder
{
    /// <summary>Refuses an output folder that is the content folder, lies inside it or holds it; nothing is touched.</summary>
    public static void RefuseOverlap(string contentDir, string outDir)
    {
        if (string.IsNullOrWhiteSpace(outDir) || outDir.Contains('\0'))
            throw new PackException($"'{outDir}'", "is no output folder name");
        string content = RealPath(contentDir), output = RealPath(outDir);
        if (content == output)
            throw new PackException(outDir, "is the content folder itself; packing would clear the content (choose another output folder)");
        if (Inside(output, content))
            throw new PackException(outDir, $"lies inside the content folder {contentDir}; packing would clear and mix into the content (choose a folder outside it)");
        if (Inside(content, output))
            throw new PackException(outDir, $"holds the content folder {contentDir}; packing would clear the content (choose a folder outside it)");
    }

    private static bool Inside(string path, string folder) =>
        path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // The full path with every link followed, for as much of it as exists, so that another spelling or a link is seen through.
    private static string RealPath(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        string existing = full, rest = "";
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
        {
            rest = Path.Join(Path.GetFileName(existing), rest);
            existing = parent;
        }
        var real = ResolveLinks(existing);
        return Path.TrimEndingDirectorySeparator(rest.Length == 0 ? real : Path.Join(real, rest));
    }

    private static string ResolveLinks(string dir)
    {
        if (Path.GetDirectoryName(dir) is not { } parent) return dir;
        string resolvedParent = ResolveLinks(parent);
        string here = Path.Join(resolvedParent, Path.GetFileName(dir));
        try
        {
            var info = new DirectoryInfo(here);
            return info.LinkTarget is not null && info.ResolveLinkTarget(true) is { } target
                ? ResolveLinks(Path.TrimEndingDirectorySeparator(target.FullName))
                : here;
        }
        catch (IOException) { return here; } // a link loop: compare it as it is spelt
    }
}
