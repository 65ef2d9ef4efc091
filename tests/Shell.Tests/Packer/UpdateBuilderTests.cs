/*
 * Checks UpdateBuilder.Build, which compares an old and a new content folder, writes what is
 * served to an output folder and returns the version pair, the full bundle list and the changed
 * bundles. The tests cover two separate contents, a next version that borrows from its base
 * through "over", and refused input. ContentFixture supplies temporary content whose version is 3
 * unless a pack.json text is passed. Refusals surface as PackException, and the tests match part
 * of its message.
 */
using Engine.Json;
using Packer;

namespace Shell.Tests.Packer;

public class UpdateBuilderTests
{
    [Fact]
    public void An_update_serves_every_bundle_of_the_new_version_and_names_the_changed_ones()
    {
        using var oldContent = new ContentFixture().Write("bundles/ui/a.txt", "one").Write("bundles/art/b.txt", "same");
        using var newContent = new ContentFixture("""{"ver": 4, "split": 1, "canupdate": true, "lanstr": "zh-CN"}""")
            .Write("bundles/ui/a.txt", "two").Write("bundles/art/b.txt", "same");
        string outDir = Path.Combine(newContent.Root, "served");

        var update = UpdateBuilder.Build(oldContent.ContentDir, newContent.ContentDir, outDir);

        Assert.Equal((3, 4), (update.FromVersion, update.ToVersion));
        // Both contents hold the same two bundles and just a.txt differs, so art.dat must stay out
        // of Changed while still being served.
        Assert.Equal(["ui.dat"], update.Changed.Select(b => b.Name));
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, VersionList.UpdateFileName)));
        Assert.Equal(4L, list["ver"].AsLong);
        var entries = list["reslist"];
        Assert.Equal(update.Bundles.Count, entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            // Size and MD5 are recomputed from the bytes on disk, so a list entry that disagrees
            // with its served file fails here.
            var bytes = File.ReadAllBytes(Path.Combine(outDir, entries[i]["name"].ToString()));
            Assert.Equal(entries[i]["size"].AsLong, bytes.Length);
            Assert.Equal(entries[i]["md5"].ToString(), Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
        }
    }

    [Fact]
    public void A_next_version_laid_over_its_base_changes_only_what_it_holds()
    {
        using var content = new ContentFixture().Write("bundles/ui/a.txt", "one").Write("bundles/art/b.txt", "same");
        // The next version beside the base: its own pack.json and one changed file, the rest taken from the base.
        string next = Path.Combine(content.Root, "next");
        Directory.CreateDirectory(Path.Combine(next, "bundles", "ui"));
        // The relative "over" path is resolved from the folder holding this pack.json, so
        // "../content" reaches the base beside it.
        File.WriteAllText(Path.Combine(next, PackSettings.FileName), """{"ver": 4, "lanstr": "zh-CN", "over": "../content"}""");
        File.WriteAllText(Path.Combine(next, "bundles", "ui", "a.txt"), "two");

        var update = UpdateBuilder.Build(content.ContentDir, next, Path.Combine(content.Root, "served"));
        Assert.Equal(4, update.ToVersion);
        Assert.Equal(["ui.dat"], update.Changed.Select(b => b.Name));
        // The next folder has no art files of its own, so art.dat can come just from the base.
        Assert.Contains(update.Bundles, b => b.Name == "art.dat");

        // A base that is itself laid over another is refused, as is a missing one.
        File.WriteAllText(Path.Combine(content.ContentDir, PackSettings.FileName), """{"ver": 3, "lanstr": "zh-CN", "over": "../next"}""");
        Assert.Contains("lies over another", Assert.Throws<PackException>(() => UpdateBuilder.Build(content.ContentDir, next, Path.Combine(content.Root, "served2"))).Message);
        File.WriteAllText(Path.Combine(next, PackSettings.FileName), """{"ver": 4, "lanstr": "zh-CN", "over": "../nowhere"}""");
        Assert.Contains("not a folder", Assert.Throws<PackException>(() => UpdateBuilder.Build(content.ContentDir, next, Path.Combine(content.Root, "served3"))).Message);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void An_update_needs_a_higher_version(int newVersion)
    {
        using var oldContent = new ContentFixture();
        // With $$ the single braces stay literal JSON and {{newVersion}} is filled in. An equal
        // version, 3, is refused just like the lower 2.
        using var newContent = new ContentFixture($$"""{"ver": {{newVersion}}, "lanstr": "en"}""");
        var e = Assert.Throws<PackException>(() =>
            UpdateBuilder.Build(oldContent.ContentDir, newContent.ContentDir, Path.Combine(newContent.Root, "served")));
        Assert.Contains($"must be above the old content's 3 for an update; found {newVersion}", e.Message);
    }
}
