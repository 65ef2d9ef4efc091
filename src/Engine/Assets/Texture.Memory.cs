using Engine.Assets.Pictures;

namespace Engine.Assets;

// Where the pixels live: a managed array for pictures made or written by code, native memory for decoded PNGs
// (uploaded and dropped without leaving a large array for the collector to keep committed), or nowhere once
// released after upload, to be decoded again when asked for.
public partial class Texture
{
    private byte[]? pixels;
    private NativePixels? native;
    // The PNG or JPEG the pixels came from, while they are still what it decodes to.
    private byte[]? encoded;

    /// <summary>
    /// The pixels as a managed array that may be written (then <see cref="Apply"/>). A decoded picture holds its
    /// pixels natively: reading this makes a managed copy and frees the native one, so renderers read
    /// <see cref="PixelData"/> instead.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels is not null) return pixels;
            if (native is null && encoded is not null && PngDecoder.IsPng(encoded))
            {
                var decoded = new byte[width * height * 4];
                PngDecoder.Decode(encoded, decoded, name);
                return pixels = decoded;
            }
            var copy = PixelData.ToArray();
            Pixels = copy;
            return copy;
        }
        private set
        {
            FreeNative();
            pixels = value;
        }
    }

    /// <summary>
    /// The pixels to read without copying them (an upload); decoded again, natively, when released. Valid until
    /// the pixels are released, replaced or read through <see cref="Pixels"/>. Main thread.
    /// </summary>
    public ReadOnlySpan<byte> PixelData
    {
        get
        {
            if (pixels is null && native is null) DecodeAgain();
            return pixels ?? native!.Span;
        }
    }

    /// <summary>Whether the pixels are in memory now (false once released after upload).</summary>
    public bool HasPixelsInMemory => pixels is not null || native is not null;

    /// <summary>The native pixels of a decoded picture, if that is where they are now.</summary>
    internal NativePixels? NativePixels => native;

    /// <summary>
    /// Drops the pixels once a renderer holds its own copy, when they can be decoded again and the texture is not
    /// <see cref="isReadable"/>; returns whether they were dropped.
    /// </summary>
    public bool ReleasePixels()
    {
        if (isReadable || encoded is null || !HasPixelsInMemory) return false;
        FreeNative();
        pixels = null;
        return true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // A destroyed texture read again decodes again.
        if (encoded is not null) FreeNative();
    }

    private void FreeNative()
    {
        native?.Dispose();
        native = null;
    }

    // Puts the decoded picture in place of whatever the texture held.
    private void Hold(Decoded picture, byte[] from)
    {
        FreeNative();
        (width, height, pixels, native, encoded) = (picture.Width, picture.Height, picture.Managed, picture.Native, from);
    }

    private void DecodeAgain()
    {
        var again = DecodePixels(encoded!, name);
        (pixels, native) = (again.Managed, again.Native);
    }

    /// <summary>A decoded picture: its pixels either native (PNG) or managed (what the general decoder gives).</summary>
    private readonly record struct Decoded(int Width, int Height, byte[]? Managed, NativePixels? Native);

    private static Decoded DecodePixels(byte[] data, string name)
    {
        if (PngDecoder.IsPng(data))
        {
            var native = PngDecoder.DecodeNative(data, name, out int w, out int h);
            return new Decoded(w, h, null, native);
        }
        var (width, height, pixels) = GeneralDecoder.Decode(data);
        return new Decoded(width, height, pixels, null);
    }
}
