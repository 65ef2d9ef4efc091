using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering.Meshes;

/// <summary>
/// The mesh a graphic is drawn with, filled when the graphic is rebuilt: vertices (position, colour, UV) and
/// triangles as index triples. A quad adds four vertices (lower-left, upper-left, upper-right, lower-right) and two
/// triangles, so quad k owns vertices 4k..4k+3. Mesh modifiers rewrite it in place, or read it as a triangle
/// stream (three vertices a triangle, six a quad) and rebuild it from one. Main thread.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();
    private readonly List<(int indexStart, Texture? texture)> textureRuns = new();

    /// <summary>Canvas units to screen pixels of the canvas being drawn (text rasterises at that size).</summary>
    public float PixelScale { get; internal set; } = 1f;

    public int currentVertCount => vertices.Count;
    public int currentIndexCount => indices.Count;

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(vertices);
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    /// <summary>
    /// Where the texture changes inside the mesh (a text whose glyphs sit on two atlas pages): from each index
    /// start on, triangles use that texture. Empty: the graphic's own texture throughout.
    /// </summary>
    public IReadOnlyList<(int indexStart, Texture? texture)> TextureRuns => textureRuns;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        textureRuns.Clear();
    }

    public void AddVert(UIVertex v) => vertices.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a rectangle with its texture rectangle as one quad.</summary>
    public void AddQuad(Rect local, Rect uv, Color32 color)
    {
        int i = vertices.Count;
        AddVert(new Vector3(local.xMin, local.yMin, 0), color, new Vector2(uv.xMin, uv.yMin));
        AddVert(new Vector3(local.xMin, local.yMax, 0), color, new Vector2(uv.xMin, uv.yMax));
        AddVert(new Vector3(local.xMax, local.yMax, 0), color, new Vector2(uv.xMax, uv.yMax));
        AddVert(new Vector3(local.xMax, local.yMin, 0), color, new Vector2(uv.xMax, uv.yMin));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Adds four vertices in order as a quad.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException($"A quad has 4 vertices, got {quad.Length}", nameof(quad));
        int i = vertices.Count;
        foreach (var v in quad) vertices.Add(v);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>The triangles from here on use <paramref name="texture"/>.</summary>
    public void SetTexture(Texture? texture)
    {
        if (textureRuns.Count > 0 && textureRuns[^1].indexStart == indices.Count) textureRuns.RemoveAt(textureRuns.Count - 1);
        textureRuns.Add((indices.Count, texture));
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = vertices[i];
    public void SetUIVertex(UIVertex vertex, int i) => vertices[i] = vertex;

    /// <summary>Replaces <paramref name="stream"/> with the mesh's triangles, three vertices each.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < indices.Count) stream.Capacity = indices.Count;
        foreach (int i in indices) stream.Add(vertices[i]);
    }

    /// <summary>Adds a triangle stream (three vertices a triangle); the texture runs are kept only when it is the whole mesh.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        int start = vertices.Count;
        vertices.AddRange(stream);
        for (int i = 0; i + 2 < stream.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>Throws when a triangle names a vertex the mesh does not have (the GPU would read past its buffer).</summary>
    internal void CheckIndices()
    {
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Count) throw new InvalidDataException($"A triangle names vertex {i} of a mesh of {vertices.Count} vertices");
    }
}
