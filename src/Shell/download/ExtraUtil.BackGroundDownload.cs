using AssetManager;
using Engine.Scene;

public static partial class ExtraUtil
{
    /// <summary>The download queue of <paramref name="temobj"/>; added when missing and <paramref name="canadd"/> is true.</summary>
    public static BackGroundDownload? GetBackGroundDownload(Node? temobj, bool canadd) => GetOrAdd<BackGroundDownload>(temobj, canadd);
}
