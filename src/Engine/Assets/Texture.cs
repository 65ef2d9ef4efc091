using StbImageSharp;

namespace Engine.Assets;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. <see cref="Version"/> changes whenever the
/// pixels change so renderers know to upload again. A decoded picture keeps its encoded bytes, so a renderer may
/// drop its pixels once uploaded (<see cref="ReleasePixels"/>); reading them later decodes them again.
/// </summary>
public class Texture : Asset
{
    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}");
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {Pixels.Length}", nameof(rgba));
    }

    public int width { get; private set; }
    public int height { get; private set; }
    public byte[] Pixels
    {
        get => pixels ??= DecodeAgain();
        private set => pixels = value;
    }

    private byte[]? pixels;
    // The PNG or JPEG the pixels came from, while they are still what it decodes to.
    private byte[]? encoded;

    /// <summary>Keeps the pixels in memory after upload even when they could be decoded again.</summary>
    public bool isReadable { get; set; }

    /// <summary>Whether the pixels are in memory now (false once released after upload).</summary>
    public bool HasPixelsInMemory => pixels is not null;
    public int Version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The largest side and area a picture from outside may claim: larger ones are refused before decoding.</summary>
    public const int MaxSide = 8192, MaxPixels = 8192 * 4096;

    /// <summary>Decodes PNG or JPEG bytes. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckClaimedSize(data, name);
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data) { name = name, encoded = data };
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Picture '{name}' is not a PNG or JPEG image ({data.Length} bytes): {e.Message}", e);
        }
    }

    /// <summary>Replaces the picture with decoded PNG or JPEG bytes; false when they are not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            CheckClaimedSize(data, name);
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            Pixels = img.Data;
            encoded = data;
            Version++;
            return true;
        }
        catch (Exception) { return false; }
    }

    // The header's size and the chunk lengths decide the buffers the decoder allocates: a few bytes could ask for gigabytes.
    private static void CheckClaimedSize(byte[] data, string name)
    {
        CheckPngChunks(data, name);
        CheckJpegSegments(data, name);
        ImageInfo? info;
        using (var stream = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(stream);
        if (info is { } i && (i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels))
            throw new InvalidDataException($"Picture '{name}' claims {i.Width}x{i.Height} pixels; at most {MaxSide} a side and {MaxPixels} in all are accepted");
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static void CheckPngChunks(byte[] data, string name)
    {
        if (!data.AsSpan().StartsWith(PngSignature)) return;
        for (long at = PngSignature.Length; at + 8 <= data.Length;)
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

    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Size mismatch", nameof(rgba));
        Pixels = rgba;
        encoded = null;
        Version++;
    }

    /// <summary>Marks the pixels changed after writing into <see cref="Pixels"/> directly.</summary>
    public void Apply()
    {
        // Written pixels are no longer what the encoded bytes decode to.
        encoded = null;
        Version++;
    }

    /// <summary>
    /// Drops the pixels once a renderer holds its own copy, when they can be decoded again and the texture is not
    /// <see cref="isReadable"/>; returns whether they were dropped.
    /// </summary>
    public bool ReleasePixels()
    {
        if (isReadable || encoded is null || pixels is null) return false;
        pixels = null;
        return true;
    }

    private byte[] DecodeAgain()
    {
        var img = ImageResult.FromMemory(encoded!, ColorComponents.RedGreenBlueAlpha);
        return img.Data;
    }
}
