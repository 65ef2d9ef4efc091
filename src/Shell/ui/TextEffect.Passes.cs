using Engine.Rendering;
using Engine.Rendering.Meshes;

public sealed partial class TextEffect
{
    /// <summary>Every vertex coloured from <paramref name="bottom"/> at the lowest y to <paramref name="top"/> at the highest.</summary>
    public static void ApplyGradient(List<UIVertex> verts, Color32 bottom, Color32 top)
    {
        if (verts.Count == 0) return;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in verts)
        {
            min = MathF.Min(min, v.position.Y);
            max = MathF.Max(max, v.position.Y);
        }
        float height = max - min;
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            // A flat text (one row of points) takes the bottom colour.
            float t = height > 0 ? Math.Clamp((v.position.Y - min) / height, 0f, 1f) : 0f;
            v.color = new Color32(Lerp(bottom.r, top.r, t), Lerp(bottom.g, top.g, t), Lerp(bottom.b, top.b, t), Lerp(bottom.a, top.a, t));
            verts[i] = v;
        }
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    /// <summary>Four shadow copies, one towards each diagonal: the stream grows to five times its length.</summary>
    public static void ApplyOutline(List<UIVertex> verts, Color32 color, float dx, float dy, bool useGraphicAlpha)
    {
        int n = verts.Count;
        ApplyShadow(verts, color, 0, n, dx, dy, useGraphicAlpha);
        ApplyShadow(verts, color, n, 2 * n, dx, -dy, useGraphicAlpha);
        ApplyShadow(verts, color, 2 * n, 3 * n, -dx, dy, useGraphicAlpha);
        ApplyShadow(verts, color, 3 * n, 4 * n, -dx, -dy, useGraphicAlpha);
    }

    /// <summary>
    /// Vertices [<paramref name="start"/>, <paramref name="end"/>) become an offset copy in <paramref name="color"/>
    /// and the originals move to the end of the list, so they draw over the copy. The list grows in place.
    /// </summary>
    public static void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y, bool useGraphicAlpha)
    {
        if (verts.Capacity < verts.Count * 2) verts.Capacity = verts.Count * 2;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            byte alpha = useGraphicAlpha ? (byte)(v.color.a * color.a / 255) : color.a;
            v.position.X += x;
            v.position.Y += y;
            v.color = new Color32(color.r, color.g, color.b, alpha);
            verts[i] = v;
        }
    }
}
