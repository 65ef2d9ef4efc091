using Engine.Assets;
using Engine.Logging;

namespace Engine.Resources;

/// <summary>
/// The packaged built-in resources: files under a list of root folders (the Player's own built-in folder, and a
/// content folder's resources), looked up by a relative path with or without its extension. Paths never reach
/// outside the roots. Loaded assets are kept, so a second load gives the same object. Any thread.
/// </summary>
public static class Resources
{
    private static readonly object sync = new();
    private static readonly Dictionary<(string file, Type type), Asset> loaded = new();
    private static string[] roots = [];

    /// <summary>The root folders, searched in order.</summary>
    public static IReadOnlyList<string> Roots { get { lock (sync) return roots; } }

    /// <summary>Replaces the root folders and forgets what was loaded.</summary>
    public static void SetRoots(params string[] folders)
    {
        lock (sync)
        {
            roots = folders.Select(f => Path.GetFullPath(f)).ToArray();
            loaded.Clear();
        }
    }

    /// <summary>Adds a root folder searched after the others.</summary>
    public static void AddRoot(string folder)
    {
        lock (sync) roots = [.. roots, Path.GetFullPath(folder)];
    }

    /// <summary>The resource at <paramref name="path"/> as a T, or null when there is none (faults are logged).</summary>
    public static T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    /// <summary>
    /// The resource at <paramref name="path"/> as <paramref name="type"/>: a node template (.json), a texture or
    /// sprite (.png, .jpg), a font (.ttf, .otf, .ttc), a sound (.wav), a video clip (a folder of frames) or text.
    /// Null when there is none or it cannot be read (logged).
    /// </summary>
    public static Asset? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        lock (sync)
        {
            if (Locate(path, type) is not { } file) return null;
            try { return LoadLocked(file, type); }
            catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"RESOURCES: '{path}' could not be loaded as {type.Name}: {e.Message}");
                return null;
            }
        }
    }

    // Loaders that build on another kind (a sprite on its texture) come back through here under the same lock.
    private static Asset? LoadLocked(string file, Type type)
    {
        if (loaded.TryGetValue((file, type), out var known) && !known.IsDestroyed) return known;
        var asset = ResourceLoaders.Load(file, type, LoadLocked);
        if (asset is not null) loaded[(file, type)] = asset;
        return asset;
    }

    /// <summary>The file (or folder) that <paramref name="path"/> names for <paramref name="type"/>, or null.</summary>
    private static string? Locate(string path, Type type)
    {
        var relative = path.Replace('\\', '/').Trim('/');
        if (relative.Length == 0) return null;
        if (Path.IsPathRooted(path) || relative.Split('/').Any(s => s == ".."))
        {
            Log.Warning($"RESOURCES: '{path}' does not stay inside the resource folders; refused");
            return null;
        }
        foreach (var root in roots)
        {
            foreach (var candidate in ResourceLoaders.Candidates(relative, type))
            {
                var full = Path.GetFullPath(Path.Combine(root, candidate));
                if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                if (ResourceLoaders.IsFolderKind(type) ? Directory.Exists(full) : File.Exists(full)) return full;
            }
        }
        return null;
    }
}
