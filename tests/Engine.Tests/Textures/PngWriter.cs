/*
 * Builds PNG files in memory, both valid ones and ones broken in a chosen way. Write emits the
 * chunks in order; the image data comes from Filtered, which walks the interlace passes, packs
 * each row with Pack and filters it with Apply. The result then goes through the Raw hook, zlib
 * compression and the Compressed hook before it is split into IDAT chunks. Being a record, a
 * picture can be varied using "with" without touching the one it came from.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Textures;

/// <summary>
/// Writes PNGs of any colour type, bit depth and interlacing from a sample function, cycling the row filters
/// (or using the ones asked for, even invalid ones), so decoders can be compared on every path.
/// </summary>
internal sealed record PngWriter(int Width, int Height, int BitDepth, int ColourType, bool Interlaced = false)
{
    /// <summary>
    /// The seven Adam7 passes: first column and row, then the steps between pixels. Their order is
    /// the order of the data in the file.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>The sample of channel c at (x, y), below 2^BitDepth.</summary>
    public Func<int, int, int, int> Sample { get; init; } = (x, y, c) => (x * 7 + y * 13 + c * 29) & 0xFF;
    /// <summary>
    /// RGB triples, written as they stand; null leaves the chunk out, even for colour type 3.
    /// </summary>
    public byte[]? Palette { get; init; }
    /// <summary>
    /// Body of the tRNS chunk: an alpha per palette entry for type 3, a two-byte sample per channel
    /// for a colour key. It isn't checked against the colour type.
    /// </summary>
    public byte[]? Transparency { get; init; }
    /// <summary>The filter of the n-th row written; by default all five in turn.</summary>
    public Func<int, byte> Filter { get; init; } = n => (byte)(n % 5);
    /// <summary>Changes the filtered image data before it is compressed (to cut it, or add to it).</summary>
    public Func<byte[], byte[]> Raw { get; init; } = raw => raw;
    /// <summary>Replaces the compressed image data.</summary>
    public Func<byte[], byte[]> Compressed { get; init; } = z => z;
    /// <summary>
    /// Must be above zero, as it is the step of the loop in Write. The small default spreads the
    /// data over several chunks, so decoders have to join them.
    /// </summary>
    public int IdatSize { get; init; } = 97;

    /// <summary>
    /// Samples per pixel: grey and palette index 1, grey with alpha 2, RGB 3, otherwise 4.
    /// </summary>
    private int Channels => ColourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };

    public byte[] Write()
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        (ihdr[8], ihdr[9], ihdr[12]) = ((byte)BitDepth, (byte)ColourType, (byte)(Interlaced ? 1 : 0));
        Chunk(png, "IHDR", ihdr);
        // An ancillary chunk that a decoder has to step over.
        Chunk(png, "tEXt", "Comment\0skipped"u8.ToArray());
        // PNG wants PLTE before tRNS, and both before the first IDAT.
        if (Palette is not null) Chunk(png, "PLTE", Palette);
        if (Transparency is not null) Chunk(png, "tRNS", Transparency);
        var data = Compressed(Compress(Raw(Filtered())));
        for (int at = 0; at < data.Length; at += IdatSize) Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + IdatSize)]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private byte[] Filtered()
    {
        var raw = new MemoryStream();
        // Counts rows across passes, so the filter cycle carries on from one pass to the next.
        int n = 0;
        foreach (var (x0, y0, dx, dy) in Interlaced ? Passes : [(0, 0, 1, 1)])
        {
            // Rounds up the number of pixels the pass touches: for width 13, start 4 and step 8,
            // (13 - 4 + 7) / 8 = 2, columns 4 and 12.
            int w = (Width - x0 + dx - 1) / dx, h = (Height - y0 + dy - 1) / dy;
            // An empty pass leaves no trace in the data, not even filter bytes.
            if (w <= 0 || h <= 0) continue;
            // The row above a pass's first row counts as zeros, so this starts afresh for each
            // pass.
            var above = new byte[RowBytes(w)];
            for (int y = 0; y < h; y++)
            {
                var row = Pack(w, x => x0 + x * dx, y0 + y * dy);
                byte filter = Filter(n++);
                raw.WriteByte(filter);
                raw.Write(Apply(filter, row, above));
                // Keeps the unfiltered row, since a decoder predicts from bytes it has already
                // restored.
                above = row;
            }
        }
        return raw.ToArray();
    }

    /// <summary>
    /// Rows start on a byte boundary: 13 pixels of 1 bit need (13 + 7) / 8 = 2 bytes.
    /// </summary>
    private int RowBytes(int w) => (w * Channels * BitDepth + 7) / 8;

    private byte[] Pack(int w, Func<int, int> column, int y)
    {
        var row = new byte[RowBytes(w)];
        int bit = 0;
        for (int x = 0; x < w; x++)
            for (int c = 0; c < Channels; c++, bit += BitDepth)
            {
                int v = Sample(column(x), y, c);
                // Samples below 16 bits fill a byte from its high end: at depth 2 and bit 2 the
                // shift is 8 - 2 - 2 = 4.
                if (BitDepth == 16) BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(bit / 8), (ushort)v);
                else row[bit / 8] |= (byte)((v & ((1 << BitDepth) - 1)) << (8 - BitDepth - bit % 8));
            }
        return row;
    }

    private byte[] Apply(byte filter, byte[] row, byte[] above)
    {
        // Filters look back a whole pixel in bytes, and at least one: 6 for 16-bit RGB, 1 for
        // 4-bit grey.
        int step = Math.Max(1, Channels * BitDepth / 8);
        var output = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= step ? row[i - step] : 0, up = above[i], upLeft = i >= step ? above[i - step] : 0;
            // An invalid filter number predicts 0, so the row goes out unchanged behind the bad
            // filter byte.
            int predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) >> 1, 4 => Paeth(left, up, upLeft), _ => 0 };
            // Wraps modulo 256, as the format requires: 10 - 20 is stored as 246.
            output[i] = (byte)(row[i] - predicted);
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 10
        // the estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] raw)
    {
        var z = new MemoryStream();
        // The stream has to be disposed before the bytes are taken, because that writes the last
        // block and the checksum; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);
        return z.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(body);
        var crc = new byte[4];
        // Covers the type and body but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
        png.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        // Bitwise CRC-32, low bit first, carried across both spans as if they were one.
        uint crc = 0xFFFFFFFF;
        foreach (var span in new[] { type.ToArray(), body.ToArray() })
            foreach (byte b in span)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        return ~crc;
    }
}
