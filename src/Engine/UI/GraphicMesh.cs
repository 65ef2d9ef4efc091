using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One textured quad of a graphic, in its node's local space.</summary>
internal readonly record struct GraphicQuad(Texture? Texture, Quad Corners, Quad UV, Color Color);

/// <summary>The quads a graphic is drawn with, filled by <see cref="Graphic.Populate"/>. Main thread.</summary>
public sealed class GraphicMesh
{
    internal List<GraphicQuad> Quads { get; } = new();

    /// <summary>The scale from canvas units to screen pixels (text rasterises at that size).</summary>
    public float PixelScale { get; internal set; } = 1f;

    public void Add(Texture? texture, Rect local, Rect uv, Color color) =>
        Quads.Add(new GraphicQuad(texture, Quad.FromRect(local), Quad.FromRect(uv), color));

    internal void Clear() => Quads.Clear();
}
