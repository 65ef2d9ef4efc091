namespace Engine.Assets;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. <see cref="Version"/> changes whenever the
/// pixels change so renderers know to upload again. A decoded picture keeps its encoded bytes, so a renderer may
/// drop its pixels once uploaded (<see cref="ReleasePixels"/>); reading them later decodes them again.
/// Decode on any thread; once handed over, a texture is used on the main thread.
/// </summary>
public partial class Texture : Asset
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

    /// <summary>Keeps the pixels in memory after upload even when they could be decoded again.</summary>
    public bool isReadable { get; set; }

    public int Version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The largest side and area a picture from outside may claim: larger ones are refused before decoding.</summary>
    public const int MaxSide = 8192, MaxPixels = 8192 * 4096;

    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        var pixels = PixelData.Slice((y * width + x) * 4, 4);
        return (pixels[0], pixels[1], pixels[2], pixels[3]);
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
}
