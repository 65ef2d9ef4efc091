using Engine.Bundles;

namespace Packer;

/// <summary>One folder of bundles/ made into the bundle "&lt;name&gt;.dat", each asset checked by loading it back.</summary>
public static class ContentBundle
{
    public const string Folder = "bundles";

    public static BuiltBundle Build(string contentDir, string folderName)
    {
        string dir = Path.Combine(contentDir, Folder, folderName);
        string display = $"{Folder}/{folderName}";
        var writer = new BundleWriter();
        // The bundle finds assets ignoring case, so two names that differ only in case would hide one another.
        var taken = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in ContentFiles.List(dir, display))
        {
            if (!taken.TryAdd(path, path))
                throw new PackException($"{display}/{path}", $"differs from {display}/{taken[path]} only in letter case; rename one of them");
            writer.Add(path, AssetKinds.Of(path), ContentFiles.Read(dir, path, $"{display}/{path}"));
        }
        var bytes = writer.ToArray();
        Verify(bytes, f => $"{display}/{f}");
        return BuiltBundle.Create(CUtil.GetABName(folderName)!, bytes) with { Folder = folderName };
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
