using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Meshes;

/// <summary>
/// One vertex of a 2D mesh: position (a graphic's local space while it is built, screen pixels with the view
/// depth in z once in a draw list), colour, and texture coordinates from the picture's lower-left corner.
/// The layout is what the desktop backend uploads: 24 bytes, position, colour, UV.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    public const int SizeInBytes = 24;

    /// <summary>Four vertices of one colour at the corners, in the corners' order, with the UVs in the same order.</summary>
    public static void FillQuad(Span<UIVertex> quad, Quad corners, Quad uv, Color32 color)
    {
        quad[0] = new(new Vector3(corners.A, 0), color, uv.A);
        quad[1] = new(new Vector3(corners.B, 0), color, uv.B);
        quad[2] = new(new Vector3(corners.C, 0), color, uv.C);
        quad[3] = new(new Vector3(corners.D, 0), color, uv.D);
    }
}
