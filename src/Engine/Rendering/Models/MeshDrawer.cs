using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering.Meshes;

namespace Engine.Rendering.Models;

/// <summary>Puts the enabled mesh renderers a camera sees into its part of the draw list. Main thread.</summary>
internal static class MeshDrawer
{
    /// <summary>Puts the enabled renderers with a mesh that can be drawn into <paramref name="drawn"/>, emptied first.</summary>
    public static void CollectEnabled(GameLoop loop, List<MeshRenderer> drawn)
    {
        drawn.Clear();
        if (LoopLocal<MeshRendererRegistry>.Find(loop) is not { } registry) return;
        foreach (var r in registry.Enabled)
            if (r.mesh is { IsDestroyed: false, triangles.Length: > 0 } m && Drawable(r, m)) drawn.Add(r);
    }

    private static readonly ConditionalWeakTable<Mesh, string> reported = new();

    // A broken mesh is left out (logged once): the GPU would read past its buffers.
    private static bool Drawable(MeshRenderer r, Mesh mesh)
    {
        if (mesh.Problem() is not { } problem) return true;
        if (!reported.TryGetValue(mesh, out var last) || last != problem)
        {
            reported.AddOrUpdate(mesh, problem);
            Log.Error($"RENDER: mesh '{mesh.name}' on '{r.node.name}' is not drawn: {problem}");
        }
        return false;
    }

    public static void Draw(List<MeshRenderer> renderers, LightState light, Camera camera, DrawList list)
    {
        if (renderers.Count == 0) return;
        var viewProjection = camera.worldToCameraMatrix * camera.ClipProjection;
        var viewport = camera.pixelRect;
        foreach (var r in renderers)
        {
            if (!camera.Sees(r.node.layer)) continue;
            var mesh = r.mesh!;
            var model = r.node.localToWorldMatrix;
            Vector3[]? positions = null, normals = null;
            if (r is SkinnedMeshRenderer skinned && mesh.IsSkinned)
            {
                (positions, normals) = skinned.SkinnedBuffers(mesh);
                Skinning.Apply(mesh, skinned.bones, positions, normals);
                model = Matrix4x4.Identity;
            }
            for (int i = 0; i < mesh.subMeshCount; i++)
                list.AddMesh(new MeshStep(mesh, i, r.MaterialFor(i), model, viewProjection, viewport, light, positions, normals, r));
        }
    }
}
