/*
 * Checks how assets are found by path in a list of root folders. The constructor fills two
 * temporary folders with good, broken and doubly named files and sets them as the roots, and
 * Dispose clears the roots before deleting the folders. The tests then load by path and type and
 * look at the asset, at its identity on a second load, or at the log when the result is null.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Templates;
using Engine.Video;
using BuiltIn = Engine.Resources.Resources;

namespace Engine.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string first = TestFiles.NewFolder();
    private readonly string second = TestFiles.NewFolder();

    public ResourcesTests()
    {
        var picture = File.ReadAllBytes(TestFiles.Repo("samples/demo/files/bg_logo.png"));
        File.WriteAllBytes(Path.Combine(first, "bg_logo.png"), picture);
        Directory.CreateDirectory(Path.Combine(first, "ui"));
        // In a search pattern the brackets would stand for one character out of a set, so this
        // file is found only if its name is taken literally.
        File.WriteAllText(Path.Combine(first, "ui", "[panel].json"), """{ "name": "panel" }""");
        File.WriteAllText(Path.Combine(first, "notes.txt"), "first");
        File.WriteAllText(Path.Combine(second, "notes.txt"), "second");
        File.WriteAllText(Path.Combine(second, "only.txt"), "only in the second");
        // Three bytes are no picture, so the file is found but cannot be decoded.
        File.WriteAllBytes(Path.Combine(first, "broken.png"), [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(second, "clip"));
        // Written before a.png, so that creation order and name order differ.
        File.WriteAllBytes(Path.Combine(second, "clip", "b.png"), picture);
        File.WriteAllBytes(Path.Combine(second, "clip", "a.png"), picture);
        File.WriteAllText(Path.Combine(second, "clip", "readme.txt"), "not a frame");
        // Lies just above the first root, so "../secret.txt" names a file that exists and a null
        // result cannot be put down to a missing one.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(first)!, "secret.txt"), "outside");
        BuiltIn.SetRoots(first, second);
    }

    public void Dispose()
    {
        // The roots are static: they must not go on pointing at folders that are about to be
        // deleted.
        BuiltIn.SetRoots();
        host.Dispose();
        Directory.Delete(first, true);
        Directory.Delete(second, true);
    }

    [Theory]
    [InlineData("bg_logo")]
    [InlineData("bg_logo.png")]
    [InlineData("bg_logo\\")]
    public void Loads_a_picture_with_or_without_its_extension(string path)
    {
        // The path may also end in a backslash, as in the third case.
        var texture = BuiltIn.Load<Texture>(path);

        Assert.Equal((1280, 720), (texture!.width, texture.height));
    }

    [Fact]
    public void A_second_load_gives_the_same_asset_and_a_sprite_shares_the_texture()
    {
        var texture = BuiltIn.Load<Texture>("bg_logo");

        // The two spellings reach one file and give one object, so an asset is not loaded again
        // for a different way of writing its path.
        Assert.Same(texture, BuiltIn.Load<Texture>("bg_logo.png"));
        Assert.Same(texture, BuiltIn.Load<Sprite>("bg_logo")!.texture);
        Assert.Equal("panel", BuiltIn.Load<NodeTemplate>("ui/[panel]")!.RootName);
    }

    [Fact]
    public void Roots_are_searched_in_order()
    {
        Assert.Equal("first", BuiltIn.Load<TextAsset>("notes")!.text);
        Assert.Equal("only in the second", BuiltIn.Load<TextAsset>("only")!.text);
        // Asked for the base type, the loader picks the asset type that fits the file.
        Assert.IsType<Texture>(BuiltIn.Load("bg_logo.png", typeof(Asset)));
    }

    [Fact]
    public void A_folder_of_pictures_loads_as_a_clip_in_file_name_order()
    {
        var clip = BuiltIn.Load<VideoClip>("clip")!;

        Assert.Equal(2, clip.frameCount);
        // The readme.txt in the same folder adds no frame.
        Assert.Equal(["a.png", "b.png"], clip.Frames.Select(f => f.Texture.name));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("ui/../../secret")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/hostname")]
    public void Paths_that_leave_the_roots_are_refused(string path)
    {
        using var log = new LogCapture();

        Assert.Null(BuiltIn.Load<TextAsset>(path));
        // A refusal is a null result and a warning, not an exception, so callers handle it like a
        // missing file.
        Assert.Contains(log.Warnings, w => w.StartsWith("RESOURCES:") && w.Contains("refused"));
    }

    [Fact]
    public void Missing_files_give_null_and_unreadable_ones_are_logged()
    {
        using var log = new LogCapture();

        Assert.Null(BuiltIn.Load<Texture>("nothing"));
        Assert.Null(BuiltIn.Load<Texture>("broken"));
        Assert.Null(BuiltIn.Load<NodeTemplate>("notes.txt"));
        Assert.Null(BuiltIn.Load<Texture>(""));
        // Four loads give null but two log an error: a file that is there and cannot be read is
        // reported, while a name that finds nothing, or an empty one, is not.
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("RESOURCES:")));
        Assert.Contains(log.Errors, e => e.Contains("'broken'") && e.Contains("Texture"));
    }
}
