using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;
using Engine.Rendering.Models;

namespace Engine.Rendering;

/// <summary>
/// One 3D draw: a sub-mesh with its material at <see cref="Model"/> through <see cref="ViewProjection"/> (row
/// vectors, to GL clip space) inside <see cref="Viewport"/> (target pixels), depth-tested and lit. A skinned mesh
/// brings its vertices moved this frame, in world space (its model matrix is then the identity).
/// </summary>
public readonly record struct MeshStep(
    Mesh Mesh, int SubMesh, Material Material, Matrix4x4 Model, Matrix4x4 ViewProjection, Rect Viewport, LightState Light,
    Vector3[]? SkinnedPositions, Vector3[]? SkinnedNormals, object? Source);

public sealed partial class DrawList
{
    private readonly List<MeshStep> meshes = new();

    public IReadOnlyList<MeshStep> Meshes => meshes;

    public void AddMesh(in MeshStep step)
    {
        meshes.Add(step);
        steps.Add(new DrawStep(DrawStepKind.Mesh, meshes.Count - 1));
    }
}
