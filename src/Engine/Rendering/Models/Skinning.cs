/*
 * Blends up to four joint matrices per vertex and writes the results, in world space, into arrays
 * the caller supplies, which need room for the mesh's vertex count.
 */
using System.Numerics;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering.Models;

/// <summary>Moves a skinned mesh's vertices by its joints' current world transforms (linear blend skinning). Main thread.</summary>
internal static class Skinning
{
    public static void Apply(Mesh mesh, Node[] bones, Vector3[] positions, Vector3[] normals)
    {
        int joints = Math.Min(bones.Length, mesh.bindposes.Length);
        Span<Matrix4x4> palette = joints <= 256 ? stackalloc Matrix4x4[joints] : new Matrix4x4[joints];
        // Vectors multiply from the left, so the bind pose takes a vertex into joint space before
        // the joint's world transform places it.
        for (int j = 0; j < joints; j++) palette[j] = mesh.bindposes[j] * (bones[j] is { IsDestroyed: false } b ? b.localToWorldMatrix : Matrix4x4.Identity);
        bool hasNormals = mesh.normals.Length == mesh.vertices.Length;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var (a, b2, c, d) = mesh.boneIndices[i];
            var w = mesh.boneWeights[i];
            var m = Weighted(palette, a, w.X) + Weighted(palette, b2, w.Y) + Weighted(palette, c, w.Z) + Weighted(palette, d, w.W);
            positions[i] = Vector3.Transform(mesh.vertices[i], m);
            normals[i] = hasNormals ? Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], m)) : Vector3.UnitY;
        }
    }

    /// <summary>
    /// The uint cast turns a negative joint into a huge number, so one comparison rejects both
    /// ends; a rejected joint adds a zero matrix.
    /// </summary>
    private static Matrix4x4 Weighted(Span<Matrix4x4> palette, int joint, float weight) =>
        weight == 0f || (uint)joint >= (uint)palette.Length ? default : palette[joint] * weight;
}
