/*
 * Tests how CUtil reads the bundle manifest, stored under the hashed name temp_ab, and answers
 * dependency queries from it. Tests write a crafted manifest into the download folder, call
 * LoadFileManifest and then query. PackedGame must exist first, because it sets the paths and
 * creates that folder.
 */
using Engine.Assets;
using Engine.Bundles;
using Orv.Tools;
using Shell.Tests.Packer;

namespace Shell.Tests.Assets;

public class ManifestTests
{
    private static void WriteDownloadedManifest(byte[] bundle) =>
        File.WriteAllBytes(PathUtil.PathCombine(PathUtil.GetLoadABResPath(), OrvFileHelper.GetFileNameMd5("temp_ab"))!, bundle);

    private static byte[] ManifestBundle(string json) =>
        new BundleWriter().Add(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, System.Text.Encoding.UTF8.GetBytes(json)).ToArray();

    [Fact]
    public void Dependencies_skip_empty_and_repeated_names_and_end_with_the_bundle_itself()
    {
        using var content = new ContentFixture();
        using var game = new PackedGame(content);
        // For ui.dat the direct list holds b.dat twice and an empty name, which leaves b.dat; the
        // full list leaves b.dat and c.dat. The bundle itself is added last.
        WriteDownloadedManifest(ManifestBundle("""{"bundles":{"ui.dat":{"direct":["b.dat","","b.dat"],"all":["b.dat","c.dat","c.dat"]}}}"""));
        CUtil.LoadFileManifest();

        // True selects the full list and false the direct one.
        Assert.Equal(["b.dat", "c.dat", "ui.dat"], CUtil.GetDependencies(true, "ui")!);
        Assert.Equal(["b.dat", "ui.dat"], CUtil.GetDependencies(false, "ui.dat")!);
        // A bundle the manifest does not list depends only on itself, while an empty name gives
        // null.
        Assert.Equal(["other.dat"], CUtil.GetDependencies(true, "other")!);
        Assert.Null(CUtil.GetDependencies(true, ""));
    }

    [Fact]
    public void The_packed_manifest_lists_every_bundle_of_the_build()
    {
        using var content = new ContentFixture().Write("bundles/a/x.txt", "x");
        using var game = new PackedGame(content);
        CUtil.LoadFileManifest();
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("can't find"));
        Assert.Equal(["a.dat"], CUtil.GetDependencies(true, "a")!);
    }

    [Fact]
    public void Manifest_problems_are_logged_and_keep_the_dependencies_read_before()
    {
        using var content = new ContentFixture();
        using var game = new PackedGame(content);
        WriteDownloadedManifest(ManifestBundle("""{"bundles":{"ui.dat":{"direct":["b.dat"]}}}"""));
        CUtil.LoadFileManifest();

        // Both the packaged and the downloaded copy must go, or the loader would find the one that
        // is left.
        File.Delete(Path.Combine(content.PackagedDir, PathUtil.encryDataFolder, OrvFileHelper.GetFileNameMd5("temp_ab")));
        File.Delete(PathUtil.PathCombine(PathUtil.GetLoadABResPath(), OrvFileHelper.GetFileNameMd5("temp_ab"))!);
        CUtil.LoadFileManifest();
        Assert.Contains("can't find AssetBundle Depend path.", game.Lines);

        // This bundle opens but has no manifest asset, which gives a different message from a
        // missing file.
        WriteDownloadedManifest(new BundleWriter().Add("other", BundleAssetKind.Text, [1]).ToArray());
        CUtil.LoadFileManifest();
        Assert.Contains("can't find AssetBundleManifest.", game.Lines);

        WriteDownloadedManifest(ManifestBundle("""{"bundles":{"ui.dat":{"direct":"not a list"}}}"""));
        CUtil.LoadFileManifest();

        // The answer still comes from the first manifest: none of the three failed loads cleared
        // or replaced it.
        Assert.Equal(["b.dat", "ui.dat"], CUtil.GetDependencies(false, "ui")!);
    }
}
