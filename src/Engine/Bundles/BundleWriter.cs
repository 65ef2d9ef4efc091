/*
 * Collects named payloads and writes them as one archive in the layout BundleTable.Read expects.
 * Add checks an entry and queues it; WriteTo then builds the table, because the header needs its
 * length and checksum, and writes header, table and payloads in that order. Writing consumes
 * nothing, so more entries can be added and the archive written again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Bundles;

/// <summary>Builds a bundle archive. Entries keep the order they were added in, so the same input gives the same bytes.</summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, BundleAssetKind Kind, byte[] Payload)> entries = new();
    /// <summary>
    /// Ignores case like the duplicate check in BundleTable.ParseEntries, which would refuse such
    /// an archive.
    /// </summary>
    private readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);

    public int Count => entries.Count;

    public BundleWriter Add(string name, BundleAssetKind kind, byte[] payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(payload);
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind");
        // The table stores the name length in 16 bits. More than 65535 UTF-8 bytes takes far more
        // than 40 characters, so the slice in the message is in range.
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameBytes)
            throw new ArgumentException($"Asset name is longer than {BundleFormat.MaxNameBytes} UTF-8 bytes: '{name[..40]}…'", nameof(name));
        // Comes after the other checks because it records the name: an entry refused earlier
        // leaves the name free for another try.
        if (!names.Add(name)) throw new ArgumentException($"The bundle already has an asset named '{name}'", nameof(name));
        // Keeps a reference to the caller's array, so changes made to it before WriteTo end up in
        // the archive.
        entries.Add((name, kind, payload));
        return this;
    }

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    public void WriteTo(Stream output)
    {
        var table = BuildTable(out long payloadLength);
        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)table.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], Crc32.Compute(table));
        BinaryPrimitives.WriteUInt64LittleEndian(header[20..], (ulong)payloadLength);
        output.Write(header);
        output.Write(table);
        foreach (var e in entries) output.Write(e.Payload);
    }

    private byte[] BuildTable(out long payloadLength)
    {
        using var table = new MemoryStream();
        Span<byte> fixedPart = stackalloc byte[16];
        // Counts from the start of the payload area: payloads of 10, 5 and 7 bytes get offsets 0,
        // 10 and 15, and the total is 22. WriteTo must write them in this same order.
        long offset = 0;
        foreach (var (name, kind, payload) in entries)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            table.WriteByte((byte)kind);
            BinaryPrimitives.WriteUInt16LittleEndian(fixedPart, (ushort)nameBytes.Length);
            table.Write(fixedPart[..2]);
            table.Write(nameBytes);
            BinaryPrimitives.WriteUInt64LittleEndian(fixedPart, (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(fixedPart[8..], (ulong)payload.Length);
            table.Write(fixedPart);
            offset += payload.Length;
        }
        payloadLength = offset;
        return table.ToArray();
    }
}
