/*
 * Plays animation data on a headless host and checks the values that land on nodes, sprites and
 * materials. The clips come from a glTF model built in memory, from a sample model whose clips a
 * bundled controller names, and from a JSON clip in a bundle. Each test decodes its assets,
 * attaches a player component to a node and then runs frames of 0.25 s, so the expected values are
 * interpolations at a known time.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering.Models;
using SharpGLTF.Schema2;

namespace Engine.Tests.Animation;

public class ModelClipTests
{
    // A model with a root and an arm: "swing" moves the arm along glTF's +z and turns it about y.
    private static byte[] Glb()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(0);
        var root = scene.CreateNode("body");
        var arm = root.CreateNode("arm");
        var swing = model.CreateAnimation("swing");
        // Both channels end at 2 s, which gives the clip its length. The three components differ,
        // so a swapped or wrongly mirrored axis shows up in the position check.
        swing.CreateTranslationChannel(arm, new Dictionary<float, Vector3> { [0f] = Vector3.Zero, [2f] = new Vector3(1, 2, 4) });
        swing.CreateRotationChannel(arm, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity,
            [2f] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
        });
        var ms = new MemoryStream();
        model.WriteGLB(ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_models_animations_come_as_clips_of_its_built_nodes_and_play_on_an_animator()
    {
        using var host = new HeadlessHost(0.25f);
        var asset = GlbCodec.Decode("figure", Glb());
        var clip = Assert.Single(asset.clips);
        Assert.Equal(("swing", 2f), (clip.name, clip.length));
        // Curve targets are paths from the instantiated top node, so the player has to sit on that
        // node for "body/arm" to resolve.
        Assert.All(clip.floatCurves, c => Assert.Equal("body/arm", c.target.path));

        var top = asset.Instantiate();
        var legacy = top.AddComponent<ClipAnimation>();
        legacy.clip = clip;
        host.RunFrames(4);                       // 1 s of 2: half-way
        var arm = top.Find("body/arm")!;
        Assert.Equal(new Vector3(0.5f, 1f, -2f), arm.localPosition);    // z mirrored into the engine's space
        // Mirroring z negates the x and y parts of a quaternion, so the 90 degree turn about +y is
        // expected as (0, -sin 45°, 0, cos 45°). Slerp at 0.5 then gives the 45 degree pose due at
        // 1 s.
        var expected = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, new Quaternion(0, -MathF.Sin(MathF.PI / 4), 0, MathF.Cos(MathF.PI / 4)), 0.5f));
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.localRotation)) > 0.9999f, $"rotation {arm.localRotation}");
    }
}

public class ModelInstanceTests
{
    [Fact]
    public void A_placed_model_plays_its_own_clips_through_a_controller_of_the_same_bundle()
    {
        using var host = new HeadlessHost(0.25f);
        var figure = File.ReadAllBytes(Engine.Tests.TestFiles.Repo("samples/demo/bundles/showcase/figure.glb"));
        // Both clips name the model by its path within the bundle, so the name given to Add below
        // must match. The order matters too: "bow" is second, and the length check reads index 1.
        var controller = """
            {"clips": [{"name": "idle", "model": "figure.glb"}, {"name": "bow", "model": "figure.glb", "loop": false}],
             "layers": [{"name": "Base Layer", "states": [{"name": "idle", "clip": "idle"}, {"name": "bow", "clip": "bow"}]}]}
            """;
        var bundle = Engine.Bundles.Bundle.LoadFromMemory(new Engine.Bundles.BundleWriter()
            .Add("figure.glb", Engine.Bundles.BundleAssetKind.Model, figure)
            .Add("figure.controller.json", Engine.Bundles.BundleAssetKind.AnimatorController, System.Text.Encoding.UTF8.GetBytes(controller))
            .ToArray())!;

        var node = new Engine.Scene.Node("hero");
        node.AddComponent<ModelInstance>().model = (ModelAsset)bundle.LoadAsset("figure.glb")!;
        var animator = node.AddComponent<Animator>();
        animator.runtimeAnimatorController = (Engine.Assets.AnimatorController)bundle.LoadAsset("figure.controller.json")!;
        Assert.Equal(1.8f, animator.runtimeAnimatorController!.animationClips[1].motion!.length, 3);

        animator.Play("bow");
        host.RunFrames(3);                       // 0.75 s: bent 50 degrees (towards -z once mirrored)
        var chest = node.Find("figure/hips/chest")!;
        float x = chest.localEulerAngles.X;
        // Euler angles may come back in the range 0 to 360, where a bend of 50 degrees the other
        // way reads as 310. Folding gives 360 - 310 = 50, so the check ignores the direction.
        Assert.InRange(x > 180f ? 360f - x : x, 45f, 55f);
        Assert.True(animator.animatedPropertyCount > 0);
    }
}

public class ClipTargetTests
{
    [Fact]
    public void A_bundled_clip_swaps_sprites_and_fades_material_properties_on_the_components_own_copies()
    {
        using var host = new HeadlessHost(0.25f);
        var bundle = Engine.Bundles.Bundle.LoadFromMemory(new Engine.Bundles.BundleWriter()
            .Add("icons.png", Engine.Bundles.BundleAssetKind.Texture, Engine.Tests.Bundles.Fixtures.Png(64, 32))
            .Add("a.sprite.json", Engine.Bundles.BundleAssetKind.Sprite, Engine.Tests.Bundles.Fixtures.Utf8("""{"texture": "icons.png", "rect": [0, 0, 32, 32]}"""))
            .Add("b.sprite.json", Engine.Bundles.BundleAssetKind.Sprite, Engine.Tests.Bundles.Fixtures.Utf8("""{"texture": "icons.png", "rect": [32, 0, 32, 32]}"""))
            .Add("blink.anim.json", Engine.Bundles.BundleAssetKind.AnimationClip, Engine.Tests.Bundles.Fixtures.Utf8("""
                {"wrap": "once", "length": 1,
                 "objects": [{"component": "Image", "property": "sprite", "keys": [[0, "a.sprite.json"], [0.5, "b.sprite.json"]]}],
                 "curves": [{"component": "Image", "property": "material._Glow", "keys": [[0, 0], [1, 2]]},
                            {"component": "Image", "property": "material._Color.g", "keys": [[0, 1], [1, 0]]},
                            {"path": "body", "component": "MeshRenderer", "property": "material._Color.a", "keys": [[0, 1], [1, 0]]}]}
                """))
            .ToArray())!;

        var node = new Engine.Scene.Node("icon");
        var image = node.AddComponent<Engine.UI.Image>();
        // One material is given to both the image and the mesh renderer, so a write to the shared
        // object by either would be seen in the final check.
        var shared = new Engine.Assets.Material("UI/Default");
        image.material = shared;
        var body = new Engine.Scene.Node("body", node).AddComponent<MeshRenderer>();
        body.materials = [shared];
        var anim = node.AddComponent<ClipAnimation>();
        anim.clip = (AnimationClip)bundle.LoadAsset("blink.anim.json")!;

        host.RunFrames(2);                       // 0.5 s: the second sprite, half-way through both fades
        Assert.Equal("b", image.sprite!.name);
        Assert.Equal(1f, image.material!.GetFloat("_Glow"), 3);
        Assert.Equal(0.5f, image.material.GetColor("_Color").g, 3);   // both curves on one copy
        Assert.Equal(0.5f, body.materials[0].GetColor("_Color").a, 3);
        Assert.NotSame(shared, image.material);
        // The image's curve would have raised _Glow to 1 and the renderer's would have lowered
        // alpha to 0.5, so these two values cover both components.
        Assert.Equal((0f, 1f), (shared.GetFloat("_Glow"), shared.GetColor("_Color").a));
    }
}
