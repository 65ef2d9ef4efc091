/*
 * Feeds bundles with reference cycles, oversized lengths and repeated references to the loader. A
 * refused load must return null and write the reason to the log, so the tests open a log capture
 * before the failing call and check both. CycleBundle turns a short JSON layout into a bundle for
 * the cycle cases, while the other tests overwrite length fields in otherwise well-formed bytes.
 * One test guards the opposite mistake, taking a shared dependency for a cycle.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Bundles;
using Engine.Hosting;

namespace Engine.Tests.Bundles;

/// <summary>Content crafted to break the reader gives none and a logged reason, never a crash.</summary>
public class HostileContentTests
{
    /// <summary>
    /// Each row holds a label, the asset to load and a layout for CycleBundle. The \"texture\" of
    /// an item names another sprite or material file in place of a picture, which closes the loop.
    /// </summary>
    public static TheoryData<string, string, string> Cycles() => new()
    {
        { "a sprite over itself", "a", """[{"sprite": "a", "texture": "a.sprite.json"}]""" },
        { "two sprites over each other", "a", """[{"sprite": "a", "texture": "b.sprite.json"}, {"sprite": "b", "texture": "a.sprite.json"}]""" },
        { "a material over itself", "m", """[{"material": "m", "texture": "m.mat.json"}]""" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_reference_cycle_is_a_format_error_through_the_synchronous_and_the_asynchronous_read(string _, string asset, string layout)
    {
        var bytes = CycleBundle(layout);
        using var log = new LogCapture();
        var bundle = Bundle.LoadFromMemory(bytes)!;
        Assert.Null(bundle.LoadAsset(asset));
        Assert.Contains(log.Errors, l => l.Contains($"asset '{asset}' failed to load: reference cycle: "));

        // The asynchronous read gets a bundle of its own, so it can't reuse anything from the
        // first load. The host has to run for the read to finish, and the ten-second limit turns a
        // read that never ends into a failure.
        using var host = new HeadlessHost();
        var read = Bundle.LoadFromMemory(bytes)!.LoadAssetAsync(asset);
        Assert.True(host.RunUntil(() => read.isDone, TimeSpan.FromSeconds(10)));
        Assert.Null(read.asset);
        // One log spans both reads: one error from the synchronous load and one from the
        // asynchronous load.
        Assert.Equal(2, log.Errors.Count(l => l.Contains("reference cycle")));
    }

    [Fact]
    public void An_asset_that_names_another_twice_is_no_cycle()
    {
        // Both slots name t.png. Cycle detection that only remembered which assets it had seen
        // would refuse the second mention. Assert.Same also requires the direct load and the
        // material to share one texture object.
        var bundle = Bundle.LoadFromMemory(new BundleWriter()
            .Add("t.png", BundleAssetKind.Texture, Fixtures.Png(2, 2))
            .Add("m.mat.json", BundleAssetKind.Material, Fixtures.Utf8("""{"shader": "UI/Grey", "textures": {"_A": "t.png", "_B": "t.png"}}"""))
            .ToArray())!;
        Assert.Same(bundle.LoadAsset<Texture>("t"), bundle.LoadAsset<Material>("m")!.GetTexture("_B"));
    }

    /// <summary>
    /// The first size is just under the largest int, so adding the chunk's position to it overflows
    /// 32 bits. The second is -16 when read as a signed int.
    /// </summary>
    [Theory]
    [InlineData(0x7FFFFFF8u)]
    [InlineData(0xFFFFFFF0u)]
    public void A_wav_chunk_size_past_the_file_gives_none_with_the_load_failure(uint chunkSize)
    {
        var wav = Fixtures.Wav([1, 2, 3, 4]);
        // Byte 40 is the size field of the 'data' chunk, which starts at byte 36. Four 16-bit
        // samples make the 8 bytes that really follow.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), chunkSize);
        var bundle = Bundle.LoadFromMemory(new BundleWriter().Add("w.wav", BundleAssetKind.AudioClip, wav).ToArray())!;
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset("w"));
        Assert.Contains(log.Errors, l => l.Contains($"asset 'w' failed to load: Sound 'w': chunk 'data' at byte 36 claims {chunkSize} bytes, but only 8 follow"));
    }

    [Fact]
    public void A_table_length_over_2_GiB_inside_a_larger_file_gives_none_with_the_load_failure()
    {
        using var dir = new TempDir();
        string path = dir.File("big.dat");
        var header = new byte[BundleFormat.HeaderSize];
        "ORVB"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(8), 1);
        // 0x90000000 is 2415919104, more than an int can hold. The file is made 0xA0000000 bytes
        // long, so the table would fit in it and the refusal has to come from the length limit,
        // not from the end of the file.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), 0x9000_0000);
        // The block closes the file before the loader opens it.
        using (var file = File.Create(path))
        {
            file.Write(header);
            file.SetLength(0xA000_0000); // sparse: nothing is written past the header
        }
        using var log = new LogCapture();

        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains(log.Errors, l => l.Contains("failed to open: table is corrupt: its length of 2415919104 bytes is over the limit"));
    }

    // Sprites and materials over the given textures, next to one real texture.
    private static byte[] CycleBundle(string layout)
    {
        // The material names this sound texture first, so its cycle is met only at the second
        // reference.
        var writer = new BundleWriter().Add("real.png", BundleAssetKind.Texture, Fixtures.Png(2, 2));
        foreach (var item in Engine.Json.JsonNode.Parse(layout))
        {
            string texture = item["texture"].ToString();
            // An item with a \"sprite\" key becomes a sprite, and any other must have a
            // \"material\" key. The material's literal takes three dollar signs because its JSON
            // ends in two closing braces.
            if (item.Get("sprite") is { } sprite)
                writer.Add($"{sprite}.sprite.json", BundleAssetKind.Sprite, Fixtures.Utf8($$"""{"texture": "{{texture}}"}"""));
            else
                writer.Add($"{item["material"]}.mat.json", BundleAssetKind.Material,
                    Fixtures.Utf8($$$"""{"shader": "UI/Grey", "textures": {"_A": "real.png", "_MainTex": "{{{texture}}}"}}"""));
        }
        return writer.ToArray();
    }
}
