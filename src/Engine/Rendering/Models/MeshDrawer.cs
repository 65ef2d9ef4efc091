using System.Numerics;
using Engine.Hosting;

namespace Engine.Rendering.Models;

/// <summary>Puts the enabled mesh renderers a camera sees into its part of the draw list. Main thread.</summary>
internal static class MeshDrawer
{
    public static List<MeshRenderer> Enabled(GameLoop loop) =>
        LoopLocal<MeshRendererRegistry>.Find(loop)?.Enabled.Where(r => r.mesh is { IsDestroyed: false, triangles.Length: > 0 }).ToList() ?? [];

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
