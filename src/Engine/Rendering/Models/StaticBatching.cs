using System.Numerics;
using Engine.Assets;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering.Models;

/// <summary>
/// Combines the meshes of a subtree that will not move relative to each other into one mesh with one sub-mesh
/// per material, so they cost a draw per material instead of a draw per mesh part. Main thread.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges the enabled, not skinned mesh renderers below (and on) <paramref name="root"/> into one renderer on a
    /// new child of it and switches the merged ones off; null when there was nothing to merge.
    /// </summary>
    public static MeshRenderer? Combine(Node root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r is not SkinnedMeshRenderer && r.enabled && r.mesh is { IsDestroyed: false } m && m.Problem() is null)
            .ToList();
        if (renderers.Count == 0) return null;
        var toRoot = root.worldToLocalMatrix;
        var groups = new Dictionary<Material, List<(Mesh mesh, int subMesh, Matrix4x4 transform)>>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
            for (int i = 0; i < r.mesh!.subMeshCount; i++)
            {
                var material = r.MaterialFor(i);
                if (!groups.TryGetValue(material, out var parts)) groups[material] = parts = new();
                parts.Add((r.mesh, i, r.node.localToWorldMatrix * toRoot));
            }

        var combined = new Mesh { name = $"Combined Mesh ({root.name})" };
        var (vertices, normals, uv, triangles) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<int>());
        foreach (var parts in groups.Values)
        {
            int start = triangles.Count;
            foreach (var (mesh, subMesh, transform) in parts)
            {
                // Each part brings its own copy of the vertices it uses, moved into the root's space.
                var remap = new Dictionary<int, int>();
                var (from, count) = mesh.SubMesh(subMesh);
                for (int k = from; k < from + count; k++)
                {
                    int source = mesh.triangles[k];
                    if (!remap.TryGetValue(source, out int index))
                    {
                        remap[source] = index = vertices.Count;
                        vertices.Add(Vector3.Transform(mesh.vertices[source], transform));
                        normals.Add(mesh.normals.Length > source ? Vector3.Normalize(Vector3.TransformNormal(mesh.normals[source], transform)) : Vector3.UnitY);
                        uv.Add(mesh.uv.Length > source ? mesh.uv[source] : Vector2.Zero);
                    }
                    triangles.Add(index);
                }
            }
            combined.subMeshes.Add((start, triangles.Count - start));
        }
        (combined.vertices, combined.normals, combined.uv, combined.triangles) = (vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        foreach (var r in renderers) r.enabled = false;
        var holder = new Node(combined.name, root) { layer = root.layer };
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = combined;
        renderer.materials = groups.Keys.ToArray();
        return renderer;
    }
}
