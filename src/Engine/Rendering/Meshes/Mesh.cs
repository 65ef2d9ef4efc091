using System.Numerics;
using Engine.Assets;

namespace Engine.Rendering.Meshes;

/// <summary>
/// A 3D mesh: vertex positions, normals and texture coordinates, triangles split into sub-meshes (one per
/// material of its renderer), and for a skinned mesh four joint indices and weights a vertex with the bind
/// poses (inverse bind matrices) of its skin's joints. Change <see cref="Version"/> after changing its data.
/// Main thread.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    public int[] triangles = [];
    /// <summary>Ranges of <see cref="triangles"/> (start, count of indices), drawn each with its own material.</summary>
    public List<(int start, int count)> subMeshes = new();
    public (int a, int b, int c, int d)[] boneIndices = [];
    public Vector4[] boneWeights = [];
    public Matrix4x4[] bindposes = [];

    public int Version { get; private set; }

    public int subMeshCount => Math.Max(1, subMeshes.Count);

    public bool IsSkinned => boneWeights.Length == vertices.Length && vertices.Length > 0 && bindposes.Length > 0;

    /// <summary>The index range of sub-mesh <paramref name="i"/> (the whole mesh without sub-meshes).</summary>
    public (int start, int count) SubMesh(int i) => subMeshes.Count == 0 ? (0, triangles.Length) : subMeshes[i];

    /// <summary>Marks the data changed, so backends upload it again.</summary>
    public void UploadMeshData() => Version++;

    private int checkedVersion = -1;
    private string? problem;

    /// <summary>What makes the mesh undrawable (a triangle past the vertices, a sub-mesh past the triangles), or null; checked once a version.</summary>
    internal string? Problem()
    {
        if (checkedVersion == Version) return problem;
        checkedVersion = Version;
        problem = null;
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) return problem = $"a triangle names vertex {i} of {vertices.Length}";
        foreach (var (start, count) in subMeshes)
            if (start < 0 || count < 0 || start + count > triangles.Length) return problem = $"a sub-mesh ({start}, {count}) reaches past its {triangles.Length} indices";
        return problem;
    }
}
