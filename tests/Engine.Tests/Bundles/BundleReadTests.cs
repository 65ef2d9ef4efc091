/*
 * Reads bundles built in memory or written to a temporary folder and checks what comes out:
 * decoded assets, dependency lists, file offsets, unloading, error reasons and asynchronous
 * loading. Failures are expected as a null result plus a log line, so those tests capture the log
 * before the failing call. The asynchronous test needs a host, whose frames it runs until each
 * operation is done. A second class checks the audio decoder directly, where bad data throws
 * instead.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Bundles;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Tests.Bundles;

public class BundleReadTests
{
    [Fact]
    public void Every_kind_decodes_by_path_and_by_short_name()
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.SampleBundle())!;
        Assert.Equal(
            ["config/readme.txt", "ui/icons.png", "ui/star.sprite.json", "sound/click.wav", "fonts/main.ttf", "mat/grey.mat.json", "anim/hero.controller.json"],
            bundle.GetAllAssetNames());

        // A short name is the file name without its folder and extensions, so "config/readme.txt"
        // answers to "readme" and "ui/star.sprite.json" to "star".
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.text);
        // The path differs in case from the stored "ui/icons.png" and must still match.
        var texture = bundle.LoadAsset<Texture>("UI/Icons.png")!;
        Assert.Equal((64, 32, "icons"), (texture.width, texture.height, texture.name));

        var sprite = bundle.LoadAsset<Sprite>("star")!;
        // An asset that refers to another gets the very object a direct load returns, so the
        // bundle must keep one instance per asset. The material's texture below follows the same
        // rule.
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(32, 0, 32, 32), sprite.rect);
        Assert.Equal(new Vector2(0, 1), sprite.pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.border);
        Assert.Equal(50f, sprite.pixelsPerUnit);

        var clip = bundle.LoadAsset<AudioClip>("click")!;
        Assert.Equal((1, 8000, 4), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(0.5f, clip.Samples[1]);

        Assert.Equal(Fonts.TinyFont.Build(), bundle.LoadAsset<Font>("main")!.Data);

        var material = bundle.LoadAsset<Material>("grey")!;
        Assert.Equal(("UI/Grey", "grey"), (material.shaderName, material.name));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), material.GetColor("_Color"));
        Assert.Equal(0.25f, material.GetFloat("_Amount"));
        Assert.Same(texture, material.GetTexture("_MainTex"));

        var controller = bundle.LoadAsset<AnimatorController>("hero")!;
        Assert.Equal(["idle", "run"], controller.animationClips.Select(c => c.name));
        Assert.Equal(2.5f, controller.animationClips[0].length);
        Assert.Equal("idle", controller.layers.Single().defaultState!.name);
        Assert.Equal(AnimatorParameterType.Trigger, controller.parameters.Single().type);

        Assert.Same(texture, bundle.LoadAsset("icons"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Null(bundle.LoadAsset(""));
    }

    [Fact]
    public void Manifest_keeps_the_lists_as_written_and_works_out_missing_transitive_lists()
    {
        // The three entries cover different cases: "ui.dat" has a written "all" list with a
        // duplicate, while "b.dat" and "c.dat" have none and depend on each other.
        var json = """{"bundles":{"ui.dat":{"direct":["b.dat"],"all":["b.dat","c.dat","c.dat"]},"b.dat":{"direct":["c.dat"]},"c.dat":{"direct":["b.dat"]}}}""";
        var bundle = Bundle.LoadFromMemory(new BundleWriter().Add(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, Fixtures.Utf8(json)).ToArray())!;
        var manifest = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        Assert.Equal(["ui.dat", "b.dat", "c.dat"], manifest.GetAllAssetBundles());
        Assert.Equal(["b.dat", "c.dat", "c.dat"], manifest.GetAllDependencies("ui.dat"));
        // Worked out from the direct lists: b leads to c, and c leads back to b. The walk has to
        // end at the cycle and leave the bundle itself out, so c.dat alone remains.
        Assert.Equal(["c.dat"], manifest.GetAllDependencies("b.dat"));
        Assert.Equal(["b.dat"], manifest.GetDirectDependencies("c.dat"));
        Assert.Empty(manifest.GetAllDependencies("other.dat"));

        // Encoding and reading back must keep the duplicate too, so a written list survives a
        // round trip unchanged.
        var again = Bundle.LoadFromMemory(new BundleWriter().Add("m", BundleAssetKind.Manifest, ManifestCodec.Encode(manifest)).ToArray())!;
        Assert.Equal(["b.dat", "c.dat", "c.dat"], again.LoadAsset<AssetBundleManifest>("m")!.GetAllDependencies("ui.dat"));
    }

    [Fact]
    public void Opens_a_file_after_its_prefix_also_through_the_packaged_form_of_the_path()
    {
        using var dir = new TempDir();
        // These paths are static, so they are saved here and restored in the finally block, or
        // later tests would see the temporary folder.
        var saved = (Application.dataPath, Application.streamingAssetsPath);
        try
        {
            Application.dataPath = dir.File("app");
            Application.streamingAssetsPath = dir.File("packaged");
            Directory.CreateDirectory(Application.streamingAssetsPath);
            // 23 filler bytes stand before the bundle, matching the offset passed to LoadFromFile.
            File.WriteAllBytes(dir.File("packaged/b.dat"), [.. new byte[23], .. Fixtures.SampleBundle()]);

            // Nothing was written under this path. It opens because "!assets/" after the data path
            // is taken to mean the streaming assets folder, here "packaged".
            var bundle = Bundle.LoadFromFile(Application.dataPath + "!assets/b.dat", 23)!;
            Assert.Equal("b.dat", bundle.name);
            Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.text);
            bundle.Unload(false);

            using var log = new Fixtures.LogCapture();
            // Without the offset, reading starts in the filler, so the magic check must refuse the
            // file.
            Assert.Null(Bundle.LoadFromFile(dir.File("packaged/b.dat")));
            Assert.Contains(log.Lines, l => l.StartsWith("BUNDLE: ") && l.Contains("expected magic"));
        }
        finally
        {
            (Application.dataPath, Application.streamingAssetsPath) = saved;
        }
    }

    [Fact]
    public void Unload_destroys_the_loaded_assets_only_when_asked()
    {
        var data = Fixtures.SampleBundle();
        // The same bytes are opened twice because each bundle has its own loaded assets; unloading
        // one way must not affect the other half of the test.
        var kept = Bundle.LoadFromMemory(data)!;
        var keptTexture = kept.LoadAsset("icons")!;
        kept.Unload(false);
        Assert.False(keptTexture.IsDestroyed);

        var destroyed = Bundle.LoadFromMemory(data)!;
        var sprite = destroyed.LoadAsset<Sprite>("star")!;
        destroyed.Unload(true);
        Assert.True(sprite.IsDestroyed);
        // The texture was never asked for by name. It was loaded for the sprite, and unloading has
        // to destroy such assets as well.
        Assert.True(sprite.texture.IsDestroyed);

        using var log = new Fixtures.LogCapture();
        Assert.Null(destroyed.LoadAsset("icons"));
        Assert.Contains(log.Lines, l => l.Contains("is unloaded"));
    }

    [Theory]
    [InlineData("""{"texture":"nothing.png"}""", "refers to 'nothing.png'")]
    [InlineData("""{"texture":"config/readme.txt"}""", "which is not a Texture")]
    [InlineData("""{"texture":"ui/icons.png","rect":[0,0,65,32]}""", "\"rect\" must be inside the 64x32 texture")]
    [InlineData("""{"rect":[0,0,1,1]}""", "\"texture\" is missing")]
    [InlineData("""{"texture":"ui/icons.png""", "not valid JSON")]
    public void A_bad_sprite_fails_to_load_with_its_reason(string json, string reason)
    {
        // The other two entries serve the bad sprites: the text file is a target of the wrong
        // kind, and the 64 × 32 image makes a rectangle 65 wide just one pixel too large.
        var bundle = Bundle.LoadFromMemory(new BundleWriter()
            .Add("config/readme.txt", BundleAssetKind.Text, Fixtures.Utf8("x"))
            .Add("ui/icons.png", BundleAssetKind.Texture, Fixtures.Png(64, 32))
            .Add("bad.sprite.json", BundleAssetKind.Sprite, Fixtures.Utf8(json)).ToArray())!;
        using var log = new Fixtures.LogCapture();
        Assert.Null(bundle.LoadAsset("bad"));
        Assert.Contains(log.Lines, l => l.StartsWith("BUNDLE: memory: asset 'bad' failed to load") && l.Contains(reason));
        // One broken asset must not spoil the bundle; its neighbours still load.
        Assert.NotNull(bundle.LoadAsset("icons"));
    }

    [Fact]
    public void Asynchronous_open_and_read_complete_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("b.dat"), Fixtures.SampleBundle());

        var open = Bundle.LoadFromFileAsync(dir.File("b.dat"));
        Assert.True(host.RunUntil(() => open.isDone, TimeSpan.FromSeconds(5)));
        var read = open.bundle!.LoadAssetAsync("star");
        // -1 differs from the current thread's id, so the check below also fails if the callback
        // does not run.
        int completedOn = -1;
        read.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.True(host.RunUntil(() => read.isDone, TimeSpan.FromSeconds(5)));

        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        // Asynchronous and ordinary loads have to share the same cached object.
        Assert.Same(open.bundle.LoadAsset("star"), read.asset);

        var missing = Bundle.LoadFromFileAsync(dir.File("none.dat"));
        Assert.True(host.RunUntil(() => missing.isDone, TimeSpan.FromSeconds(5)));
        // A missing file still completes the operation, with a null bundle, so callers have to
        // check the bundle as well as isDone.
        Assert.Null(missing.bundle);
    }
}

public class AudioCodecTests
{
    [Fact]
    public void Ogg_and_wav_decode_to_clips_and_anything_else_is_refused()
    {
        // A tenth of a second of a 440 Hz tone at 8 kHz, mono.
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Bundles", "tone.ogg"));
        var clip = AudioCodec.Decode("tone", ogg);
        Assert.Equal((1, 8000, "tone"), (clip.channels, clip.frequency, clip.name));
        // A tenth of a second at 8000 Hz is 800 samples; the range allows ten either way.
        Assert.InRange(clip.samples, 790, 810);
        Assert.InRange(clip.Samples.Max(), 0.2f, 0.5f);

        Assert.Equal(4, AudioCodec.Decode("w", Fixtures.Wav([1, 2, 3, 4])).samples);
        Assert.Contains("neither WAV nor Ogg", Assert.Throws<InvalidDataException>(() => AudioCodec.Decode("x", [1, 2, 3])).Message);
        // The first 60 bytes are enough to be taken for Ogg but not to decode, so this reaches a
        // different error from the three unknown bytes above.
        Assert.Contains("not a readable Ogg", Assert.Throws<InvalidDataException>(() => AudioCodec.Decode("y", ogg[..60])).Message);
    }
}
