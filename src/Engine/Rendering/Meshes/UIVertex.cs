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
}
