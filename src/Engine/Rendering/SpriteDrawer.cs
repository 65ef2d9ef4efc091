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
    /// order, then depth first in sibling order, then in the order they were enabled.
    /// </summary>
    public static void Order(GameLoop loop, List<SpriteRenderer> ordered)
    {
        ordered.Clear();
        var enabled = LoopLocal<SpriteRendererRegistry>.Find(loop)?.Enabled;
        if (enabled is null || enabled.Count == 0) return;
        LoopLocal<SortKeys>.Of(loop, static _ => new SortKeys()).Sort(enabled, ordered);
    }

    /// <summary>Adds the renderers that <paramref name="camera"/> sees, in the given order.</summary>
    public static void Draw(List<SpriteRenderer> ordered, Camera camera, DrawList list)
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

    /// <summary>
    /// The keys a frame's sprites sort by, in lists kept from frame to frame: each renderer's sibling indices from
    /// the scene root down to its node (an ancestor, a prefix, sorts first) in one shared list of digits.
    /// </summary>
    private sealed class SortKeys
    {
        private readonly List<int> digits = new();
        private readonly List<Entry> entries = new();
        // Made once: a sort through a comparer object would wrap it in a new delegate every frame.
        private readonly Comparison<Entry> compare;

        public SortKeys() => compare = Compare;

        public readonly record struct Entry(SpriteRenderer Renderer, int SortingOrder, int PathStart, int PathLength, int Enabled);

        public void Sort(List<SpriteRenderer> enabled, List<SpriteRenderer> ordered)
        {
            digits.Clear();
            entries.Clear();
            for (int i = 0; i < enabled.Count; i++)
            {
                var r = enabled[i];
                int start = digits.Count;
                for (var n = r.node; n is not null; n = n.Parent) digits.Add(n.GetSiblingIndex());
                digits.Reverse(start, digits.Count - start);
                entries.Add(new Entry(r, r.sortingOrder, start, digits.Count - start, i));
            }
            // The last key, the enabling order, makes the order total: the sort need not be stable.
            entries.Sort(compare);
            foreach (var e in entries) ordered.Add(e.Renderer);
        }

        private int Compare(Entry x, Entry y)
        {
            if (x.SortingOrder != y.SortingOrder) return x.SortingOrder.CompareTo(y.SortingOrder);
            int common = Math.Min(x.PathLength, y.PathLength);
            for (int i = 0; i < common; i++)
            {
                int a = digits[x.PathStart + i], b = digits[y.PathStart + i];
                if (a != b) return a.CompareTo(b);
            }
            if (x.PathLength != y.PathLength) return x.PathLength.CompareTo(y.PathLength);
            return x.Enabled.CompareTo(y.Enabled);
        }
    }
}
