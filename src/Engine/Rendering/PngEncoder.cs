using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>PNG encoding of RGBA or RGB pixels, top row first.</summary>
public static class PngEncoder
{
    public static byte[] Encode(byte[] pixels, int width, int height, bool alpha = true)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, alpha ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }
}
