/*
 * Packs small content folders and checks the result mostly through the engine's own code: Bundle
 * loads the packed bytes, EncryAsset undoes the scrambling and OrvFileHelper gives the expected
 * hashed names. Tests of good content start from Sample and add what they need, while the
 * bad-input theory starts from a bare fixture and expects a PackException. The last test goes
 * through PackerCli instead, to check exit codes and error text.
 */
using System.Security.Cryptography;
using System.Text;
using AssetManager;
using Engine.Bundles;
using Engine.Json;
using Orv.Tools;
using Packer;

namespace Shell.Tests.Packer;

public class PackerTests
{
    /// <summary>
    /// The sprite lies in icons/ but names bg.png, which is one folder up, so a successful pack
    /// also shows that a texture need not sit beside its sprite. Its 2 by 2 rect fits inside the 4
    /// by 2 picture.
    /// </summary>
    private static ContentFixture Sample() => new ContentFixture()
        .Write("scripts/game/main.lua", "return { n = 1 }\n")
        .Write("bundles/ui/bg.png", ContentFixture.Png(4, 2))
        .Write("bundles/ui/icons/star.sprite.json", """{"texture": "bg.png", "rect": [0, 0, 2, 2]}""")
        .Write("bundles/ui/notes.txt", "note")
        .Write("files/channelcfg.txt", "vopamove")
        .Write("files/fonts/a.ttf", [0, 1, 0, 0, 7]);

