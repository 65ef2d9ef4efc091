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

    /// <summary>Decodes PNG or JPEG bytes. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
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
