/*
 * Reads a bundle's header and table from a BundleSource and turns them into entries that Bundle
 * can index and load by position. Read first compares the sizes in the header with the bytes the
 * source has, then loads the table, verifies its checksum and passes it to ParseEntries, which
 * walks it with one cursor. A broken rule throws BundleFormatException, so a BundleTable exists
 * only when the whole table passed. Payload bytes are neither read nor checksummed here.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Bundles;

/// <summary>The validated header and table of a bundle. Every check runs before anything is allocated from it.</summary>
internal sealed class BundleTable
{
    /// <summary>
    /// Throws on malformed bytes instead of putting replacement characters in a name, so
    /// ParseEntries can reject the entry.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    private BundleTable(BundleEntry[] entries, long payloadStart)
    {
        Entries = entries;
        PayloadStart = payloadStart;
    }

    public BundleEntry[] Entries { get; }

    /// <summary>Position of the payload area from the start of the bundle.</summary>
    public long PayloadStart { get; }

    public static BundleTable Read(BundleSource source)
    {
        long size = source.Length;
        if (size == 0) throw new BundleFormatException("file is empty");
        if (size < BundleFormat.HeaderSize)
            throw new BundleFormatException($"expected a header of {BundleFormat.HeaderSize} bytes, found {size} bytes");

        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        source.Read(0, header);
        if (!header[..4].SequenceEqual(BundleFormat.Magic))
            throw new BundleFormatException($"not a bundle: expected magic \"ORVB\", found {Convert.ToHexString(header[..4])}");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != BundleFormat.Version)
            throw new BundleFormatException($"format version {version} is not supported (expected {BundleFormat.Version})");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        uint tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        ulong payloadLength = BinaryPrimitives.ReadUInt64LittleEndian(header[20..]);

        long available = size - BundleFormat.HeaderSize;
        if (tableLength > available)
            throw new BundleFormatException($"truncated: the table needs {tableLength} bytes, {available} bytes follow the header");
        // The table is read into one array; a length past what an array holds is no table this format writes.
        if (tableLength > Array.MaxLength)
            throw new BundleFormatException($"table is corrupt: its length of {tableLength} bytes is over the limit of {Array.MaxLength}");
        // The check on the table length keeps this subtraction from going negative. Passing here
        // also means the payload length fits a long, so the later cast keeps its value; bytes
        // after the payload area are accepted.
        if (payloadLength > (ulong)(available - tableLength))
            throw new BundleFormatException($"truncated: expected {payloadLength} bytes of payload, found {available - tableLength}");
        // Bounds the entry array by the bytes present: a 40-byte table allows at most 40 / 19 = 2
        // entries. It also keeps the count within an int for ParseEntries.
        if (count > tableLength / BundleFormat.MinEntrySize)
            throw new BundleFormatException($"table is corrupt: {count} entries cannot fit in {tableLength} bytes");

        var table = source.Read(BundleFormat.HeaderSize, (int)tableLength);
        if (Crc32.Compute(table) != tableCrc) throw new BundleFormatException("table is corrupt: checksum mismatch");

        var entries = ParseEntries(table, (int)count, (long)payloadLength);
        return new BundleTable(entries, BundleFormat.HeaderSize + tableLength);
    }

    private static BundleEntry[] ParseEntries(ReadOnlySpan<byte> table, int count, long payloadLength)
    {
        var entries = new BundleEntry[count];
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int pos = 0;
        for (int i = 0; i < count; i++)
        {
            if (table.Length - pos < BundleFormat.MinEntrySize) throw Corrupt(i, "runs past the end of the table");
            var kind = (BundleAssetKind)table[pos];
            if (!Enum.IsDefined(kind)) throw Corrupt(i, $"has unknown kind {(byte)kind}");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(table[(pos + 1)..]);
            pos += 3;
            // The 16 bytes are the offset and length fields that follow the name, so the reads
            // below stay inside the table.
            if (nameLength == 0 || table.Length - pos < nameLength + 16) throw Corrupt(i, "has a bad name length");
            string name;
            try { name = strictUtf8.GetString(table.Slice(pos, nameLength)); }
            catch (DecoderFallbackException) { throw Corrupt(i, "has a name that is not UTF-8"); }
            pos += nameLength;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(table[pos..]);
            ulong length = BinaryPrimitives.ReadUInt64LittleEndian(table[(pos + 8)..]);
            pos += 16;
            // Subtracting avoids a sum that could wrap: in a 100-byte area, offset 10 with length
            // 2^64 - 5 would add up to 5, but here the length exceeds 90 and is refused.
            if (offset > (ulong)payloadLength || length > (ulong)payloadLength - offset)
                throw Corrupt(i, $"'{name}' lies outside the payload area ({offset}+{length} of {payloadLength} bytes)");
            // Bundle.ReadAsset casts the length to int to read the payload into one array.
            if (length > int.MaxValue) throw Corrupt(i, $"'{name}' is larger than 2 GiB");
            // Names that differ only in case count as repeats, since Bundle looks paths up
            // ignoring case and the later entry would replace the earlier one.
            if (!names.Add(name)) throw Corrupt(i, $"repeats the name '{name}'");
            entries[i] = new BundleEntry(name, kind, (long)offset, (long)length);
        }
        // A count lower than the number of entries stored leaves bytes over and is caught here.
        if (pos != table.Length) throw new BundleFormatException($"table is corrupt: {table.Length - pos} bytes left after {count} entries");
        return entries;
    }

    private static BundleFormatException Corrupt(int index, string what) => new($"table is corrupt: entry {index} {what}");
}
