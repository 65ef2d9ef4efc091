using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering.Models;

/// <summary>
/// Draws a 3D mesh at its node's world transform, sub-mesh i with material i (the last material for the rest,
/// the default lit material without any), with depth test and the scene's light, for every camera that sees
/// the node's layer. Main thread.
/// </summary>
public class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material[] materials = [];

    /// <summary>The first material, or null.</summary>
    public Material? material => materials.Length > 0 ? materials[0] : null;

    private Material? ownCopy;

    /// <summary>The renderer's own copy of its first material, made on first use (and again after the first
    /// material is replaced), so that changing it changes no other renderer; null without a material.</summary>
    public Material? instanceMaterial
    {
        get
        {
            if (materials.Length == 0 || materials[0] is null) return null;
            if (!ReferenceEquals(materials[0], ownCopy))
                materials[0] = ownCopy = new Material(materials[0]) { name = materials[0].name + " (Instance)" };
            return ownCopy;
        }
    }

    /// <summary>The material sub-mesh <paramref name="i"/> draws with.</summary>
    internal Material MaterialFor(int i) =>
        materials.Length == 0 ? DefaultLitMaterial : materials[Math.Min(i, materials.Length - 1)] ?? DefaultLitMaterial;

    internal static Material DefaultLitMaterial { get; } = new(Shaders.BuiltInShaders.LitName);

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    private static MeshRendererRegistry Registry => LoopLocal<MeshRendererRegistry>.Of(GameLoop.Current, _ => new MeshRendererRegistry());
}

/// <summary>
/// A mesh renderer whose mesh bends with a skeleton: each frame every vertex is moved by its (up to four)
/// joints' world transforms times their bind poses, then drawn in world space. Main thread.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>The joints, in the order the mesh's bone indices and bind poses use.</summary>
    public Node[] bones = [];

    private Vector3[] positions = [], normals = [];

    // Arrays skinned into each frame, kept while the mesh keeps its size (a skinned mesh is skinned once per camera).
    internal (Vector3[] positions, Vector3[] normals) SkinnedBuffers(Mesh mesh)
    {
        if (positions.Length != mesh.vertices.Length)
        {
            positions = new Vector3[mesh.vertices.Length];
            normals = new Vector3[mesh.vertices.Length];
        }
        return (positions, normals);
    }
}

internal sealed class MeshRendererRegistry : RendererRegistry<MeshRenderer>;
