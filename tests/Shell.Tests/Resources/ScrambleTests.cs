/*
 * Tests the XOR scrambling of EncryAsset, its default key, the bundle prefix and the writers that
 * put such data on disk. XOR is its own inverse, so the tests call PackXor both to scramble and to
 * restore. With a null key the result depends on the static EncryAsset.secret, which a test must
 * put back after changing it. The writers report failure through a DownLoadErrorCode, and the
 * tests then inspect the folder as well as the code.
 */
using System.Text;
using AssetManager;
using Orv.DownLoad;
using Orv.Tools;

namespace Shell.Tests.Resources;

public class ScrambleTests
{
    [Fact]
    public void Seven_bytes_under_a_three_character_key_use_key_positions_0120120_and_a_second_pass_restores_them()
    {
        // Zero bytes XORed with the key give the key itself, so the result spells out which key
        // character met which byte.
        byte[] data = [0, 0, 0, 0, 0, 0, 0];

        EncryAsset.PackXor(data, "abc");
        Assert.Equal("abcabca"u8.ToArray(), data);

        byte[] original = [10, 20, 30, 40, 50, 60, 70];
        var copy = (byte[])original.Clone();
        EncryAsset.PackXor(copy, "abc");
        EncryAsset.PackXor(copy, "abc");
        Assert.Equal(original, copy);
    }

    [Fact]
    public void A_key_character_above_0xFF_contributes_its_low_byte()
    {
        var data = new byte[300];
        Array.Fill(data, (byte)0x0F);

        EncryAsset.PackXor(data, "中"); // U+4E2D

        // U+4E2D contributes 0x2D, so each byte becomes 0x0F ^ 0x2D = 0x22.
        Assert.All(data, b => Assert.Equal(0x0F ^ 0x2D, b));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(14)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(97)]
    [InlineData(200)]
    [InlineData(5000)]
    public void The_vector_path_matches_the_bytewise_rule_at_every_length(int keyLength)
    {
        var random = new Random(keyLength);
        // Characters run from 1 to 0x2FFF, so a key can mix those that fit a byte with those whose
        // high part must be dropped.
        string key = new(Enumerable.Range(0, keyLength).Select(_ => (char)random.Next(1, 0x3000)).ToArray());
        // The lengths include 127, 128 and 129, to catch errors where whole blocks end and a
        // remainder begins. With the 5000-character key only the 65,537-byte case runs past the
        // end of the key and wraps.
        foreach (int length in new[] { 1, 31, 127, 128, 129, 255, 1000, 4099, 65_537 })
        {
            var data = new byte[length];
            random.NextBytes(data);
            var expected = (byte[])data.Clone();
            // This simple version is the reference that the result of PackXor must equal byte for
            // byte.
            XorKey.ApplyBytewise(expected, key);

            EncryAsset.PackXor(data, key);

            Assert.True(expected.AsSpan().SequenceEqual(data), $"key length {keyLength}, data length {length}");
        }
    }

    [Fact]
    public void No_data_raises_and_empty_data_stays_empty()
    {
        Assert.Throws<ArgumentNullException>(() => EncryAsset.PackXor(null!, "k"));
        byte[] empty = [];
        EncryAsset.PackXor(empty, null);
        Assert.Empty(empty);
    }

