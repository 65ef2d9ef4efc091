using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;

namespace Engine.UI;

public partial class Image
{
    /// <summary>More tiles than this are drawn larger instead, so a tiny sprite cannot flood the mesh.</summary>
    private const int MaxTiles = 4096;

    /// <summary>The sprite repeated at its own size from the lower-left corner; the last row and column are cut.</summary>
    private void AddTiled(VertexHelper vh, Sprite s, Rect r, Rect uv)
    {
        float tileW = s.rect.width * PixelsPerUnitScale, tileH = s.rect.height * PixelsPerUnitScale;
        if (!(tileW > 0) || !(tileH > 0) || r.width <= 0 || r.height <= 0) return;
        float columns = MathF.Ceiling(r.width / tileW), rows = MathF.Ceiling(r.height / tileH);
        if (columns * rows > MaxTiles)
        {
            float grow = MathF.Sqrt(columns * rows / MaxTiles);
            tileW *= grow;
            tileH *= grow;
        }
        for (float y = r.yMin; y < r.yMax - 0.001f; y += tileH)
        {
            float h = Math.Min(tileH, r.yMax - y);
            for (float x = r.xMin; x < r.xMax - 0.001f; x += tileW)
            {
                float w = Math.Min(tileW, r.xMax - x);
                vh.AddQuad(new Rect(x, y, w, h), new Rect(uv.x, uv.y, uv.width * w / tileW, uv.height * h / tileH), color);
            }
        }
    }
}
