using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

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
        return !(anyNegative && anyPositive);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

public enum DrawKind { Clear, Quad }

/// <summary>
/// One drawing step. Positions are screen pixels with the origin at the bottom-left; texture coordinates run
/// right and up from the picture's lower-left corner (0..1). A null texture draws plain colour.
/// </summary>
public readonly record struct DrawCommand(DrawKind Kind, Texture? Texture, Quad Corners, Quad UV, Color Color);

/// <summary>What a frame draws, in order. Built on the main thread; a renderer replays it.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>Fills <paramref name="area"/> with <paramref name="color"/>, replacing what was there.</summary>
    public void Clear(Rect area, Color color) =>
        commands.Add(new DrawCommand(DrawKind.Clear, null, Quad.FromRect(area), default, color));

    public void AddQuad(Texture? texture, Quad corners, Quad uv, Color color)
    {
        if (color.a <= 0f) return;
        commands.Add(new DrawCommand(DrawKind.Quad, texture, corners, uv, color));
    }

    public void Reset() => commands.Clear();
}
