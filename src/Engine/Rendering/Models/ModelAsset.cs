using System.Numerics;
using Engine.Assets;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering.Models;

/// <summary>
/// A 3D model read from a glTF binary: a tree of nodes with their transforms, meshes, materials and skins.
/// <see cref="Instantiate"/> builds it as scene nodes with mesh renderers (skinned ones bound to the built
/// joint nodes). Main thread.
/// </summary>
public sealed class ModelAsset : Asset
{
    internal ModelAsset(string name, List<ModelNode> roots)
    {
        this.name = name;
        Roots = roots;
    }

    internal List<ModelNode> Roots { get; }

    /// <summary>The model's animations, as clips of the node tree <see cref="Instantiate"/> builds.</summary>
    public IReadOnlyList<Animation.AnimationClip> clips { get; init; } = [];

    /// <summary>All meshes of the model.</summary>
    public IEnumerable<Mesh> Meshes => Walk(Roots).Where(n => n.Mesh is not null).Select(n => n.Mesh!).Distinct();

    /// <summary>Builds the model under <paramref name="parent"/>: one node holding the model's root nodes.</summary>
    public Node Instantiate(Node? parent = null)
    {
        var top = new Node(name, parent);
        InstantiateInto(top);
        return top;
    }

    /// <summary>Builds the model's root nodes under <paramref name="top"/>, which its clips' paths start from.</summary>
    public void InstantiateInto(Node top)
    {
        var built = new Dictionary<ModelNode, Node>();
        foreach (var root in Roots) Build(root, top, built);
        foreach (var (source, node) in built)
        {
            if (source.Mesh is null) continue;
            if (source.Joints is { } joints)
            {
                var skinned = node.AddComponent<SkinnedMeshRenderer>();
                skinned.bones = joints.Select(j => built.TryGetValue(j, out var b) ? b : node).ToArray();
                skinned.mesh = source.Mesh;
                skinned.materials = source.Materials;
            }
            else
            {
                var renderer = node.AddComponent<MeshRenderer>();
                renderer.mesh = source.Mesh;
                renderer.materials = source.Materials;
            }
        }
    }

    private static void Build(ModelNode source, Node parent, Dictionary<ModelNode, Node> built)
    {
        var node = new Node(source.Name, parent);
        node.SetLocalTransform(source.Position, source.Rotation, source.Scale);
        built[source] = node;
        foreach (var child in source.Children) Build(child, node, built);
    }

    private static IEnumerable<ModelNode> Walk(IEnumerable<ModelNode> nodes) => nodes.SelectMany(n => Walk(n.Children).Prepend(n));
}

/// <summary>One node of a model: its transform, what it draws, and the joints of its skin.</summary>
internal sealed class ModelNode(string name, Vector3 position, Quaternion rotation, Vector3 scale)
{
    public string Name => name;
    public Vector3 Position => position;
    public Quaternion Rotation => rotation;
    public Vector3 Scale => scale;
    public List<ModelNode> Children { get; } = new();
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = [];
    public List<ModelNode>? Joints { get; set; }
}
