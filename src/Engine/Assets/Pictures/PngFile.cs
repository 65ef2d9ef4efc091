using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets.Pictures;

/// <summary>
/// The chunks of a PNG that decide its pixels: the header, the palette with its alpha, the colour key and where the
/// image data lies. Unknown ancillary chunks are skipped; CRCs are not checked.
/// </summary>
internal sealed class PngFile
{
    private PngFile(PngHeader header) => Header = header;

    public PngHeader Header { get; }
    /// <summary>RGBA, four bytes an entry; entries without alpha in tRNS are opaque.</summary>
    public byte[] Palette { get; } = new byte[256 * 4];
    public int PaletteCount { get; private set; }
    /// <summary>The tRNS colour key of grey or RGB pictures as written (one value a channel), or null.</summary>
    public ushort[]? Key { get; private set; }
    /// <summary>The IDAT payloads in file order: offset and length in the file.</summary>
    public List<(int Offset, int Length)> Data { get; } = [];

    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether <paramref name="data"/> starts like a standard PNG: the signature, then an IHDR chunk.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) =>
        data.Length >= Signature.Length + 8 && data.StartsWith(Signature) && data.Slice(Signature.Length + 4, 4).SequenceEqual("IHDR"u8);

    /// <summary>Walks the chunks up to IEND. Throws <see cref="InvalidDataException"/> for anything out of place.</summary>
    public static PngFile Read(byte[] data, string name)
    {
        InvalidDataException Bad(string what) => new($"Picture '{name}': the PNG {what}");
        if (!IsPng(data)) throw Bad("does not start with its signature and an IHDR chunk");
        PngFile? file = null;
        for (int at = Signature.Length; ;)
        {
            if (at + 12 > data.Length) throw Bad($"ends at byte {data.Length} before its IEND chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = data.AsSpan(at + 4, 4);
            string typeName = Encoding.ASCII.GetString(type);
            if (length > data.Length - at - 12)
                throw Bad($"chunk '{typeName}' claims {length} bytes, only {data.Length - at - 12} are left");
            var body = data.AsSpan(at + 8, (int)length);
            if (file is null)
                file = new PngFile(ReadHeader(body, Bad));
            else if (type.SequenceEqual("IEND"u8))
                return file.Data.Count > 0 ? file : throw Bad("has no IDAT chunk");
            else file.Read(type, typeName, body, at + 8, Bad);
            at += 12 + (int)length;
        }
    }

    private void Read(ReadOnlySpan<byte> type, string typeName, ReadOnlySpan<byte> body, int offset, Func<string, InvalidDataException> Bad)
    {
        if (type.SequenceEqual("IDAT"u8))
        {
            if (Header.ColourType == PngColourType.Palette && PaletteCount == 0) throw Bad("has image data before its PLTE chunk");
            Data.Add((offset, body.Length));
        }
        else if (type.SequenceEqual("PLTE"u8)) ReadPalette(body, Bad);
        else if (type.SequenceEqual("tRNS"u8)) ReadTransparency(body, Bad);
        else if (type.SequenceEqual("IHDR"u8)) throw Bad("has a second IHDR chunk");
        // Bit 5 of the first letter marks an ancillary chunk, which a decoder may skip.
        else if ((type[0] & 0x20) == 0) throw Bad($"has the unknown critical chunk '{typeName}'");
    }

    private static PngHeader ReadHeader(ReadOnlySpan<byte> body, Func<string, InvalidDataException> Bad)
    {
        if (body.Length != 13) throw Bad($"IHDR chunk holds {body.Length} bytes, expected 13");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body), height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width == 0 || height == 0 || width > Texture.MaxSide || height > Texture.MaxSide || (long)width * height > Texture.MaxPixels)
            throw Bad($"claims {width}x{height} pixels; at least 1 and at most {Texture.MaxSide} a side and {Texture.MaxPixels} in all are accepted");
        var header = new PngHeader((int)width, (int)height, body[8], (PngColourType)body[9], body[12] == 1);
        if (!header.IsStandard) throw Bad($"has colour type {body[9]} at {body[8]} bits, which is not a standard combination");
        if (body[10] != 0 || body[11] != 0 || body[12] > 1)
            throw Bad($"uses compression {body[10]}, filter method {body[11]}, interlace {body[12]}; expected 0, 0 and 0 or 1");
        return header;
    }

    private void ReadPalette(ReadOnlySpan<byte> body, Func<string, InvalidDataException> Bad)
    {
        if (Data.Count > 0) throw Bad("has its PLTE chunk after image data");
        if (body.Length == 0 || body.Length > 256 * 3 || body.Length % 3 != 0)
            throw Bad($"PLTE chunk holds {body.Length} bytes, expected 3 for each of 1 to 256 entries");
        PaletteCount = body.Length / 3;
        for (int i = 0; i < PaletteCount; i++)
        {
            Palette[i * 4] = body[i * 3];
            Palette[i * 4 + 1] = body[i * 3 + 1];
            Palette[i * 4 + 2] = body[i * 3 + 2];
            Palette[i * 4 + 3] = 255;
        }
    }

    private void ReadTransparency(ReadOnlySpan<byte> body, Func<string, InvalidDataException> Bad)
    {
        if (Data.Count > 0) throw Bad("has its tRNS chunk after image data");
        switch (Header.ColourType)
        {
            case PngColourType.Palette:
                if (PaletteCount == 0) throw Bad("has its tRNS chunk before its PLTE chunk");
                if (body.Length > PaletteCount) throw Bad($"tRNS chunk holds {body.Length} alphas for {PaletteCount} palette entries");
                for (int i = 0; i < body.Length; i++) Palette[i * 4 + 3] = body[i];
                break;
            case PngColourType.Grey or PngColourType.Rgb:
                int channels = Header.Channels;
                if (body.Length != channels * 2) throw Bad($"tRNS chunk holds {body.Length} bytes, expected {channels * 2}");
                Key = new ushort[channels];
                for (int k = 0; k < channels; k++) Key[k] = BinaryPrimitives.ReadUInt16BigEndian(body[(k * 2)..]);
                break;
            default: throw Bad("has a tRNS chunk though its pixels carry alpha");
        }
    }
}
