namespace Engine.Assets;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>How a texture holds its pixels: RGBA, or coverage alone (white, with that alpha), a quarter of the bytes.</summary>
public enum TextureFormat { RGBA32, Alpha8 }

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top (or alpha alone, <see cref="TextureFormat.Alpha8"/>).
/// <see cref="Version"/> changes whenever the pixels change so renderers know to upload again. A decoded picture keeps its encoded bytes, so a renderer may
/// drop its pixels once uploaded (<see cref="ReleasePixels"/>); reading them later decodes them again.
/// Decode on any thread; once handed over, a texture is used on the main thread.
/// </summary>
public partial class Texture : Asset
{
    public Texture(int width, int height, byte[]? rgba = null) : this(width, height, TextureFormat.RGBA32, rgba) { }

    /// <summary>A texture of <paramref name="format"/>, its pixels zero or <paramref name="data"/> (in that format).</summary>
    public Texture(int width, int height, TextureFormat format, byte[]? data = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}");
        this.width = width;
        this.height = height;
        this.format = format;
        Pixels = data ?? new byte[PixelBytes];
        if (Pixels.Length != PixelBytes)
            throw new ArgumentException($"Expected {PixelBytes} bytes of {format}, got {Pixels.Length}", nameof(data));
    }

    public int width { get; private set; }
    public int height { get; private set; }
    public TextureFormat format { get; }

    private int BytesPerPixel => format == TextureFormat.Alpha8 ? 1 : 4;
    private int PixelBytes => width * height * BytesPerPixel;

    /// <summary>Keeps the pixels in memory after upload even when they could be decoded again.</summary>
    public bool isReadable { get; set; }

    public int Version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The largest side and area a picture from outside may claim: larger ones are refused before decoding.</summary>
    public const int MaxSide = 8192, MaxPixels = 8192 * 4096;

    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        if (format == TextureFormat.Alpha8) return (255, 255, 255, PixelData[y * width + x]);
        var pixels = PixelData.Slice((y * width + x) * 4, 4);
        return (pixels[0], pixels[1], pixels[2], pixels[3]);
    }

    /// <summary>The pixels as RGBA, whatever the format (a copy for <see cref="TextureFormat.Alpha8"/>).</summary>
    public byte[] ToRgba()
    {
        if (format == TextureFormat.RGBA32) return Pixels;
        var alpha = PixelData;
        var rgba = new byte[alpha.Length * 4];
        for (int i = 0; i < alpha.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = alpha[i];
        }
        return rgba;
    }

    /// <summary>Replaces the pixels with <paramref name="data"/>, in the texture's format.</summary>
    public void SetPixels(byte[] data)
    {
        if (data.Length != PixelBytes) throw new ArgumentException($"Expected {PixelBytes} bytes of {format}, got {data.Length}", nameof(data));
        Pixels = data;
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
