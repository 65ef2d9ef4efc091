/*
 * Checks 3D meshes from loading to drawing: a sample figure decoded from a glTF binary, skinning,
 * camera layers, light, and the merging of static parts. The tests build nodes, call scene.Draw()
 * and read the mesh steps of the result, which carry the mesh, model matrix, light and viewport. A
 * camera must exist before anything is drawn, so the tests that draw create one first.
 */
using System.Numerics;
using Engine.Bundles;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Rendering.Models;
using Engine.Scene;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

public sealed class ModelTests : RenderingTest
{
    private static byte[] Figure => File.ReadAllBytes(TestFiles.Repo("samples/demo/bundles/showcase/figure.glb"));

    [Fact]
    public void The_sample_figure_loads_from_a_bundle_as_a_skinned_mesh_on_its_joints()
    {
        // Goes through a bundle in memory, so writing, loading and decoding the model are tested
        // together.
        var bundle = new BundleWriter().Add("models/figure.glb", BundleAssetKind.Model, Figure).ToArray();

        var model = Assert.IsType<ModelAsset>(Bundle.LoadFromMemory(bundle)!.LoadAsset("models/figure.glb"));
        var figure = model.Instantiate();

        var renderer = Assert.Single(figure.GetComponentsInChildren<SkinnedMeshRenderer>());
        var mesh = renderer.mesh!;
        Assert.Equal((13 * 16, 12 * 16 * 6), (mesh.vertices.Length, mesh.triangles.Length));
        Assert.True(mesh.IsSkinned);
        Assert.Equal(["hips", "chest"], renderer.bones.Select(b => b.name));
        Assert.Equal(new Vector3(0, 1, 0), renderer.bones[1].localPosition);
        Assert.Equal(new Color(0.9f, 0.5f, 0.2f, 1f), renderer.materials[0].GetColor("_Color"));
        Assert.Equal("Lit/Default", renderer.materials[0].shaderName);
    }

    [Fact]
    public void Moving_a_joint_moves_the_vertices_it_weighs_and_leaves_the_others()
    {
        var figure = GlbCodec.Decode("figure.glb", Figure).Instantiate();
        var renderer = figure.GetComponentsInChildren<SkinnedMeshRenderer>()[0];
        MakeCamera();
        // Moves the joint after instantiating, so the mesh data stays as loaded and only the
        // skinned positions may differ from it.
        renderer.bones[1].localPosition += new Vector3(0.5f, 0, 0);

        var step = scene.Draw().Meshes.Single();

        var mesh = renderer.mesh!;
        int top = mesh.vertices.Length - 1, bottom = 0;
        // The last vertex follows the joint by the full 0.5, and vertex 0 does not move at all.
        // The mesh's own vertices serve as the rest pose.
        Assert.Equal(mesh.vertices[top] + new Vector3(0.5f, 0, 0), step.SkinnedPositions![top]);
        Assert.Equal(mesh.vertices[bottom], step.SkinnedPositions[bottom]);
        // The skinned positions already include the joints' placement, so a model matrix other
        // than identity would move them a second time.
        Assert.Equal(Matrix4x4.Identity, step.Model);
    }