    [Fact]
    public void The_default_key_depends_on_the_length_and_is_the_md5_of_secret_and_length_plus_offset()
    {
        string saved = EncryAsset.secret;
        try
        {
            EncryAsset.secret = "s";
            var a = new byte[100];
            var b = new byte[101];
            EncryAsset.PackXor(a, null);
            EncryAsset.PackXor(b, "");

            // The key is the 32-digit MD5 text of the secret, an underscore and the data length
            // plus the offset. Since the data was all zeros, a now holds the key repeated: four
            // copies make 128 characters, cut to 100.
            string key100 = OrvFileHelper.GetMD5ForString("s_" + (100 + EncryAsset.DefaultKeyOffset));
            Assert.Equal(Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(key100, 4)))[..100], a);
            // One byte more changes the number in the digest, so data scrambled with the default
            // key can only be restored at its full, exact length.
            Assert.NotEqual(a, b[..100]);
            Assert.InRange(EncryAsset.DefaultKeyOffset, 100_000, 999_999);
        }
        finally { EncryAsset.secret = saved; }
    }

    [Fact]
    public void The_bundle_prefix_is_23_zero_bytes()
    {
        var packed = EncryAsset.OffsetAsssetBundle([1, 2, 3])!;
        Assert.Equal(26, packed.Length);
        Assert.All(packed[..23], b => Assert.Equal(0, b));
        Assert.Equal(new byte[] { 1, 2, 3 }, packed[23..]);
        Assert.Equal(new byte[] { 1, 2, 3 }, EncryAsset.UnOffsetAssetBundle(packed));

        // An array no longer than the prefix has nothing behind it and comes back as the same
        // instance; 24 bytes is the shortest input that gets stripped.
        var exactly23 = new byte[23];
        Assert.Same(exactly23, EncryAsset.UnOffsetAssetBundle(exactly23));
        var just24 = new byte[24];
        just24[23] = 9;
        Assert.Equal(new byte[] { 9 }, EncryAsset.UnOffsetAssetBundle(just24));
        Assert.Null(EncryAsset.OffsetAsssetBundle(null));
        Assert.Null(EncryAsset.UnOffsetAssetBundle(null));
    }

    [Fact]
    public void Writers_put_exactly_their_bytes_in_place_and_leave_no_sibling_behind()
    {
        using var dir = new TempDir();
        const string text = "版本 ver";

        Assert.Equal(DownLoadErrorCode.None, EncryAsset.WriteEncryText(dir.File("t"), text, "k"));
        var scrambled = File.ReadAllBytes(dir.File("t"));
        // The two Chinese characters take three bytes each and the other four one each, so 6
        // characters become 10 bytes. A length taken from the character count would cut the file
        // short.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), scrambled.Length);
        Assert.True(scrambled.Length > text.Length);
        EncryAsset.PackXor(scrambled, "k");
        Assert.Equal(Encoding.UTF8.GetBytes(text), scrambled);

        byte[] mine = [1, 2, 3];
        Assert.Equal(DownLoadErrorCode.None, EncryAsset.WriteEncryBytes(dir.File("b"), mine, "k"));
        // WriteEncryBytes scrambles the caller's own array, so after the call it no longer holds
        // the plain bytes.
        Assert.Equal(new byte[] { 1 ^ 'k', 2 ^ 'k', 3 ^ 'k' }, mine);
        Assert.Equal(mine, File.ReadAllBytes(dir.File("b")));

        Assert.Equal(DownLoadErrorCode.None, EncryAsset.WriteAllText(dir.File("p"), "plain"));
        Assert.Equal("plain"u8.ToArray(), File.ReadAllBytes(dir.File("p")));
        Assert.Equal(DownLoadErrorCode.None, EncryAsset.WriteAllBytes(dir.File("p"), [7]));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(dir.File("p")));
        Assert.Equal(DownLoadErrorCode.None, EncryAsset.WriteEncryAssetBundle(dir.File("u"), [5]));
        // The 23-byte prefix plus one byte of data.
        Assert.Equal(24, File.ReadAllBytes(dir.File("u")).Length);

        // The exact list of names shows that no temporary file is left next to the targets, even
        // though p was written twice.
        Assert.Equal(["b", "p", "t", "u"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_write_into_a_missing_folder_reports_an_io_error_and_keeps_nothing()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "missing", "f");

        Assert.Equal(DownLoadErrorCode.IOException, EncryAsset.WriteAllBytes(path, [1]));
        // A null bundle is also reported as a code and not thrown, and x must not come into being.
        Assert.Equal(DownLoadErrorCode.IOException, EncryAsset.WriteEncryAssetBundle(dir.File("x"), null!));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Case matters: "Disk full (path)" counts as a full disk, while "disk full" falls back to the
    /// general IOException code.
    /// </summary>
    [Theory]
    [InlineData("Disk full (path)", DownLoadErrorCode.DiskFull)]
    [InlineData("ran out of memory", DownLoadErrorCode.DiskFull)]
    [InlineData("disk full", DownLoadErrorCode.IOException)]
    [InlineData("No space left on device", DownLoadErrorCode.IOException)]
    public void Failures_are_classified_by_their_full_text(string message, DownLoadErrorCode code) =>
        Assert.Equal(code, EncryAsset.ResultOf(new IOException(message)));
}
