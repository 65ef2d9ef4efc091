using System.Buffers;
using System.IO.Compression;

namespace Engine.Assets.Pictures;

/// <summary>
/// Decodes PNG pictures of every standard colour type, bit depth and interlacing into RGBA, 8 bits a channel, rows
/// from the top, into a buffer the caller gives (native memory, so a picture on its way to the GPU leaves no large
/// managed array behind). The image data is inflated as a stream and read only as far as the picture needs.
/// Any thread. Anything malformed ends in <see cref="InvalidDataException"/>.
/// </summary>
public static class PngDecoder
{
    // Adam7: first column, first row, column step, row step of each pass.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Whether <paramref name="data"/> starts as a standard PNG does (signature, then IHDR).</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => PngFile.IsPng(data);

    /// <summary>The size the PNG's header claims, checked against the texture limits.</summary>
    public static (int Width, int Height) ReadSize(byte[] data, string name = "")
    {
        var header = PngFile.Read(data, name).Header;
        return (header.Width, header.Height);
    }

    /// <summary>Decodes into <paramref name="rgba"/>, which must hold exactly width × height × 4 bytes.</summary>
    public static void Decode(byte[] data, Span<byte> rgba, string name = "") => Decode(PngFile.Read(data, name), data, rgba, name);

    /// <summary>Decodes into native memory, which the caller owns.</summary>
    internal static NativePixels DecodeNative(byte[] data, string name, out int width, out int height)
    {
        var file = PngFile.Read(data, name);
        (width, height) = (file.Header.Width, file.Header.Height);
        var pixels = new NativePixels(width * height * 4);
        try
        {
            Decode(file, data, pixels.Span, name);
            return pixels;
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    private static void Decode(PngFile file, byte[] data, Span<byte> rgba, string name)
    {
        var header = file.Header;
        if (rgba.Length != header.Width * header.Height * 4)
            throw new ArgumentException($"Expected a buffer of {header.Width * header.Height * 4} bytes for {header.Width}x{header.Height} RGBA, got {rgba.Length}", nameof(rgba));
        int rowBytes = header.RowBytes(header.Width) + 1;
        var above = ArrayPool<byte>.Shared.Rent(rowBytes);
        var row = ArrayPool<byte>.Shared.Rent(rowBytes);
        var spread = header.Interlaced ? ArrayPool<byte>.Shared.Rent(header.Width * 4) : null;
        try
        {
            using var zlib = new ZLibStream(new IdatStream(data, file.Data), CompressionMode.Decompress);
            var reader = new RowReader(zlib, file, new PngPixels(file, name), name);
            if (!header.Interlaced) reader.Pass(rgba, (0, 0, 1, 1), row, above, null);
            else foreach (var pass in Passes) reader.Pass(rgba, pass, row, above, spread);
        }
        catch (Exception e) when (e is not InvalidDataException and not ArgumentException)
        {
            throw new InvalidDataException($"Picture '{name}': the PNG image data could not be inflated: {e.Message}", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(above);
            ArrayPool<byte>.Shared.Return(row);
            if (spread is not null) ArrayPool<byte>.Shared.Return(spread);
        }
    }

    private readonly struct RowReader(Stream zlib, PngFile file, PngPixels pixels, string name)
    {
        public void Pass(Span<byte> rgba, (int X, int Y, int Dx, int Dy) pass, byte[] row, byte[] above, byte[]? spread)
        {
            var header = file.Header;
            int width = (header.Width - pass.X + pass.Dx - 1) / pass.Dx, height = (header.Height - pass.Y + pass.Dy - 1) / pass.Dy;
            if (width <= 0 || height <= 0) return;
            int bytes = header.RowBytes(width) + 1;
            Array.Clear(above, 0, bytes);
            for (int y = 0; y < height; y++)
            {
                if (Inflate(row.AsSpan(0, bytes)) < bytes)
                    throw new InvalidDataException($"Picture '{name}': the PNG image data ends inside row {y} of {height}{(header.Interlaced ? " of an interlace pass" : "")}");
                if (!PngFilters.Undo(row[0], row.AsSpan(1, bytes - 1), above.AsSpan(1, bytes - 1), header.FilterStep))
                    throw new InvalidDataException($"Picture '{name}': a PNG row has filter type {row[0]}, expected 0 to 4");
                int top = (pass.Y + y * pass.Dy) * header.Width * 4;
                if (spread is null) pixels.Expand(row.AsSpan(1, bytes - 1), rgba.Slice(top, header.Width * 4));
                else
                {
                    pixels.Expand(row.AsSpan(1, bytes - 1), spread.AsSpan(0, width * 4));
                    for (int x = 0; x < width; x++)
                        spread.AsSpan(x * 4, 4).CopyTo(rgba[(top + (pass.X + x * pass.Dx) * 4)..]);
                }
                (row, above) = (above, row);
            }
        }

        private int Inflate(Span<byte> row)
        {
            try { return zlib.ReadAtLeast(row, row.Length, throwOnEndOfStream: false); }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                throw new InvalidDataException($"Picture '{name}': the PNG image data does not inflate: {e.Message}", e);
            }
        }
    }
}
