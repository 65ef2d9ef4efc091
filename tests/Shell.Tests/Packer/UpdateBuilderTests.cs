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
        Assert.Equal(["ui.dat"], update.Changed.Select(b => b.Name));
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, VersionList.UpdateFileName)));
        Assert.Equal(4L, list["ver"].AsLong);
        var entries = list["reslist"];
        Assert.Equal(update.Bundles.Count, entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(outDir, entries[i]["name"].ToString()));
            Assert.Equal(entries[i]["size"].AsLong, bytes.Length);
            Assert.Equal(entries[i]["md5"].ToString(), Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void An_update_needs_a_higher_version(int newVersion)
    {
        using var oldContent = new ContentFixture();
        using var newContent = new ContentFixture($$"""{"ver": {{newVersion}}, "lanstr": "en"}""");
        var e = Assert.Throws<PackException>(() =>
            UpdateBuilder.Build(oldContent.ContentDir, newContent.ContentDir, Path.Combine(newContent.Root, "served")));
        Assert.Contains($"must be above the old content's 3 for an update; found {newVersion}", e.Message);
    }
}
