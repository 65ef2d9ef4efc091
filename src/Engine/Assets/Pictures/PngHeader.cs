namespace Engine.Assets.Pictures;

/// <summary>What a PNG's IHDR chunk says of its pixels.</summary>
internal readonly record struct PngHeader(int Width, int Height, int BitDepth, PngColourType ColourType, bool Interlaced)
{
    public int Channels => ColourType switch
    {
        PngColourType.Grey or PngColourType.Palette => 1,
        PngColourType.GreyAlpha => 2,
        PngColourType.Rgb => 3,
        _ => 4,
    };

    /// <summary>The byte distance the row filters look back: a whole pixel, at least one byte.</summary>
    public int FilterStep => Math.Max(1, Channels * BitDepth / 8);

    /// <summary>The bytes of one row of <paramref name="pixels"/> pixels, without its filter byte.</summary>
    public int RowBytes(int pixels) => (int)(((long)pixels * Channels * BitDepth + 7) / 8);

    /// <summary>Whether the bit depth is one PNG allows for the colour type.</summary>
    public bool IsStandard => ColourType switch
    {
        PngColourType.Grey => BitDepth is 1 or 2 or 4 or 8 or 16,
        PngColourType.Palette => BitDepth is 1 or 2 or 4 or 8,
        PngColourType.Rgb or PngColourType.GreyAlpha or PngColourType.Rgba => BitDepth is 8 or 16,
        _ => false,
    };
}

internal enum PngColourType : byte { Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6 }
