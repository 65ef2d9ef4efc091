using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;

namespace Engine.Rendering;

/// <summary>Four corners in order lower-left, upper-left, upper-right, lower-right.</summary>
public readonly record struct Quad(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    public static Quad FromRect(Rect r) => new(r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin));

    /// <summary>Whether the point lies inside (or on the edge of) this convex quad, whichever way it winds.</summary>
    public bool Contains(Vector2 p)
    {
        float c1 = Cross(A, B, p), c2 = Cross(B, C, p), c3 = Cross(C, D, p), c4 = Cross(D, A, p);
        bool anyNegative = c1 < 0 || c2 < 0 || c3 < 0 || c4 < 0;
        bool anyPositive = c1 > 0 || c2 > 0 || c3 > 0 || c4 > 0;
        // On all four edge lines at once only when the quad has no area (a node scaled to zero): no hit.
        if (!anyNegative && !anyPositive) return false;
        return !(anyNegative && anyPositive);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

public enum DrawStepKind { Target, Clear, Batch, Mesh }

/// <summary>One step of a frame; <see cref="Index"/> points into the list of its kind.</summary>
public readonly record struct DrawStep(DrawStepKind Kind, int Index);

/// <summary>
/// What a frame draws, as data: one vertex and index buffer for all 2D drawing, and steps in drawing order —
/// target switches, clears, batches (index ranges with one state, consecutive draws of equal state merged) and
/// 3D mesh draws. Positions are target pixels with the origin bottom-left, z the view depth; UVs run right and
/// up from the picture's lower-left corner. Built on the main thread; a backend replays it.
/// </summary>
public sealed partial class DrawList
{
    private UIVertex[] vertices = new UIVertex[1024];
    private int[] indices = new int[1536];
    private int vertexCount, indexCount;
    private readonly List<DrawStep> steps = new();
    private readonly List<Batch> batches = new();
    private readonly List<DrawItem> items = new();
    private readonly List<ClearStep> clears = new();
    private readonly List<TargetStep> targets = new();

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public IReadOnlyList<DrawStep> Steps => steps;
    public IReadOnlyList<Batch> Batches => batches;
    public IReadOnlyList<DrawItem> Items => items;
    public IReadOnlyList<ClearStep> Clears => clears;
    public IReadOnlyList<TargetStep> Targets => targets;

    /// <summary>Graphic meshes rebuilt while this list was built (0 for a screen where nothing changed).</summary>
    public int MeshRebuilds { get; internal set; }

    /// <summary>The batches in drawing order (what the backend issues as draw calls).</summary>
    public IEnumerable<Batch> BatchesInOrder => steps.Where(s => s.Kind == DrawStepKind.Batch).Select(s => batches[s.Index]);

    public void BeginTarget(RenderTexture? target, int width, int height)
    {
        targets.Add(new TargetStep(target, width, height));
        steps.Add(new DrawStep(DrawStepKind.Target, targets.Count - 1));
    }

    /// <summary>Fills <paramref name="area"/> with <paramref name="color"/>, replacing what was there.</summary>
    public void Clear(Rect area, Color color, bool clearColor = true, bool clearDepth = true)
    {
        clears.Add(new ClearStep(area, color, clearColor, clearDepth));
        steps.Add(new DrawStep(DrawStepKind.Clear, clears.Count - 1));
    }

    /// <summary>Adds a quad in target pixels (corners and UVs lower-left, upper-left, upper-right, lower-right).</summary>
    public void AddQuad(Texture? texture, Quad corners, Quad uv, Color color, ClipState clip = default, object? source = null)
    {
        if (color.a <= 0f) return;
        AddQuad(new DrawState(texture, null, BlendMode.Alpha, clip), corners, uv, color, source);
    }

    public void AddQuad(in DrawState state, Quad corners, Quad uv, Color32 color, object? source = null)
    {
        Span<UIVertex> quad = stackalloc UIVertex[4];
        UIVertex.FillQuad(quad, corners, uv, color);
        AddMesh(state, quad, QuadIndices, source);
    }

    internal static ReadOnlySpan<int> QuadIndices => [0, 1, 2, 2, 3, 0];

    /// <summary>Adds a mesh already in target pixels; its indices count from its own first vertex.</summary>
    public void AddMesh(in DrawState state, ReadOnlySpan<UIVertex> meshVertices, ReadOnlySpan<int> meshIndices, object? source = null)
    {
        int start = vertexCount;
        meshVertices.CopyTo(ReserveVertices(meshVertices.Length));
        AddIndices(state, start, meshVertices.Length, meshIndices, source);
    }

    /// <summary>Room for <paramref name="count"/> vertices at the end of the buffer, to be filled before the indices are added.</summary>
    internal Span<UIVertex> ReserveVertices(int count)
    {
        if (vertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        var span = vertices.AsSpan(vertexCount, count);
        vertexCount += count;
        return span;
    }

    /// <summary>Adds triangles over the <paramref name="count"/> vertices reserved from <paramref name="vertexStart"/>.</summary>
    internal void AddIndices(in DrawState state, int vertexStart, int count, ReadOnlySpan<int> meshIndices, object? source)
    {
        if (indexCount + meshIndices.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + meshIndices.Length));
        int indexStart = indexCount;
        var target = indices.AsSpan(indexCount, meshIndices.Length);
        for (int i = 0; i < meshIndices.Length; i++) target[i] = vertexStart + meshIndices[i];
        indexCount += meshIndices.Length;
        items.Add(new DrawItem(state, vertexStart, count, indexStart, meshIndices.Length, source));
        AppendBatch(state, indexStart, meshIndices.Length);
    }

    private void AppendBatch(in DrawState state, int indexStart, int count)
    {
        if (count == 0) return;
        if (steps.Count > 0 && steps[^1].Kind == DrawStepKind.Batch)
        {
            var last = batches[steps[^1].Index];
            if (last.State.Equals(state) && last.IndexStart + last.IndexCount == indexStart)
            {
                batches[steps[^1].Index] = last with { IndexCount = last.IndexCount + count };
                return;
            }
        }
        batches.Add(new Batch(state, indexStart, count));
        steps.Add(new DrawStep(DrawStepKind.Batch, batches.Count - 1));
    }

    public void Reset()
    {
        vertexCount = indexCount = 0;
        steps.Clear();
        batches.Clear();
        items.Clear();
        clears.Clear();
        targets.Clear();
        meshes.Clear();
        MeshRebuilds = 0;
    }
}
