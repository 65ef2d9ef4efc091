using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Walks a canvas's nodes in hierarchy order and puts its graphics into the draw list: world transforms and
/// canvas-group alphas carried down the walk, meshes rebuilt only where something changed, rectangle masks as
/// scissor rectangles and shaped masks as stencil levels. Main thread.
/// </summary>
internal static class CanvasDrawer
{
    /// <summary>
    /// Adds the enabled graphics under the canvas on active nodes to <paramref name="graphics"/>, depth first in
    /// sibling order. A raycast asks for them at every pointer move: indexed walks, no iterators.
    /// </summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> graphics) => Collect(canvas.node, graphics);

    private static void Collect(Node node, List<Graphic> graphics)
    {
        if (!node.activeInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { isActiveAndEnabled: true } g) graphics.Add(g);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], graphics);
    }

    public static void Draw(Canvas canvas, Camera? camera, DrawList list)
    {
        var pass = new Pass(list, camera?.ScreenProjection ?? ScreenProjection.Identity, canvas.scaleFactor);
        var parentWorld = canvas.node.Parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        // What a camera draws stays inside its viewport.
        pass.Node(canvas.node, parentWorld, 1f, camera is null ? ClipState.None : new ClipState(camera.pixelRect, 0));
    }

    /// <summary>The graphic's rectangle on the screen.</summary>
    public static Quad ScreenQuad(Graphic g, Camera? camera) =>
        ScreenQuad(g.rectTransform.rect, g.node.localToWorldMatrix, camera?.ScreenProjection ?? ScreenProjection.Identity);

    private static Quad ScreenQuad(Rect local, Matrix4x4 world, in ScreenProjection projection)
    {
        var combined = world * projection.Matrix;
        var p = projection;
        Vector2 P(Vector2 v) { var s = p.Apply(new Vector3(v, 0f), combined); return new Vector2(s.X, s.Y); }
        var q = Quad.FromRect(local);
        return new Quad(P(q.A), P(q.B), P(q.C), P(q.D));
    }

    private readonly struct Pass(DrawList list, ScreenProjection projection, float pixelScale)
    {
        public void Node(Node node, in Matrix4x4 parentWorld, float parentAlpha, ClipState clip)
        {
            if (!node.activeSelf) return;
            var world = node.localMatrix * parentWorld;
            float alpha = Alpha(node, parentAlpha);
            Graphic? graphic = null;
            Mask? mask = null;
            bool clipsRect = false;
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Graphic { enabled: true, IsDestroyed: false } g) graphic ??= g;
                else if (c is Mask { enabled: true, IsDestroyed: false } m) mask = m;
                else if (c is RectMask { enabled: true, IsDestroyed: false }) clipsRect = true;
            }
            if (mask is not null && graphic is null) mask = null;
            // A mask clips what is below its node; its own graphic draws (or shapes the stencil) outside it.
            var inner = clip;
            if (clipsRect) inner = inner with { Scissor = Scissor(node, world, clip.Scissor) };
            if (graphic is not null)
            {
                if (mask is not null)
                {
                    inner = inner with { StencilRef = clip.StencilRef + 1 };
                    Submit(graphic, world, alpha, clip, StencilWrite.Increment, mask.showMaskGraphic);
                }
                else Submit(graphic, world, alpha, clip, StencilWrite.None, true);
            }
            for (int i = 0; i < components.Count; i++)
                if (!ReferenceEquals(components[i], graphic) && components[i] is Graphic { enabled: true, IsDestroyed: false } other)
                    Submit(other, world, alpha, clip, StencilWrite.None, true);
            // Index loops: the lists are read through interfaces, whose enumerators would be allocated per node.
            var children = node.Children;
            for (int i = 0; i < children.Count; i++) Node(children[i], world, alpha, inner);
            if (mask is not null) Submit(graphic!, world, alpha, clip with { StencilRef = inner.StencilRef }, StencilWrite.Decrement, false);
        }

        private void Submit(Graphic g, in Matrix4x4 world, float alpha, ClipState clip, StencilWrite stencil, bool colorWrite)
        {
            if (alpha <= 0f && stencil == StencilWrite.None) return;
            if (g.Rebuild(pixelScale)) list.MeshRebuilds++;
            var mesh = g.Mesh;
            if (mesh.currentIndexCount == 0) return;
            var screen = g.ScreenVertices(world, projection, Math.Max(alpha, 0f));
            int start = list.Vertices.Length;
            screen.CopyTo(list.ReserveVertices(screen.Length));
            var state = new DrawState(g.mainTexture, g.material, BlendMode.Alpha, clip, stencil, colorWrite);
            var runs = mesh.TextureRuns;
            if (runs.Count == 0)
            {
                list.AddIndices(state, start, screen.Length, mesh.Indices, g);
                return;
            }
            var indices = mesh.Indices;
            if (runs[0].indexStart > 0) list.AddIndices(state, start, screen.Length, indices[..runs[0].indexStart], g);
            for (int r = 0; r < runs.Count; r++)
            {
                int from = Math.Min(runs[r].indexStart, indices.Length);
                int to = r + 1 < runs.Count ? runs[r + 1].indexStart : indices.Length;
                list.AddIndices(state with { Texture = runs[r].texture }, start, screen.Length, indices[from..Math.Max(from, to)], g);
            }
        }

        // Groups multiply down the tree; a group that ignores its parents starts again from itself.
        private static float Alpha(Node node, float parentAlpha)
        {
            float own = 1f;
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { enabled: true, IsDestroyed: false } group) continue;
                own *= group.alpha;
                if (group.ignoreParentGroups) return own;
            }
            return parentAlpha * own;
        }

        private Rect Scissor(Node node, in Matrix4x4 world, Rect? outer)
        {
            var rect = node.GetComponent<UIRect>()?.rect ?? default;
            var bounds = Bounds(ScreenQuad(rect, world, projection));
            return outer is { } o ? Intersect(o, bounds) : bounds;
        }
    }

    internal static Rect Bounds(Quad q)
    {
        float x0 = MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)), x1 = MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X));
        float y0 = MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)), y1 = MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
