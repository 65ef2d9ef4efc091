namespace Packer;

/// <summary>
/// Builds the resource server's folder for an update from version N to N+1: every bundle of the new content
/// (the start-up scripts, the content bundles, the manifest) under its MD5 name, and the new version file with
/// each bundle's length and MD5. A client at N then downloads just the bundles whose MD5 its kept list lacks.
/// </summary>
public static class UpdateBuilder
{
    public static UpdateResult Build(string oldContentDir, string newContentDir, string outDir)
    {
        OutputFolder.RefuseOverlap(oldContentDir, outDir);
        OutputFolder.RefuseOverlap(newContentDir, outDir);
        var (oldSettings, oldBundles, oldManifest) = ContentPacker.Build(oldContentDir);
        // The next version may hold only what differs, laid over another content folder.
        using var newContent = ContentLayers.Compose(newContentDir);
        var (newSettings, newBundles, newManifest) = ContentPacker.Build(newContent.Dir);
        if (newSettings.ver <= oldSettings.ver)
            throw new PackException($"{newContentDir}/{PackSettings.FileName}",
                $"\"ver\" must be above the old content's {oldSettings.ver} for an update; found {newSettings.ver}");

        var oldMd5 = oldBundles.Append(oldManifest).ToDictionary(b => b.FileName, b => b.Md5, StringComparer.Ordinal);
        var all = newBundles.Append(newManifest).ToList();
        var changed = all.Where(b => !oldMd5.TryGetValue(b.FileName, out var md5) || md5 != b.Md5).ToList();
        try
        {
            ContentPacker.Recreate(outDir);
            foreach (var b in all) ContentPacker.Write(Path.Combine(outDir, b.FileName), b.Bytes);
            ContentPacker.Write(Path.Combine(outDir, VersionList.UpdateFileName), VersionList.Build(newSettings, all));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException(outDir, $"cannot be written: {e.Message}", e);
        }
        return new UpdateResult(outDir, oldSettings.ver, newSettings.ver, all, changed);
    }
}

/// <summary>Where the update went, its two versions, every bundle it serves and those that differ from version N.</summary>
public sealed record UpdateResult(string UpdateDir, int FromVersion, int ToVersion,
    IReadOnlyList<BuiltBundle> Bundles, IReadOnlyList<BuiltBundle> Changed);
