using System.Buffers.Binary;

namespace Engine.UI.Fonts;

/// <summary>
/// Big-endian reads confined to one table of a font file held at <paramref name="data"/>: a read that would leave
/// the table is a damaged font, never a read past the data. Regions are made only inside the file.
/// </summary>
internal readonly unsafe struct FontRegion(byte* data, long start, long length, string table)
{
    public long Start => start;
    public long End => start + length;
    public string Table => table;

    public int U8(long at) => data[Check(at, 1)];

    public int U16(long at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(at, 2));

    public int S16(long at) => BinaryPrimitives.ReadInt16BigEndian(Bytes(at, 2));

    public long U32(long at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes(at, 4));

    /// <summary>Whether <paramref name="count"/> bytes from <paramref name="at"/> lie inside the table.</summary>
    public bool Holds(long at, long count) => at >= start && count >= 0 && at + count <= End;

    private ReadOnlySpan<byte> Bytes(long at, int size) => new(data + Check(at, size), size);

    private long Check(long at, int size)
    {
        if (!Holds(at, size))
            throw new FontFault($"'{table}' is read at byte {at - start}, outside its {length} bytes");
        return at;
    }
}

/// <summary>What is wrong with a font; <see cref="FontValidator"/> turns it into a format error naming the font.</summary>
internal sealed class FontFault(string message) : Exception(message);
