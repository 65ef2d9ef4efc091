/*
 * Damages a small valid bundle in various ways and checks that opening it returns null, in most
 * tests with a logged reason. The damage covers truncation, single changed bytes, an oversized
 * table length and an entry that points outside the payload.
 */
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public class BundleCorruptionTests
{
    /// <summary>
    /// The tests share this array, so those that alter bytes work on a clone.
    /// </summary>
    private static readonly byte[] good = new BundleWriter()
        .Add("a.txt", BundleAssetKind.Text, Fixtures.Utf8("first"))
        .Add("b/c.txt", BundleAssetKind.Text, Fixtures.Utf8("second"))
        .ToArray();

    [Fact]
    public void Every_truncation_fails_to_open_with_a_reason()
    {
        using var log = new Fixtures.LogCapture();
        for (int length = 0; length < good.Length; length++)
            Assert.Null(Bundle.LoadFromMemory(good.AsMemory(0, length)));
        // Lengths 0 to good.Length - 1 were tried, so this count asks for one failure line per
        // attempt.
        Assert.Equal(good.Length, log.Lines.Count(l => l.StartsWith("BUNDLE: memory (") && l.Contains("failed to open: ")));
        Assert.Contains(log.Lines, l => l.EndsWith("file is empty"));
        Assert.Contains(log.Lines, l => l.Contains("truncated"));
    }

    [Fact]
    public void Any_changed_byte_of_the_header_or_table_is_caught()
    {
        // The payload is the two texts at the end of the file, 11 bytes. The loop stops before
        // them, so it makes no claim about changes to the contents.
        int payloadStart = good.Length - "firstsecond".Length;
        for (int i = 0; i < payloadStart; i++)
        {
            if (i is 6 or 7) continue; // flags, not read
            var bad = (byte[])good.Clone();
            bad[i] ^= 0x5A;
            Assert.True(Bundle.LoadFromMemory(bad) is null, $"byte {i} changed, yet the bundle opened");
        }
    }

    [Theory]
    [InlineData(uint.MaxValue, "truncated: the table needs")]
    [InlineData(1000u, "truncated: the table needs")]
    public void A_huge_table_length_is_refused_before_anything_is_read(uint tableLength, string reason)
    {
        var bad = (byte[])good.Clone();
        // The table length is a 32-bit field at byte 12. The first value would turn into -1 in a
        // signed int; the second is merely longer than the file.
        BitConverter.TryWriteBytes(bad.AsSpan(12), tableLength);
        using var log = new Fixtures.LogCapture();
        Assert.Null(Bundle.LoadFromMemory(bad));
        Assert.Contains(log.Lines, l => l.Contains(reason));
    }

    [Fact]
    public void A_table_that_checks_out_but_points_past_the_payload_is_refused()
    {
        // A writer bug or a crafted file: the checksum is right, the offsets are not.
        var bad = (byte[])good.Clone();
        // The first entry's offset field comes after 3 bytes and the name, so it lies 3 + 5 = 8
        // bytes into the table.
        int offsetField = BundleFormat.HeaderSize + 3 + "a.txt".Length;
        BitConverter.TryWriteBytes(bad.AsSpan(offsetField), 4000UL);
        int tableLength = BitConverter.ToInt32(bad, 12);
        // The checksum at byte 16 covers the table alone. It is recomputed after the edit so that
        // the offset check, not the checksum, refuses the file.
        BitConverter.TryWriteBytes(bad.AsSpan(16), Crc(bad.AsSpan(BundleFormat.HeaderSize, tableLength)));
        using var log = new Fixtures.LogCapture();
        Assert.Null(Bundle.LoadFromMemory(bad));
        Assert.Contains(log.Lines, l => l.Contains("entry 0 'a.txt' lies outside the payload area"));
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        // Plain bit-by-bit CRC-32 with the reflected polynomial; it has to agree with the checksum
        // the writer stores.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
