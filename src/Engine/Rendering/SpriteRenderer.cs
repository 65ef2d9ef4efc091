using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite in the world: a quad of rect / pixelsPerUnit world units with the sprite's pivot at the node's
/// origin, following the node's world transform, tinted by <see cref="color"/>. Every camera that sees the node's
/// layer draws it, over the planes behind its canvases and under the canvases, by <see cref="sortingOrder"/> and
/// then hierarchy order. Main thread.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    /// <summary>Nothing is drawn without one.</summary>
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Mirrors the sprite about its pivot along the node's x axis.</summary>
    public bool flipX;
    /// <summary>Mirrors the sprite about its pivot along the node's y axis.</summary>
    public bool flipY;
    /// <summary>Lower orders draw first, under higher ones.</summary>
    public int sortingOrder;
    /// <summary>Drawn with the default material when unset.</summary>
    public Material? material;

    private readonly VertexHelper mesh = new();
    private int meshInputs;

    /// <summary>The sprite's quad in the node's local space (world units), rebuilt only when what it shows changed.</summary>
    internal VertexHelper BuildMesh()
    {
        int inputs = HashCode.Combine(sprite, color, flipX, flipY, sprite?.texture.IsDestroyed);
        if (inputs == meshInputs && mesh.currentVertCount > 0) return mesh;
        meshInputs = inputs;
        mesh.Clear();
        if (LocalQuad() is not { } local) return mesh;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        UIVertex.FillQuad(quad, local.corners, local.uv, color);
        mesh.AddUIVertexQuad(quad);
        return mesh;
    }

    /// <summary>The drawn rectangle in the node's local space (world units) and its texture coordinates; null when nothing is drawn.</summary>
    internal (Quad corners, Quad uv)? LocalQuad()
    {
        if (sprite is null || sprite.texture.IsDestroyed || !(sprite.pixelsPerUnit > 0f)) return null;
        var size = sprite.rect.size / sprite.pixelsPerUnit;
        var local = new Rect(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, size.X, size.Y);
        var uv = Quad.FromRect(sprite.uvRect);
        // Mirroring the rectangle about the origin and the texture coordinates with it keeps the corners in order.
        if (flipX)
        {
            local.x = -local.xMax;
            uv = new Quad(uv.D, uv.C, uv.B, uv.A);
        }
        if (flipY)
        {
            local.y = -local.yMax;
            uv = new Quad(uv.B, uv.A, uv.D, uv.C);
        }
        return (Quad.FromRect(local), uv);
    }

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    private static SpriteRendererRegistry Registry => LoopLocal<SpriteRendererRegistry>.Of(GameLoop.Current, _ => new SpriteRendererRegistry());
}

/// <summary>The enabled sprite renderers of one game loop, in the order they were enabled.</summary>
internal sealed class SpriteRendererRegistry
{
    public List<SpriteRenderer> Enabled { get; } = new();

    public void Add(SpriteRenderer r) { if (!Enabled.Contains(r)) Enabled.Add(r); }
    public void Remove(SpriteRenderer r) => Enabled.Remove(r);
}
