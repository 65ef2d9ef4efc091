using Engine.Bundles;

namespace Packer;

/// <summary>One folder of bundles/ made into the bundle "&lt;name&gt;.dat", each asset checked by loading it back.</summary>
public static class ContentBundle
{
    public const string Folder = "bundles";

    public static BuiltBundle Build(string contentDir, string folderName)
    {
        string dir = Path.Combine(contentDir, Folder, folderName);
        var writer = new BundleWriter();
        var files = ContentFiles.List(dir);
        foreach (var path in files)
            writer.Add(path, AssetKinds.Of(path), File.ReadAllBytes(Path.Combine(dir, path)));
        var bytes = writer.ToArray();
        Verify(bytes, f => $"{Folder}/{folderName}/{f}");
        return BuiltBundle.Create(CUtil.GetABName(folderName)!, bytes);
    }

    /// <summary>Decodes every asset of a built bundle the way the reader will, so bad content fails here.</summary>
    public static void Verify(byte[] bundleBytes, Func<string, string> fileOf)
    {
        var bundle = Bundle.LoadFromMemory(bundleBytes) ?? throw new InvalidOperationException("a freshly written bundle did not open");
        try
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                try { bundle.ReadAsset(name); }
                catch (Exception e) when (e is InvalidDataException or FormatException or KeyNotFoundException)
                {
                    throw new PackException(fileOf(name), e.Message, e);
                }
            }
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
