/*
 * Parses the bytes with SharpGLTF and converts one scene, the default or else the first, into a
 * ModelAsset. Decode drives a Reader made for that single call, in a fixed order: Node walks the
 * tree and records nodes, paths and skins, BindSkins resolves joints from those records, and Clip
 * uses the paths for animations. Meshes and materials are converted on first use and cached by
 * their source object, so nodes that share one share the result. Positions, normals, rotations and
 * bind matrices get the same z flip, which keeps them consistent with each other.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shaders;
using SharpGLTF.Schema2;
using EngineMesh = Engine.Rendering.Meshes.Mesh;
using EngineMaterial = Engine.Assets.Material;
using EngineTexture = Engine.Assets.Texture;

namespace Engine.Rendering.Models;

/// <summary>
/// Reads a glTF binary (.glb) into a model: node tree, triangle meshes (one sub-mesh a primitive), base colours
/// and colour textures as lit materials, skins. glTF is right-handed with +z towards the viewer; the engine
/// looks along +z, so z is mirrored on the way in. Bad files throw <see cref="InvalidDataException"/> naming the asset.
/// </summary>
public static partial class GlbCodec
{
    public static ModelAsset Decode(string name, byte[] glb)
    {
        ModelRoot model;
        try { model = ModelRoot.ReadGLB(new MemoryStream(glb, writable: false), new ReadSettings()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Model '{name}' is not a readable glTF binary ({glb.Length} bytes): {e.Message}", e);
        }
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new InvalidDataException($"Model '{name}' has no scene");
        var reader = new Reader(name);
        try
        {
            // ToList forces the walk to happen here; left lazy, the node and path tables would
            // still be empty when the next two steps read them.
            var roots = scene.VisualChildren.Select(n => reader.Node(n, "")).ToList();
            reader.BindSkins();
            var clips = model.LogicalAnimations.Select(reader.Clip).ToList();
            return new ModelAsset(name, roots) { clips = clips };
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // The reader's own InvalidDataExceptions already name the model, so the filter lets
            // them pass unwrapped.
            throw new InvalidDataException($"Model '{name}' has data that cannot be read: {e.Message}", e);
        }
    }

    private sealed partial class Reader(string asset)
    {
        private readonly Dictionary<Node, ModelNode> nodes = new();
        private readonly Dictionary<SharpGLTF.Schema2.Mesh, (EngineMesh, EngineMaterial[])> meshes = new();
        private readonly Dictionary<SharpGLTF.Schema2.Material, EngineMaterial> materials = new();
        /// <summary>
        /// Nodes whose skin waits for BindSkins, because a joint may be reached later in the walk
        /// than the node that uses it.
        /// </summary>
        private readonly List<(ModelNode node, Skin skin)> skins = new();

        private readonly Dictionary<Node, string> paths = new();

        public ModelNode Node(Node source, string parentPath)
        {
            Matrix4x4.Decompose(source.LocalMatrix, out var scale, out var rotation, out var position);
            // The rotation negates x and y only, the same signs the animation curves use, so a
            // clip's keys and the rest pose agree.
            var node = new ModelNode(source.Name ?? $"node {source.LogicalIndex}",
                Mirror(position), new Quaternion(-rotation.X, -rotation.Y, rotation.Z, rotation.W), scale);
            nodes[source] = node;
            // A root named Body with a child Arm gives the paths Body and Body/Arm, with no
            // leading slash.
            string path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
            paths[source] = path;
            if (source.Mesh is { } mesh) (node.Mesh, node.Materials) = Mesh(mesh, source.Skin);
            if (source.Skin is { } skin) skins.Add((node, skin));
            foreach (var child in source.VisualChildren) node.Children.Add(Node(child, path));
            return node;
        }

        public void BindSkins()
        {
            foreach (var (node, skin) in skins)
            {
                // The list keeps the skin's joint order, which the bone indices and bind poses
                // also follow. A joint outside the walked scene is replaced by the skinned node
                // itself, so later entries do not shift.
                node.Joints = Enumerable.Range(0, skin.JointsCount).Select(i => nodes.GetValueOrDefault(skin.GetJoint(i).Joint) ?? node).ToList();
            }
        }

        /// <summary>
        /// Merges the source's triangle primitives into one set of vertex and index arrays. Absent
        /// attributes are filled with defaults so that the per-vertex lists stay the same length
        /// and one index addresses them all.
        /// </summary>
        private (EngineMesh, EngineMaterial[]) Mesh(SharpGLTF.Schema2.Mesh source, Skin? skin)
        {
            if (meshes.TryGetValue(source, out var known)) return known;
            var mesh = new EngineMesh { name = source.Name ?? $"{asset} mesh {source.LogicalIndex}" };
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var indices = new List<int>();
            var joints = new List<(int, int, int, int)>();
            var weights = new List<Vector4>();
            var used = new List<EngineMaterial>();
            foreach (var prim in source.Primitives)
            {
                // Skipped before anything is appended, so sub-mesh i and material i still belong
                // together.
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array()
                    ?? throw new InvalidDataException($"Model '{asset}': a primitive of mesh '{mesh.name}' has no positions");
                int first = positions.Count;
                positions.AddRange(pos.Select(Mirror));
                var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                normals.AddRange(nrm is null ? Enumerable.Repeat(Vector3.UnitY, pos.Count) : nrm.Select(Mirror));
                var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                // glTF's texture rows start at the top; the engine's UVs at the bottom.
                uvs.AddRange(uv is null ? Enumerable.Repeat(Vector2.Zero, pos.Count) : uv.Select(t => new Vector2(t.X, 1f - t.Y)));
                var j = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var w = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                for (int i = 0; i < pos.Count; i++)
                {
                    joints.Add(j is null ? default : ((int)j[i].X, (int)j[i].Y, (int)j[i].Z, (int)j[i].W));
                    weights.Add(w is null ? new Vector4(1, 0, 0, 0) : w[i]);
                }
                int start = indices.Count;
                var tri = prim.GetIndices();
                foreach (var index in tri)
                {
                    // Indices count from the primitive's own first vertex, so they are checked
                    // against its count before the shift: with 24 vertices already stored, index 5
                    // becomes 29. An index that is too large could otherwise land in another
                    // primitive's vertices.
                    if (index >= pos.Count) throw new InvalidDataException($"Model '{asset}': mesh '{mesh.name}' names vertex {index} of {pos.Count}");
                    indices.Add(first + (int)index);
                }
                mesh.subMeshes.Add((start, indices.Count - start));
                used.Add(Material(prim.Material));
            }
            mesh.vertices = positions.ToArray();
            mesh.normals = normals.ToArray();
            mesh.uv = uvs.ToArray();
            mesh.triangles = indices.ToArray();
            if (skin is not null)
            {
                mesh.boneIndices = joints.ToArray();
                mesh.boneWeights = weights.ToArray();
                mesh.bindposes = Enumerable.Range(0, skin.JointsCount).Select(i => Mirror(skin.GetJoint(i).InverseBindMatrix)).ToArray();
            }
            return meshes[source] = (mesh, used.ToArray());
        }

        private EngineMaterial Material(SharpGLTF.Schema2.Material? source)
        {
            if (source is null) return MeshRenderer.DefaultLitMaterial;
            if (materials.TryGetValue(source, out var known)) return known;
            var material = new EngineMaterial(BuiltInShaders.LitName) { name = source.Name ?? $"{asset} material {source.LogicalIndex}" };
            if (source.FindChannel("BaseColor") is { } channel)
            {
                var c = channel.Color;
                material.SetColor("_Color", new Mathematics.Color(c.X, c.Y, c.Z, c.W));
                // A missing or empty image leaves the texture unset but keeps the colour. The
                // bytes are decoded per material, so two materials with one image get a texture
                // each.
                if (channel.Texture?.PrimaryImage?.Content.Content is { Length: > 0 } image)
                    material.SetTexture("_MainTex", EngineTexture.Decode(image.ToArray(), $"{material.name} base colour"));
            }
            return materials[source] = material;
        }
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    // Mirroring z on both sides of a transform: S M S with S = diag(1, 1, -1, 1).
    private static Matrix4x4 Mirror(Matrix4x4 m)
    {
        // S is its own inverse, so a mirrored row vector vS times SMS equals vMS, the mirror of
        // the unmirrored result. A translation of 5 along z becomes -5, while M33 is negated twice
        // and stays.
        var s = Matrix4x4.CreateScale(1, 1, -1);
        return s * m * s;
    }
}