    [Fact]
    public void Writes_prefixed_bundles_scrambled_version_file_and_the_update_folder()
    {
        using var content = Sample();
        var result = content.Pack();
        string bundleDir = Path.Combine(content.PackagedDir, PathUtil.encryDataFolder);

        // The scripts become lanchcomres.dat, the ui folder becomes ui.dat, and temp_ab carries
        // the manifest. Files under files/ get no bundle; they are copied under their own names,
        // as checked below.
        Assert.Equal(["lanchcomres.dat", "ui.dat", "temp_ab"], result.Bundles.Select(b => b.Name));
        foreach (var b in result.Bundles)
        {
            var packaged = File.ReadAllBytes(Path.Combine(bundleDir, b.FileName));
            var update = File.ReadAllBytes(Path.Combine(content.UpdateDir, b.FileName));
            // The packaged copy is the update copy with EncryAsset.offset zero bytes in front.
            // Both folders use the same file name for a bundle.
            Assert.Equal(new byte[EncryAsset.offset], packaged[..(int)EncryAsset.offset]);
            Assert.Equal(update, packaged[(int)EncryAsset.offset..]);
        }
        Assert.True(File.Exists(Path.Combine(bundleDir, OrvFileHelper.GetFileNameMd5("ui.dat"))));
        Assert.True(File.Exists(Path.Combine(bundleDir, OrvFileHelper.GetMD5ForString("temp_ab"))));
        Assert.Equal("vopamove", File.ReadAllText(Path.Combine(content.PackagedDir, "channelcfg.txt")));
        Assert.True(File.Exists(Path.Combine(content.PackagedDir, "fonts/a.ttf")));

        var scrambled = File.ReadAllBytes(Path.Combine(bundleDir, "z6f00b5c2804cf9f5a727a5367e2f3de.dat"));
        // PackXor changes the array in place, and applying it with the same key restores the plain
        // JSON.
        EncryAsset.PackXor(scrambled, EncryAsset.setsec);
        var version = JsonNode.Parse(Encoding.UTF8.GetString(scrambled));
        // The order of the keys is checked too. The fixture's pack.json gives split as 1, and it
        // has to read back as true.
        Assert.Equal(["ver", "reslist", "split", "canupdate", "lanstr"], version.Keys);
        Assert.Equal((3L, true, true, "zh-CN"), (version["ver"].AsLong, version["split"].AsBool, version["canupdate"].AsBool, version["lanstr"].ToString()));
        Assert.Equal(3, version["reslist"].Count);
        foreach (var entry in version["reslist"])
        {
            Assert.Equal(["name", "md5", "size"], entry.Keys);
            // The md5 and size describe the file in the update folder, without the prefix; taking
            // them from the packaged copy would give other values.
            var file = File.ReadAllBytes(Path.Combine(content.UpdateDir, entry["name"].ToString()));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(file)), entry["md5"].ToString());
            Assert.Equal(file.Length, entry["size"].AsLong);
        }
        Assert.Equal(Encoding.UTF8.GetString(scrambled), File.ReadAllText(Path.Combine(content.UpdateDir, "version.json")));
    }

    [Fact]
    public void Start_up_scripts_are_named_by_their_mapped_module_names_and_scrambled()
    {
        using var content = Sample();
        // The script bundle comes first in the result, as the bundle list in the first test shows.
        var startup = content.Pack().Bundles[0];
        var bundle = Bundle.LoadFromMemory(startup.Bytes)!;
        // A module name is the path below scripts/ without its extension and with + between
        // folders: game/main.lua gives game+main, which is then hashed. Both sides are sorted, so
        // the order inside the bundle does not matter.
        Assert.Equal(
            new[] { "game+main", "start+startup" }.Select(OrvFileHelper.GetFileNameMd5).Order(StringComparer.Ordinal),
            bundle.GetAllAssetNames().Order(StringComparer.Ordinal));

        // Cloned so that the in-place PackXor does not write to the array the asset handed out.
        var main = (byte[])bundle.LoadAsset<Engine.Assets.TextAsset>(OrvFileHelper.GetFileNameMd5("game+main"))!.bytes.Clone();
        EncryAsset.PackXor(main, EncryAsset.setsec);
        Assert.Equal("return { n = 1 }\n", Encoding.UTF8.GetString(main));
    }

    [Fact]
    public void Templates_make_their_bundle_depend_on_the_bundles_they_name_and_resources_are_copied()
    {
        // Panel uses dot from common and, in its child, star from ui itself. Only common.dat may
        // appear as a dependency, since a bundle's use of its own assets is not listed. Templates
        // name bundles without .dat.
        using var content = Sample()
            .Write("bundles/common/pics/dot.png", ContentFixture.Png(1, 1))
            .Write("bundles/ui/Panel.json", """
                {"name": "Panel", "components": [{"type": "Engine.UI.Image", "fields": {"sprite": {"bundle": "common", "asset": "dot"}}}],
                 "children": [{"name": "Star", "components": [{"type": "Engine.UI.Image", "fields": {"sprite": {"bundle": "ui", "asset": "star"}}}]}]}
                """)
            .Write("resources/[uiroot].json", """{"name": "[uiroot]"}""");
        var result = content.Pack();

        Assert.Equal(["common.dat"], result.Bundles.Single(b => b.Name == "ui.dat").Dependencies);
        var manifestBundle = Bundle.LoadFromMemory(result.Bundles.Single(b => b.Name == "temp_ab").Bytes)!;
        var manifest = manifestBundle.LoadAsset<Engine.Assets.AssetBundleManifest>("AssetBundleManifest")!;
        // The manifest leaves out temp_ab, the bundle it is stored in.
        Assert.Equal(["lanchcomres.dat", "common.dat", "ui.dat"], manifest.GetAllAssetBundles());
        Assert.Equal(["common.dat"], manifest.GetAllDependencies("ui.dat"));
        Assert.Equal("""{"name": "[uiroot]"}""", File.ReadAllText(Path.Combine(result.ResourcesDir, "[uiroot].json")));
    }

    [Fact]
    public void The_same_content_gives_the_same_bytes()
    {
        using var content = Sample();
        content.Pack(Path.Combine(content.Root, "one"));
        content.Pack(Path.Combine(content.Root, "two"));
        var one = ContentFiles.List(Path.Combine(content.Root, "one"));
        Assert.Equal(one, ContentFiles.List(Path.Combine(content.Root, "two")));
        // Guards against comparing two nearly empty lists. Sample accounts for ten files: three
        // bundles, the version file, channelcfg.txt and the font in the packaged folder, then
        // three bundles and version.json in the update folder.
        Assert.True(one.Count >= 10);
        foreach (var f in one)
            Assert.Equal(File.ReadAllBytes(Path.Combine(content.Root, "one", f)), File.ReadAllBytes(Path.Combine(content.Root, "two", f)));
    }

    /// <summary>
    /// Each row gives the file to write, its text, the file to be blamed and part of the reason.
    /// The blamed file is usually the one written, with two exceptions: scripts/a.b.lua clashes
    /// with scripts/a/b.lua over one module name and the latter is reported, and a folder called
    /// lanchcomres is reported as a folder.
    /// </summary>
    [Theory]
    [InlineData("scripts/start/broken.lua", "function x(", "scripts/start/broken.lua", "does not compile")]
    [InlineData("scripts/a.b.lua", "return 1", "scripts/a/b.lua", "gives the module name of scripts/a.b.lua")]
    [InlineData("bundles/ui/star.sprite.json", """{"texture": "missing.png"}""", "bundles/ui/star.sprite.json", "refers to 'missing.png'")]
    [InlineData("bundles/ui/grey.mat.json", """{"shader": "UI/Grey", "textures": {"_MainTex": "none.png"}}""", "bundles/ui/grey.mat.json", "refers to 'none.png'")]
    [InlineData("bundles/ui/pic.png", "not a picture", "bundles/ui/pic.png", "is not a PNG or JPEG")]
    [InlineData("bundles/ui/click.wav", "RIFF....WAVE", "bundles/ui/click.wav", "no usable fmt")]
    [InlineData("bundles/ui/font.ttf", "text", "bundles/ui/font.ttf", "not a TrueType")]
    [InlineData("bundles/ui/hero.controller.json", """{"clips": [{"name": "idle"}], "layers": [{"name": "L", "states": [{"name": "s", "clip": "run"}]}]}""", "bundles/ui/hero.controller.json", "\"clip\" must be")]
    [InlineData("pack.json", """{"ver": 1}""", "pack.json", "\"lanstr\" must be a string")]
    [InlineData("pack.json", """{"ver": "1", "lanstr": "en"}""", "pack.json", "\"ver\" must be a whole number")]
    [InlineData("pack.json", "{", "pack.json", "is not valid JSON")]
    [InlineData("bundles/lanchcomres/x.txt", "x", "bundles/lanchcomres", "start-up script bundle")]
    [InlineData("bundles/ui/Broken.json", """{"name": 3}""", "bundles/ui/Broken.json", "Template 'Broken'")]
    [InlineData("bundles/ui/Panel.json", """{"name": "P", "components": [{"type": "Engine.UI.Image", "fields": {"sprite": {"bundle": "ui", "asset": "nothing"}}}]}""", "bundles/ui/Panel.json", "refers to asset 'nothing' of bundle 'ui.dat'")]
    [InlineData("bundles/ui/Panel.json", """{"name": "P", "components": [{"type": "Engine.UI.Image", "fields": {"sprite": {"bundle": "other", "asset": "x"}}}]}""", "bundles/ui/Panel.json", "refers to bundle 'other'")]
    [InlineData("resources/[uiroot].json", """{"children": []}""", "resources/[uiroot].json", "name")]
    public void Bad_input_fails_with_an_error_naming_the_file(string path, string text, string file, string reason)
    {
        // scripts/a/b.lua is there for the module name clash and does no harm to the other rows.
        // The row's file is written last, so a pack.json row replaces the valid settings from the
        // constructor.
        using var content = new ContentFixture().Write("scripts/a/b.lua", "return 2").Write(path, text);
        var e = Assert.Throws<PackException>(() => content.Pack());
        Assert.Equal(file, e.File);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void The_command_line_packs_or_reports_the_bad_file_with_exit_codes()
    {
        using var content = Sample();
        Assert.Equal(0, PackerCli.Run(content.ContentDir, content.OutDir, out _));
        Assert.True(Directory.Exists(content.UpdateDir));

        content.Write("scripts/bad.lua", "if then");
        Assert.Equal(1, PackerCli.Run(content.ContentDir, content.OutDir, out var error));
        Assert.StartsWith("error: scripts/bad.lua: does not compile", error);

        // With null, PackerCli passes the content folder as the sole argument; a wrong argument
        // count gives 2, apart from the 1 used for bad content.
        Assert.Equal(2, PackerCli.Run(content.ContentDir, null, out error));
        Assert.Contains("usage", error);

        // The broken script is still in place, yet the missing settings file is what must be
        // reported.
        File.Delete(Path.Combine(content.ContentDir, "pack.json"));
        Assert.Equal(1, PackerCli.Run(content.ContentDir, content.OutDir, out error));
        Assert.Contains("pack.json: is missing", error);
    }
}
