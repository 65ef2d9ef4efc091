using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.UI;

/// <summary>
/// A picture cut to the ellipse inscribed in its rectangle: a fan of <see cref="vertnum"/> triangles around the
/// pivot (portraits, round buttons). Main thread.
/// </summary>
public sealed class CircleMask : Image
{
    public int vertnum = 60;

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        base.AddMeshInputs(ref inputs);
        inputs.Add(vertnum);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        int n = vertnum;
        if (n < 3) return;
        var rect = rectTransform.rect;
        float w = rect.width, h = rect.height;
        if (w == 0 || h == 0) return;
        var uv = sprite is null ? default : sprite.uvRect;
        var pivot = rectTransform.pivot;
        var centre = new Vector2((uv.xMin + uv.xMax) * pivot.X, (uv.yMin + uv.yMax) * pivot.Y);
        Color32 c = color;
        vh.AddVert(Vector3.Zero, c, centre);
        for (int i = 0; i <= n; i++)
        {
            float angle = 1f / n * 2f * MathF.PI * i;
            float x = w * MathF.Cos(angle) * 0.5f, y = h * MathF.Sin(angle) * 0.5f;
            vh.AddVert(new Vector3(x, y, 0), c, centre + new Vector2(uv.width / w * x, uv.height / h * y));
        }
        for (int k = 1; k <= n; k++) vh.AddTriangle(k, 0, k + 1);
    }
}
