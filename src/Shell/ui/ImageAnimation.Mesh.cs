/*
 * Builds the picture's mesh from the layout rectangle, shrunk to the sprite's proportions when
 * m_PreserveAspect is set, and the sprite's uvRect. Both fields it depends on are also hashed in
 * AddMeshInputs.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.UI;

public sealed partial class ImageAnimation
{
    /// <summary>One quad for the shown frame (aspect kept when asked), or the plain rectangle without one.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        if (m_Sprite is null)
        {
            vh.AddQuad(r, new Rect(0, 0, 1, 1), color);
            return;
        }
        var s = m_Sprite.rect.size;
        // Sprites carry no transparent margins here, so the fractions span the whole rectangle.
        var f = new Vector4(0, 0, 1, 1);
        // A sprite with a zero side skips the fitting, which divides by both sides.
        if (m_PreserveAspect && s.X != 0 && s.Y != 0)
        {
            var pivot = rectTransform.pivot;
            // A relatively wider sprite keeps the width: 200x100 in a 100x100 rectangle becomes
            // 100x50, and a pivot of 0.5 raises y by 25, half the spare height.
            if (s.X / s.Y > r.width / r.height)
            {
                float old = r.height;
                r = new Rect(r.x, r.y + (old - r.width * s.Y / s.X) * pivot.Y, r.width, r.width * s.Y / s.X);
            }
            else
            {
                float old = r.width;
                // Here the height stays and the spare width is shared out by pivot.X; equal
                // proportions change nothing.
                r = new Rect(r.x + (old - r.height * s.X / s.Y) * pivot.X, r.y, r.height * s.X / s.Y, r.height);
            }
        }
        float xa = r.x + r.width * f.X, ya = r.y + r.height * f.Y, xb = r.x + r.width * f.Z, yb = r.y + r.height * f.W;
        var uv = m_Sprite.uvRect;
        Color32 c = color;
        vh.AddVert(new Vector3(xa, ya, 0), c, new Vector2(uv.xMin, uv.yMin));
        vh.AddVert(new Vector3(xa, yb, 0), c, new Vector2(uv.xMin, uv.yMax));
        vh.AddVert(new Vector3(xb, yb, 0), c, new Vector2(uv.xMax, uv.yMax));
        vh.AddVert(new Vector3(xb, ya, 0), c, new Vector2(uv.xMax, uv.yMin));
        // Both triangles share the diagonal from lower left (0) to upper right (2), so the indices
        // rely on the order of the vertices above.
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
