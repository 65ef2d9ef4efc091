using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;

namespace Engine.UI;

public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

/// <summary>
/// Draws a sprite (or plain colour without one) in the rectangle: stretched (keeping the sprite's aspect when
/// asked), nine-sliced by the sprite's border, tiled at the sprite's size, or filled part-way along an axis or
/// around a corner, an edge's middle or the centre. Main thread.
/// </summary>
public partial class Image : Graphic
{
    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Linear fills: 0 from the left (or bottom), 1 from the right (or top). Radial 90: the corner, 0 lower left,
    /// 1 upper left, 2 upper right, 3 lower right; radial 180: the edge, 0 bottom, 1 left, 2 top, 3 right; radial
    /// 360: where the sweep starts, 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool fillClockwise = true;
    public float fillAmount = 1f;

    public override Texture? mainTexture => sprite?.texture;

    /// <summary>Canvas units per sprite pixel.</summary>
    internal float PixelsPerUnitScale => sprite is { pixelsPerUnit: > 0 } s ? ReferencePixelsPerUnit / s.pixelsPerUnit : 1f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var uv = sprite is null ? new Rect(0, 0, 1, 1) : SpriteUV(sprite);
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                AddSliced(vh, sprite, r, uv);
                break;
            case ImageType.Tiled when sprite is not null:
                AddTiled(vh, sprite, r, uv);
                break;
            case ImageType.Filled when fillMethod >= FillMethod.Radial90:
                AddRadial(vh, r, uv);
                break;
            case ImageType.Filled:
                AddFilled(vh, r, uv);
                break;
            default:
                if (preserveAspect && sprite is not null) r = FitAspect(r, sprite.rect.width / sprite.rect.height);
                vh.AddQuad(r, uv, color);
                break;
        }
    }

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        inputs.Add(sprite);
        inputs.Add(type);
        inputs.Add(preserveAspect);
        inputs.Add(fillCenter);
        inputs.Add(fillMethod);
        inputs.Add(fillOrigin);
        inputs.Add(fillAmount);
        inputs.Add(fillClockwise);
    }

    public override void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = sprite.rect.size * (ReferencePixelsPerUnit / sprite.pixelsPerUnit);
    }

    private void AddFilled(VertexHelper vh, Rect r, Rect uv)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        bool horizontal = fillMethod == FillMethod.Horizontal;
        bool fromEnd = fillOrigin == 1;
        vh.AddQuad(Part(r, amount, horizontal, fromEnd), Part(uv, amount, horizontal, fromEnd), color);
    }

    private static Rect Part(Rect r, float amount, bool horizontal, bool fromEnd)
    {
        if (horizontal)
        {
            float w = r.width * amount;
            return new Rect(fromEnd ? r.xMax - w : r.x, r.y, w, r.height);
        }
        float h = r.height * amount;
        return new Rect(r.x, fromEnd ? r.yMax - h : r.y, r.width, h);
    }

    private void AddSliced(VertexHelper vh, Sprite s, Rect r, Rect uv)
    {
        // Border in canvas units, shrunk evenly when the rectangle is smaller than the two borders together.
        var border = s.border * (ReferencePixelsPerUnit / s.pixelsPerUnit);
        float sx = border.X + border.Z > r.width ? r.width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.height ? r.height / (border.Y + border.W) : 1f;
        float[] xs = [r.xMin, r.xMin + border.X * sx, r.xMax - border.Z * sx, r.xMax];
        float[] ys = [r.yMin, r.yMin + border.Y * sy, r.yMax - border.W * sy, r.yMax];
        float tw = s.texture.width, th = s.texture.height;
        float[] us = [uv.xMin, uv.xMin + s.border.X / tw, uv.xMax - s.border.Z / tw, uv.xMax];
        float[] vs = [uv.yMin, uv.yMin + s.border.Y / th, uv.yMax - s.border.W / th, uv.yMax];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                vh.AddQuad(new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                    new Rect(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]), color);
            }
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (!(aspect > 0f)) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }
}
