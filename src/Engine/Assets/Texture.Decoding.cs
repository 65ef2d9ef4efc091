using Engine.Assets.Pictures;

namespace Engine.Assets;

public partial class Texture
{
    // A decoded texture: its size and pixels come from the picture it holds.
    private Texture() { }

    /// <summary>Decodes PNG or JPEG bytes. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        var texture = new Texture { name = name };
        texture.Hold(DecodeChecked(data, name), data);
        return texture;
    }

    /// <summary>Replaces the picture with decoded PNG or JPEG bytes; false when they are not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            Hold(DecodeChecked(data, name), data);
            Version++;
            return true;
        }
        catch (Exception) { return false; }
    }

    private static Decoded DecodeChecked(byte[] data, string name)
    {
        CheckClaimedSize(data, name);
        try { return DecodePixels(data, name); }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Picture '{name}' is not a PNG or JPEG image ({data.Length} bytes): {e.Message}", e);
        }
    }

    // The header's size and the chunk lengths decide the buffers the decoder allocates: a few bytes could ask for
    // gigabytes. Our PNG decoder checks its header's size itself; the general decoder stays unloaded for PNGs.
    private static void CheckClaimedSize(byte[] data, string name)
    {
        CheckPngChunks(data, name);
        if (PngDecoder.IsPng(data)) return;
        CheckJpegSegments(data, name);
        if (GeneralDecoder.ClaimedSize(data) is var (width, height) && (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels))
            throw new InvalidDataException($"Picture '{name}' claims {width}x{height} pixels; at most {MaxSide} a side and {MaxPixels} in all are accepted");
    }

    private static void CheckPngChunks(byte[] data, string name)
    {
        if (!data.AsSpan().StartsWith(PngFile.Signature)) return;
        for (long at = PngFile.Signature.Length; at + 8 <= data.Length;)
        {
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at));
            string type = System.Text.Encoding.ASCII.GetString(data, (int)at + 4, 4);
            // length, type, data, CRC
            if (at + 12 + length > data.Length)
                throw new InvalidDataException($"Picture '{name}': PNG chunk '{type}' claims {length} bytes, only {data.Length - at - 12} are left");
            if (type == "IEND") return;
            at += 12 + length;
        }
    }

    // The decoder loops without end on some headers cut short, so the segments up to the image data are
    // walked here first: each must fit in what is left, and a frame header must come before the data.
    private static void CheckJpegSegments(byte[] data, string name)
    {
        if (data.Length < 2 || data[0] != 0xFF || data[1] != 0xD8) return;
        InvalidDataException Bad(string what) => new($"Picture '{name}': the JPEG {what}");
        bool frame = false;
        for (int at = 2; ;)
        {
            if (at >= data.Length || data[at] != 0xFF) throw Bad($"has no marker at byte {at} of {data.Length}");
            while (at < data.Length && data[at] == 0xFF) at++; // fill bytes
            if (at >= data.Length) throw Bad("ends inside a marker");
            byte marker = data[at++];
            if (marker is 0x01 or >= 0xD0 and <= 0xD8) continue; // markers without a segment
            if (marker == 0xD9) throw Bad("ends before its image data");
            int length = at + 2 <= data.Length ? data[at] << 8 | data[at + 1] : -1;
            if (length < 2 || at + length > data.Length)
                throw Bad($"segment {marker:X2} at byte {at} claims {length} bytes, {data.Length - at} are left");
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC) frame = true;
            if (marker == 0xDA)
            {
                if (!frame) throw Bad("has image data before its frame header");
                return;
            }
            at += length;
        }
    }
}
