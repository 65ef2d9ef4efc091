/*
 * Rewrites unfiltered rows as four output bytes a pixel, for one picture whose chunks have already
 * been read. The constructor prepares the colour key once, and Expand then checks the row's
 * length, picks a loop by colour type and bit depth, and runs it over as many pixels as the output
 * span holds. The loops for 8-bit RGB and for writing pixels skip bounds checks, so they depend on
 * that check and that count. Nothing here changes after construction; each row is handled
 * independently of the others.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Assets.Pictures;

/// <summary>
/// Turns one unfiltered row of a PNG into RGBA, 8 bits a channel: grey is spread to the three colours, samples of
/// fewer bits are scaled up, 16-bit samples keep their high byte, palette entries are looked up and the colour key
/// (compared as written) makes its pixels transparent.
/// </summary>
internal sealed class PngPixels
{
    private readonly PngFile file;
    private readonly string name;
    private readonly bool hasKey;
    /// <summary>
    /// The key in 8-bit output form, set just for grey under 16 bits and 8-bit RGB. At 16 bits
    /// these stay zero and the loops compare with file.Key instead.
    /// </summary>
    private readonly byte keyR, keyG, keyB;

    public PngPixels(PngFile file, string name)
    {
        this.file = file;
        this.name = name;
        if (file.Key is not { } key) return;
        hasKey = true;
        var header = file.Header;
        // Scaled exactly as Grey scales its samples, so the two compare after scaling: a 4-bit key
        // of 5 becomes 5 * 0x11 = 85, as does a sample of 5.
        if (header.ColourType == PngColourType.Grey && header.BitDepth < 16)
            keyR = (byte)((key[0] & 255) * GreyScale(header.BitDepth));
        else if (header.ColourType == PngColourType.Rgb && header.BitDepth == 8)
            (keyR, keyG, keyB) = ((byte)key[0], (byte)key[1], (byte)key[2]);
    }

    /// <summary>Writes the pixels of <paramref name="row"/> into <paramref name="rgba"/>, four bytes each.</summary>
    public void Expand(ReadOnlySpan<byte> row, Span<byte> rgba)
    {
        var header = file.Header;
        int count = rgba.Length / 4;
        if (row.Length < header.RowBytes(count)) throw new ArgumentException($"A row of {count} pixels needs {header.RowBytes(count)} bytes, got {row.Length}", nameof(row));
        // Order matters: exact depths come before the discards. PngHeader.IsStandard has limited
        // the depths, so the discard for Rgb and GreyAlpha means 16 bits, and default is 16-bit
        // Rgba.
        switch (header.ColourType, header.BitDepth)
        {
            case (PngColourType.Grey, 16): Grey16(row, rgba, count); break;
            case (PngColourType.Grey, _): Grey(row, rgba, count, header.BitDepth); break;
            case (PngColourType.Palette, _): Palette(row, rgba, count, header.BitDepth); break;
            case (PngColourType.Rgb, 8): Rgb8(row, rgba, count); break;
            case (PngColourType.Rgb, _): Rgb16(row, rgba, count); break;
            case (PngColourType.GreyAlpha, 8):
                for (int i = 0; i < count; i++) Put(rgba, i, row[i * 2], row[i * 2], row[i * 2], row[i * 2 + 1]);
                break;
            case (PngColourType.GreyAlpha, _):
                for (int i = 0; i < count; i++) Put(rgba, i, row[i * 4], row[i * 4], row[i * 4], row[i * 4 + 2]);
                break;
            case (PngColourType.Rgba, 8): row[..rgba.Length].CopyTo(rgba); break;
            default:
                for (int i = 0; i < count; i++) Put(rgba, i, row[i * 8], row[i * 8 + 2], row[i * 8 + 4], row[i * 8 + 6]);
                break;
        }
    }

    private void Grey(ReadOnlySpan<byte> row, Span<byte> rgba, int count, int depth)
    {
        int scale = GreyScale(depth), mask = (1 << depth) - 1;
        for (int i = 0; i < count; i++)
        {
            byte g = (byte)(Sample(row, i, depth, mask) * scale);
            Put(rgba, i, g, g, g, hasKey && g == keyR ? (byte)0 : (byte)255);
        }
    }

    private void Grey16(ReadOnlySpan<byte> row, Span<byte> rgba, int count)
    {
        for (int i = 0; i < count; i++)
        {
            byte g = row[i * 2];
            // The key is matched on both bytes, because different samples can share a high byte:
            // 0x1234 and 0x12FF both come out as 0x12.
            Put(rgba, i, g, g, g, hasKey && Wide(row, i * 2) == file.Key![0] ? (byte)0 : (byte)255);
        }
    }

    private void Rgb8(ReadOnlySpan<byte> row, Span<byte> rgba, int count)
    {
        // Expand checked that the row holds count pixels.
        ref byte start = ref MemoryMarshal.GetReference(row);
        for (int i = 0; i < count; i++)
        {
            ref byte s = ref Unsafe.Add(ref start, i * 3);
            byte r = s, g = Unsafe.Add(ref s, 1), b = Unsafe.Add(ref s, 2);
            Put(rgba, i, r, g, b, hasKey && r == keyR && g == keyG && b == keyB ? (byte)0 : (byte)255);
        }
    }

    private void Rgb16(ReadOnlySpan<byte> row, Span<byte> rgba, int count)
    {
        var key = file.Key;
        for (int i = 0, s = 0; i < count; i++, s += 6)
        {
            bool keyed = key is not null && Wide(row, s) == key[0] && Wide(row, s + 2) == key[1] && Wide(row, s + 4) == key[2];
            Put(rgba, i, row[s], row[s + 2], row[s + 4], keyed ? (byte)0 : (byte)255);
        }
    }

    private void Palette(ReadOnlySpan<byte> row, Span<byte> rgba, int count, int depth)
    {
        var palette = file.Palette;
        int mask = (1 << depth) - 1, entries = file.PaletteCount;
        for (int i = 0; i < count; i++)
        {
            int index = depth == 8 ? row[i] : Sample(row, i, depth, mask);
            // The palette array has room for 256 entries whatever PLTE held, so without this test
            // an index of 3 into 3 entries would read unset zeros instead of failing.
            if (index >= entries)
                throw new InvalidDataException($"Picture '{name}': a PNG pixel uses palette entry {index}, the PLTE chunk has {entries}");
            palette.AsSpan(index * 4, 4).CopyTo(rgba[(i * 4)..]);
        }
    }

    // Samples of fewer than 8 bits, packed from the high bits down.
    private static int Sample(ReadOnlySpan<byte> row, int i, int depth, int mask)
    {
        // For depth 2 and i = 5, bit is 10: byte 1, shifted right by 8 - 2 - 2 = 4. At depth 8 the
        // shift is 0 and the whole byte is returned.
        int bit = i * depth;
        return (row[bit >> 3] >> (8 - depth - (bit & 7))) & mask;
    }

    private static int Wide(ReadOnlySpan<byte> row, int at) => row[at] << 8 | row[at + 1];

    /// <summary>
    /// The factor is 255 / (2^depth - 1), so the largest sample reaches 255: at 2 bits, 3 * 0x55 =
    /// 255.
    /// </summary>
    private static int GreyScale(int depth) => depth switch { 1 => 0xFF, 2 => 0x55, 4 => 0x11, _ => 1 };

    // Callers keep i under rgba.Length / 4.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(Span<byte> rgba, int i, byte r, byte g, byte b, byte a)
    {
        // Red sits in the lowest byte, so a little-endian write lays out R, G, B, A; big-endian
        // machines need the swap below.
        uint pixel = (uint)(r | g << 8 | b << 16 | a << 24);
        if (!BitConverter.IsLittleEndian) pixel = BinaryPrimitives.ReverseEndianness(pixel);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetReference(rgba), i * 4), pixel);
    }
}
