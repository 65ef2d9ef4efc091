using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering;

public sealed partial class ImageAnimation
{
    /// <summary>
    /// Whether a touch at <paramref name="screenPoint"/> hits: always, unless a threshold below 1 is set and a frame
    /// is shown, then only where the frame's bilinear alpha reaches the threshold. A texture that cannot be read
    /// is logged and counts as a hit.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (m_EventAlphaThreshold >= 1 || m_Sprite is not { } s) return true;
        if (!UiGeometry.ScreenToLocal(node.localToWorldMatrix, eventCamera?.ScreenProjection ?? ScreenProjection.Identity, screenPoint, out var local))
            return false;
        var r = rectTransform.rect;
        var pivot = rectTransform.pivot;
        float x = (local.X + pivot.X * r.width) * s.rect.width / r.width;
        float y = (local.Y + pivot.Y * r.height) * s.rect.height / r.height;
        var t = s.rect;
        float u = float.Lerp(t.x, t.xMax, x / t.width) / s.texture.width;
        float v = float.Lerp(t.y, t.yMax, y / t.height) / s.texture.height;
        try { return BilinearAlpha(s.texture, u, v) >= m_EventAlphaThreshold; }
        catch (InvalidOperationException e)
        {
            Log.Error("Using clickAlphaThreshold lower than 1 on Image whose sprite texture cannot be read. " + e.Message
                + " Also make sure to disable sprite packing for this sprite.");
            return true;
        }
    }

    /// <summary>Alpha (0..1) at texture coordinates from the lower-left corner, blended from the four nearest pixels.</summary>
    private static float BilinearAlpha(Texture texture, float u, float v)
    {
        if (texture is RenderTexture) throw new InvalidOperationException($"Texture '{texture.name}' is drawn on the graphics device and has no pixels in memory.");
        int w = texture.width, h = texture.height;
        // Rows are stored from the top; pixel centres sit at half steps.
        float fx = Math.Clamp(u, 0f, 1f) * w - 0.5f, fy = (1f - Math.Clamp(v, 0f, 1f)) * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float A(int x, int y) => texture.GetPixel(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1)).a / 255f;
        float top = float.Lerp(A(x0, y0), A(x0 + 1, y0), tx), bottom = float.Lerp(A(x0, y0 + 1), A(x0 + 1, y0 + 1), tx);
        return float.Lerp(top, bottom, ty);
    }
}
