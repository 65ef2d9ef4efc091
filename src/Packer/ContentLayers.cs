using Engine.Json;

namespace Packer;

/// <summary>
/// A content folder whose <c>pack.json</c> names <c>"over": "../base"</c> holds only what differs from that base
/// folder: it is packed as the base with its own files laid over it (its <c>pack.json</c> included), so that a next
/// version never goes stale when the base changes.
/// </summary>
public sealed class ContentLayers : IDisposable
{
    private readonly string? composed;

    private ContentLayers(string dir, string? composed)
    {
        Dir = dir;
        this.composed = composed;
    }

    /// <summary>The folder to pack: the content folder itself, or the composed one.</summary>
    public string Dir { get; }

    public static ContentLayers Compose(string contentDir)
    {
        if (BaseOf(contentDir) is not { } baseDir) return new ContentLayers(contentDir, null);
        if (BaseOf(baseDir) is not null)
            throw new PackException($"{contentDir}/{PackSettings.FileName}", "\"over\" names a folder that lies over another; lay over a whole content folder");
        var temp = Directory.CreateTempSubdirectory("content-").FullName;
        try
        {
            CopyInto(baseDir, temp);
            CopyInto(contentDir, temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Directory.Delete(temp, true);
            throw new PackException(contentDir, $"cannot be laid over {baseDir}: {e.Message}", e);
        }
        return new ContentLayers(temp, temp);
    }

    private static string? BaseOf(string contentDir)
    {
        var path = Path.Combine(contentDir, PackSettings.FileName);
        if (!File.Exists(path)) return null;
        JsonNode json;
        try { json = JsonNode.Parse(File.ReadAllText(path)); }
        catch (FormatException) { return null; }   // reported by the packing itself
        if (json.Get("over") is not { } over) return null;
        if (!over.IsString || over.ToString().Length == 0)
            throw new PackException($"{contentDir}/{PackSettings.FileName}", "\"over\" must name the content folder this one lies over");
        var baseDir = Path.GetFullPath(Path.Combine(contentDir, over.ToString()));
        if (!Directory.Exists(baseDir))
            throw new PackException($"{contentDir}/{PackSettings.FileName}", $"\"over\" names {over}, which is not a folder");
        return baseDir;
    }

    private static void CopyInto(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        if (composed is null) return;
        try { Directory.Delete(composed, true); } catch (IOException) { }
    }
}
