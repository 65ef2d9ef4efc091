/*
 * Turns a content folder into output in two stages: Build makes and checks the bundles in memory,
 * then Write clears the output subfolders and fills them. Pack runs both, while UpdateBuilder
 * calls Build for the old and the new content and writes its own folder with Recreate and Write.
 * No state is kept between calls; the settings, bundle list and manifest pass from one stage to
 * the next.
 */
using AssetManager;
using Engine.Assets;
using Engine.Bundles;

namespace Packer;

/// <summary>
/// Packs a content folder (pack.json, scripts/, bundles/&lt;name&gt;/, resources/, files/) into
/// <c>packaged/</c>, the packaged data folder, <c>update/</c>, the resource server's folder, and
/// <c>resources/</c>, the built-in resources.
/// The same content always gives the same bytes.
/// </summary>
public static class ContentPacker
{
    public const string PackagedFolder = "packaged";
    public const string UpdateFolder = "update";
    public const string FilesFolder = "files";

    /// <summary>
    /// The overlap check must come before anything is deleted, and Build before Write, so that a
    /// bundle that fails its checks leaves the previous output in place.
    /// </summary>
    public static PackResult Pack(string contentDir, string outDir)
    {
        if (!Directory.Exists(contentDir)) throw new PackException(contentDir, "is not a folder");
        OutputFolder.RefuseOverlap(contentDir, outDir);
        var (settings, bundles, manifest) = Build(contentDir);

        try { return Write(contentDir, outDir, settings, bundles, manifest); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException(outDir, $"cannot be written: {e.Message}", e);
        }
    }

    /// <summary>Builds the bundles of a content folder in memory: the start-up scripts, the content bundles and the manifest.</summary>
    public static (PackSettings settings, List<BuiltBundle> bundles, BuiltBundle manifest) Build(string contentDir)
    {
        if (!Directory.Exists(contentDir)) throw new PackException(contentDir, "is not a folder");
        var settings = PackSettings.Read(contentDir);

        // The start-up bundle is there even when bundles/ is missing, since Folders then gives an
        // empty list.
        var bundles = new List<BuiltBundle> { StartupScripts.Build(contentDir) };
        foreach (var folder in ContentFiles.Folders(Path.Combine(contentDir, ContentBundle.Folder), ContentBundle.Folder))
        {
            // Compares the name the folder's bundle would get, not the folder's own, and ignores
            // case.
            if (string.Equals(CUtil.GetABName(folder), StartupScripts.BundleName, StringComparison.OrdinalIgnoreCase))
                throw new PackException($"{ContentBundle.Folder}/{folder}", $"takes the name of the start-up script bundle; put scripts in {StartupScripts.Folder}/");
            // Folder ui makes ui.dat; a folder ui.dat would make the same bundle as a folder ui beside it.
            if (folder.EndsWith(".dat", StringComparison.OrdinalIgnoreCase))
                throw new PackException($"{ContentBundle.Folder}/{folder}", $"ends in .dat: name a bundle folder without it (folder {folder[..^4]} makes the bundle {folder})");
            bundles.Add(ContentBundle.Build(contentDir, folder));
        }
        // The manifest copies each bundle's Dependencies, so it must be built from the list
        // Resolve returns.
        bundles = BundleDependencies.Resolve(contentDir, bundles);
        // Resources go into no bundle, but a template that does not parse must stop the pack
        // before the output is cleared.
        ResourceFiles.Verify(contentDir);
        return (settings, bundles, BuildManifest(bundles));
    }

    private static PackResult Write(string contentDir, string outDir, PackSettings settings, List<BuiltBundle> bundles, BuiltBundle manifest)
    {
        string packaged = Path.Combine(outDir, PackagedFolder);
        string update = Path.Combine(outDir, UpdateFolder);
        Recreate(packaged);
        Recreate(update);
        // Copied before the bundles are written, so where a file in files/ has the path of a
        // bundle, the bundle overwrites it.
        CopyFiles(Path.Combine(contentDir, FilesFolder), packaged);
        string resources = Path.Combine(outDir, ResourceFiles.Folder);
        Recreate(resources);
        CopyFiles(Path.Combine(contentDir, ResourceFiles.Folder), resources);

        string bundleDir = Path.Combine(packaged, PathUtil.encryDataFolder);
        var downloadable = bundles.Append(manifest).ToList();
        foreach (var b in downloadable)
        {
            // The packaged copy goes through OffsetAsssetBundle; the update copy is the plain
            // b.Bytes, whose length the version list gives as the size.
            Write(Path.Combine(bundleDir, b.FileName), EncryAsset.OffsetAsssetBundle(b.Bytes)!);
            Write(Path.Combine(update, b.FileName), b.Bytes);
        }
        var versionJson = VersionList.Build(settings, downloadable);
        Write(Path.Combine(update, VersionList.UpdateFileName), versionJson);
        // PackXor changes the array in place, so it gets a copy and versionJson stays plain.
        var scrambled = (byte[])versionJson.Clone();
        EncryAsset.PackXor(scrambled, EncryAsset.setsec);
        Write(Path.Combine(bundleDir, VersionList.PackagedFileName), scrambled);

        return new PackResult(packaged, update, resources, downloadable);
    }

    /// <summary>
    /// Lists only the bundles passed in; Write appends the manifest bundle afterwards, so it has no
    /// entry for itself.
    /// </summary>
    private static BuiltBundle BuildManifest(IReadOnlyList<BuiltBundle> bundles)
    {
        var manifest = new AssetBundleManifest();
        foreach (var b in bundles) manifest.Add(b.Name, [.. b.Dependencies]);
        var bytes = new BundleWriter().Add(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, ManifestCodec.Encode(manifest)).ToArray();
        return BuiltBundle.Create(ManifestManager.manifestBundle, bytes);
    }

    private static void CopyFiles(string from, string to)
    {
        string display = Path.GetFileName(from);
        foreach (var path in ContentFiles.List(from, display))
            Write(Path.Combine(to, path), ContentFiles.Read(from, path, $"{display}/{path}"));
    }

    /// <summary>
    /// Deletes everything below dir, so callers run OutputFolder.RefuseOverlap first. Pack clears
    /// three subfolders of its output, an update the whole output folder.
    /// </summary>
    internal static void Recreate(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
    }

    internal static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

/// <summary>Where the pack went and the bundles it holds (the start-up scripts, the content bundles, the manifest).</summary>
public sealed record PackResult(string PackagedDir, string UpdateDir, string ResourcesDir, IReadOnlyList<BuiltBundle> Bundles);