    [Fact]
    public void Each_camera_draws_the_meshes_of_its_layers_lit_by_the_scenes_light()
    {
        var figure = GlbCodec.Decode("figure.glb", Figure).Instantiate();
        foreach (var n in figure.GetComponentsInChildren<SkinnedMeshRenderer>()) n.node.layer = 3;
        var sun = new Node("sun") { localEulerAngles = new Vector3(90, 0, 0) }.AddComponent<Light>();
        sun.intensity = 2f;
        MakeCamera(cullingMask: 1 << 3);
        // This mask is the complement of the first camera's. The figure is on layer 3, so a second
        // mesh step would mean that layers are ignored.
        MakeCamera(cullingMask: ~(1 << 3), depth: 1);

        var list = scene.Draw();

        var step = Assert.Single(list.Meshes);
        // White light at intensity 2 gives 2 in each channel: the intensity is multiplied into the
        // colour.
        Assert.Equal(new Vector3(2, 2, 2), step.Light.Color);
        // Turning 90 degrees about X points the forward axis straight down; the tolerance absorbs
        // the rounding of the rotation.
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), step.Light.Direction) < 1e-5f);
        Assert.Equal(new Rect(0, 0, 1280, 720), step.Viewport);
    }

    [Fact]
    public void A_mesh_whose_triangles_name_missing_vertices_is_left_out_and_logged_once()
    {
        // Three vertices allow indices 0 to 2, so the 3 is just one too many.
        var mesh = new Mesh { name = "bad", vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 3] };
        new Node("thing").AddComponent<MeshRenderer>().mesh = mesh;
        MakeCamera();

        using var log = new LogCapture();
        var first = scene.Draw();
        // The second draw is there to show that the same bad mesh does not fill the log frame
        // after frame.
        var second = scene.Draw();

        Assert.Empty(first.Meshes);
        Assert.Empty(second.Meshes);
        Assert.Single(log.Errors, e => e == "RENDER: mesh 'bad' on 'thing' is not drawn: a triangle names vertex 3 of 3");
        mesh.triangles = [0, 1, 2];
        // Comes after the new triangles are set; the mesh that was left out must then be drawn
        // again.
        mesh.UploadMeshData();
        Assert.Single(scene.Draw().Meshes);
    }

    [Fact]
    public void A_file_that_is_not_a_model_says_so()
    {
        // The bytes begin with the right four letters, so the decoder has to reject what follows
        // them and name the file in its message.
        var e = Assert.Throws<InvalidDataException>(() => GlbCodec.Decode("broken.glb", "glTF and then nothing"u8.ToArray()));
        Assert.Contains("Model 'broken.glb' is not a readable glTF binary", e.Message);
    }

    /// <summary>
    /// The default mask of -1 has each bit set and so takes in all layers.
    /// </summary>
    private static Camera MakeCamera(int cullingMask = -1, float depth = 0)
    {
        var camera = new Node("camera") { localPosition = new Vector3(0, 1, -5) }.AddComponent<Camera>();
        camera.cullingMask = cullingMask;
        camera.depth = depth;
        return camera;
    }
}

/// <summary>
/// Checks that combining a subtree gives one mesh with a part for each material, and that the
/// separate parts no longer draw.
/// </summary>
public sealed class StaticBatchingTests : RenderingTest
{
    /// <summary>
    /// Returns a new mesh on each call, so the parts share no mesh and cannot be merged merely for
    /// being the same one.
    /// </summary>
    private static Mesh Triangle() => new()
    {
        name = "triangle", vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], triangles = [0, 1, 2],
    };

    [Fact]
    public void A_subtree_becomes_one_mesh_a_material_in_the_roots_space_and_its_parts_stop_drawing()
    {
        var red = new Assets.Material("Lit/Default");
        var blue = new Assets.Material("Lit/Default");
        var root = new Node("props") { localPosition = new Vector3(10, 0, 0) };
        Node Part(string name, Vector3 at, Assets.Material material)
        {
            var part = new Node(name, root) { localPosition = at };
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = Triangle();
            r.materials = [material];
            return part;
        }
        Part("a", new Vector3(0, 0, 0), red);
        Part("b", new Vector3(5, 0, 0), blue);
        Part("c", new Vector3(0, 5, 0), red);
        new Node("camera") { localPosition = new Vector3(10, 0, -20) }.AddComponent<Camera>();
        // Three steps before combining, so the two found afterwards show that the parts themselves
        // have stopped drawing.
        Assert.Equal(3, scene.Draw().Meshes.Count);

        var combined = StaticBatching.Combine(root)!;

        var steps = scene.Draw().Meshes;
        Assert.Equal(2, steps.Count);
        Assert.All(steps, s => Assert.Same(combined.mesh, s.Mesh));
        Assert.Equal([red, blue], combined.materials);
        var mesh = combined.mesh!;
        // Each pair is a start index and a count. The red parts a and c come together as six
        // indices although b lies between them in the tree; blue b follows with three.
        Assert.Equal([(0, 6), (6, 3)], mesh.subMeshes);
        // Index 5 is the last corner of the second red triangle: c's offset of 5 plus the corner's
        // height of 1. The root's own x of 10 must not be in it.
        Assert.Equal(new Vector3(0, 6, 0), mesh.vertices[mesh.triangles[5]]); // c's top corner, in the root's space
        // Index 7 is b's second corner, at x = 5 + 1 in the root's space; the model matrix adds
        // the root's 10 to make 16.
        Assert.Equal(new Vector3(16, 0, 0), Vector3.Transform(mesh.vertices[mesh.triangles[7]], steps[1].Model));
    }
}
