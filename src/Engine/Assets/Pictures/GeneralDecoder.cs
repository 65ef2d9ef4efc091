using StbImageSharp;

namespace Engine.Assets.Pictures;

/// <summary>
/// Pictures other than PNG (JPEG and the rest), through the general decoder. A class of its own so that the decoder's
/// assembly loads with the first such picture, not with the first texture.
/// </summary>
internal static class GeneralDecoder
{
    /// <summary>The size the picture's header claims, or null when the decoder does not know the format.</summary>
    public static (int Width, int Height)? ClaimedSize(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
    }

    /// <summary>The picture as RGBA bytes, a row after another.</summary>
    public static (int Width, int Height, byte[] Pixels) Decode(byte[] data)
    {
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }
}
