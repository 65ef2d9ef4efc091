using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>Puts the enabled sprite renderers into a camera's part of the draw list. Main thread.</summary>
internal static class SpriteDrawer
{
    /// <summary>The enabled sprite renderers of the loop by sorting order, then depth first in sibling order.</summary>
    public static List<SpriteRenderer> Ordered(GameLoop loop)
    {
        var enabled = LoopLocal<SpriteRendererRegistry>.Find(loop)?.Enabled;
        if (enabled is null || enabled.Count == 0) return [];
        return enabled
            .Select(r => (renderer: r, path: HierarchyPath(r.node)))
            .OrderBy(e => e.renderer.sortingOrder)
            .ThenBy(e => e.path, PathComparer.Instance)
            .Select(e => e.renderer)
            .ToList();
    }

    /// <summary>Adds the renderers that <paramref name="camera"/> sees, in the given order.</summary>
    public static void Draw(IEnumerable<SpriteRenderer> ordered, Camera camera, DrawList list)
    {
        foreach (var r in ordered)
        {
            if (!camera.Sees(r.node.layer) || r.LocalQuad() is not { } local) continue;
            if (Project(local.corners, r.node.localToWorldMatrix, camera) is { } screen)
                list.AddQuad(r.sprite!.texture, screen, local.uv, r.color);
        }
    }

    // Null when a corner lies outside the camera's clip range: behind a perspective camera the projection
    // mirrors, and there is no clipping of part of a quad.
    private static Quad? Project(Quad local, Matrix4x4 world, Camera camera)
    {
        var corners = new Vector2[4];
        Vector2[] source = [local.A, local.B, local.C, local.D];
        for (int i = 0; i < 4; i++)
        {
            var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(source[i], 0f), world));
            if (s.Z < camera.nearClipPlane || s.Z > camera.farClipPlane) return null;
            corners[i] = new Vector2(s.X, s.Y);
        }
        return new Quad(corners[0], corners[1], corners[2], corners[3]);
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
