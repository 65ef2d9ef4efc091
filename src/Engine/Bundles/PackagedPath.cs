using Engine.Device;

namespace Engine.Bundles;

/// <summary>
/// The file form of the packaged-assets folder is the data path followed by "!assets" (on a phone, a path into the
/// package file). On a desktop that form stands for <see cref="Application.streamingAssetsPath"/>.
/// </summary>
public static class PackagedPath
{
    public const string Marker = "!assets";

    /// <summary>The plain file-system path for <paramref name="path"/>; paths of other forms are returned unchanged.</summary>
    public static string Resolve(string path)
    {
        string prefix = Application.dataPath + Marker;
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return path;
        return Application.streamingAssetsPath + path[prefix.Length..];
    }
}
