using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Rendering a camera on request and reading pixels back into textures, through the running renderer. Main thread.</summary>
public static class Readback
{
    /// <summary>Draws the camera once, now, into its target texture (the screen without one).</summary>
    public static void Render(this Camera camera) => IRenderBackend.Current.RenderCamera(camera, null);

    /// <summary>
    /// Copies <paramref name="source"/> (pixels, origin bottom-left) of the active render texture (the screen when
    /// none is active) into this texture with its lower-left corner at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Call <see cref="Texture.Apply"/> after it, as after any change of pixels.
    /// </summary>
    public static void ReadPixels(this Texture texture, Rect source, int destX, int destY)
    {
        int x = (int)source.x, y = (int)source.y;
        int w = Math.Min((int)source.width, texture.width - destX), h = Math.Min((int)source.height, texture.height - destY);
        if (w <= 0 || h <= 0 || destX < 0 || destY < 0)
            throw new ArgumentOutOfRangeException(nameof(source), $"Reading {source} to ({destX}, {destY}) falls outside the {texture.width}x{texture.height} texture");
        var rows = IRenderBackend.Current.ReadPixels(RenderTexture.active, x, y, w, h);
        int stride = w * 4;
        for (int row = 0; row < h; row++)
        {
            // Both keep the top row first; the destination's row counts down from its top.
            int targetRow = texture.height - 1 - (destY + (h - 1 - row));
            Array.Copy(rows, row * stride, texture.Pixels, (targetRow * texture.width + destX) * 4, stride);
        }
    }

    /// <summary>The texture as a PNG file: RGBA, or RGB dropping alpha.</summary>
    public static byte[] EncodeToPNG(this Texture texture, bool alpha = true)
    {
        var rgba = texture.ToRgba();
        if (alpha) return PngEncoder.Encode(rgba, texture.width, texture.height);
        var rgb = new byte[texture.width * texture.height * 3];
        for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        return PngEncoder.Encode(rgb, texture.width, texture.height, alpha: false);
    }
}
