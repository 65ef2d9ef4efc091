using System.Numerics;
using Engine.Hosting;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>Puts the enabled sprite renderers into a camera's part of the draw list. Main thread.</summary>
internal static class SpriteDrawer
{
    /// <summary>
    /// Puts the enabled sprite renderers of the loop into <paramref name="ordered"/> (emptied first) by sorting
    /// order, then depth first in sibling order.
    /// </summary>
    public static void Order(GameLoop loop, List<SpriteRenderer> ordered)
    {
        ordered.Clear();
        var enabled = LoopLocal<SpriteRendererRegistry>.Find(loop)?.Enabled;
        if (enabled is null || enabled.Count == 0) return;
        ordered.AddRange(enabled
            .Select(r => (renderer: r, path: HierarchyPath(r.node)))
            .OrderBy(e => e.renderer.sortingOrder)
            .ThenBy(e => e.path, PathComparer.Instance)
            .Select(e => e.renderer));
    }

    /// <summary>Adds the renderers that <paramref name="camera"/> sees, in the given order.</summary>
    public static void Draw(IEnumerable<SpriteRenderer> ordered, Camera camera, DrawList list)
    {
        var projection = camera.ScreenProjection;
        Span<UIVertex> screen = stackalloc UIVertex[4];
        var clip = new ClipState(camera.pixelRect, 0);
        foreach (var r in ordered)
        {
            if (!camera.Sees(r.node.layer) || r.color.a <= 0f) continue;
            var mesh = r.BuildMesh();
            if (mesh.currentVertCount != 4 || !Project(mesh.Vertices, r.node.localToWorldMatrix, camera, projection, screen)) continue;
            list.AddMesh(new DrawState(r.sprite!.texture, r.material, BlendMode.Alpha, clip), screen, mesh.Indices, r);
        }
    }

    // False when a corner lies outside the camera's clip range: behind a perspective camera the projection
    // mirrors, and there is no clipping of part of a quad.
    private static bool Project(ReadOnlySpan<UIVertex> local, Matrix4x4 world, Camera camera, in ScreenProjection projection, Span<UIVertex> screen)
    {
        var combined = world * projection.Matrix;
        for (int i = 0; i < local.Length; i++)
        {
            var v = local[i];
            v.position = projection.Apply(v.position, combined);
            if (v.position.Z < camera.nearClipPlane || v.position.Z > camera.farClipPlane) return false;
            screen[i] = v;
        }
        return true;
    }

    // Sibling indices from the scene root down to the node; a prefix (an ancestor) sorts first.
    private static int[] HierarchyPath(Node node)
    {
        var path = new List<int>();
        for (var n = node; n is not null; n = n.Parent) path.Add(n.GetSiblingIndex());
        path.Reverse();
        return path.ToArray();
    }

    private sealed class PathComparer : IComparer<int[]>
    {
        public static readonly PathComparer Instance = new();

        public int Compare(int[]? x, int[]? y)
        {
            for (int i = 0; i < Math.Min(x!.Length, y!.Length); i++)
                if (x[i] != y[i]) return x[i].CompareTo(y[i]);
            return x.Length.CompareTo(y.Length);
        }
    }
}
