/*
 * Checks where sprites land on screen, in what order they draw and what keeps them from drawing.
 * The tests build nodes and a camera in a 1280 × 720 scene, let the scene produce its draw list,
 * and compare the quads read back from it with pixel positions, texture coordinates and texture
 * names. The camera helper fixes the scale at 100 pixels a world unit, and the expected numbers
 * depend on that. The last test sends a renderer through a template and a node copy before
 * drawing.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    private readonly UIScene scene = new(1280, 720);

    public void Dispose()
    {
        // The resolver is static, so one left behind would answer for templates parsed by later
        // tests.
        NodeTemplate.AssetResolver = null;
        scene.Dispose();
    }

    /// <summary>An orthographic camera at z = -10 showing 100 pixels a world unit, world (0, 0) at the screen centre.</summary>
    private static Camera MakeCamera(string name = "camera", int cullingMask = -1, float depth = 0f)
    {
        var camera = new Node(name) { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = true;
        // This is half the visible height: 2 × 3.6 = 7.2 units over 720 pixels gives 100 pixels a
        // unit.
        camera.orthographicSize = 3.6f;
        // The default mask of -1 has all bits set, so the camera sees all layers.
        camera.cullingMask = cullingMask;
        camera.depth = depth;
        return camera;
    }

    private static SpriteRenderer Add(Node node, Sprite sprite, int sortingOrder = 0)
    {
        var r = node.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = sortingOrder;
        return r;
    }

    /// <summary>
    /// The texture's name identifies the quad later, when a test reads the draw order back.
    /// </summary>
    private static Sprite Named(string name) => Sprite.Create(new Texture(2, 2) { name = name });

    // A 200 × 100 texture; the sprite is its (40, 20, 100, 50) part at 50 pixels a unit: 2 × 1 world units.
    [Theory]
    [InlineData(false, false, 690, 560, 0.2f, 0.2f)]
    [InlineData(true, false, 590, 560, 0.7f, 0.2f)]
    [InlineData(false, true, 690, 460, 0.2f, 0.7f)]
    [InlineData(true, true, 590, 460, 0.7f, 0.7f)]
    public void The_sprite_rectangle_is_placed_by_its_pivot_at_the_node_and_flips_about_the_pivot(
        bool flipX, bool flipY, float x, float y, float u, float v)
    {
        MakeCamera();
        var texture = new Texture(200, 100);
        // The pivot lies 0.25 × 2 = 0.5 units from the left edge, on the bottom edge. With the
        // node at (1, 2) the lower-left corner is at world (0.5, 2), pixel (640 + 50, 360 + 200) =
        // (690, 560). Flipped in x, the sprite reaches 1.5 units to the left instead, to -0.5 or
        // pixel 590; flipped in y, it hangs down to 1, pixel 460.
        var sprite = new Sprite(texture, new Rect(40, 20, 100, 50), new Vector2(0.25f, 0f), pixelsPerUnit: 50f);
        var renderer = Add(new Node("hero") { localPosition = new Vector3(1, 2, 0) }, sprite);
        renderer.flipX = flipX;
        renderer.flipY = flipY;

        var quad = Assert.Single(scene.Quads());

        Assert.Same(texture, quad.Texture);
        Assert.Equal(new Rect(x, y, 200, 100), UIScene.Bounds(quad.Corners));
        // The screen's lower-left corner shows this point of the texture.
        Assert.Equal(new Vector2(x, y), Round(quad.Corners.A));
        // Unflipped, the corner shows 40 / 200 = 0.2 and 20 / 100 = 0.2. A flip brings the
        // opposite edge there, 0.2 + 0.5 = 0.7.
        Assert.Equal(new Vector2(u, v), Round(quad.UV.A));
        // Flipping swaps corners but keeps to the same part of the texture.
        Assert.Equal(new Rect(0.2f, 0.2f, 0.5f, 0.5f), UIScene.Bounds(quad.UV));
    }

    [Fact]
    public void The_quad_follows_the_world_transform_of_the_node()
    {
        MakeCamera();
        var parent = new Node("parent") { localPosition = new Vector3(1, 1, 0), localScale = new Vector3(2, 2, 2) };
        // The parent's scale doubles the offset of 0.5, so the child sits at world (1 + 1, 1),
        // pixel (840, 460).
        var node = new Node("child", parent) { localPosition = new Vector3(0.5f, 0, 0), localEulerAngles = new Vector3(0, 0, 90) };
        Add(node, Sprite.Create(new Texture(100, 100)));

        var quad = Assert.Single(scene.Quads());

        // 1 × 1 unit scaled to 2 × 2 around world (2, 1); turned a quarter left, its lower-left corner is now lower-right.
        Assert.Equal(new Rect(740, 360, 200, 200), UIScene.Bounds(quad.Corners));
        Assert.Equal(new Vector2(940, 360), Round(quad.Corners.A));
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_hierarchy_order_for_the_cameras_that_see_their_layer()
    {
        // The two masks split the layers: this camera sees all but layer 3, the next one nothing
        // else. Its greater depth makes it draw second, so "effect" comes last although its
        // sorting order 0 is below the 5 of "front".
        MakeCamera("world", cullingMask: ~(1 << 3));
        MakeCamera("effects", cullingMask: 1 << 3, depth: 1);
        var a = new Node("a");
        Add(a, Named("a"));
        Add(new Node("b", a), Named("a/b"));
        Add(new Node("c"), Named("c"), sortingOrder: -1);
        Add(new Node("effect") { layer = 3 }, Named("effect"));
        Add(new Node("front"), Named("front"), sortingOrder: 5).color = new Color(1, 1, 1, 0.5f);
        var first = new Node("first");
        Add(first, Named("first"));
        // Created after "a" but moved before it among the roots: with equal sorting orders the
        // place in the hierarchy decides, not the age.
        first.SetAsFirstSibling();
        // From here on come four ways to draw nothing: zero alpha, a disabled renderer, an
        // inactive node and no sprite.
        Add(new Node("transparent"), Named("transparent")).color = new Color(1, 1, 1, 0f);
        Add(new Node("disabled"), Named("disabled")).enabled = false;
        var hidden = new Node("hidden");
        Add(hidden, Named("hidden"));
        hidden.SetActive(false);
        Add(new Node("empty"), Named("empty")).sprite = null;

        var quads = scene.Quads();

        Assert.Equal(["c", "first", "a", "a/b", "front", "effect"], quads.Select(q => q.Texture!.name));
        Assert.Equal(0.5f, quads[4].Color.a, 2); // vertex colours are 8-bit
    }

    [Fact]
    public void Sprites_draw_over_the_cameras_clear_under_its_canvases_and_not_outside_its_clip_range()
    {
        var camera = MakeCamera();
        var canvas = new Node("canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        UIScene.Stretch(new Node("panel", canvas.node)).node.AddComponent<Image>().color = new Color(0, 1, 0);
        Add(new Node("seen"), Named("seen"));
        // The camera stands at z = -10 and sees the node at 0, so -20 is 10 units behind it.
        Add(new Node("behind") { localPosition = new Vector3(0, 0, -20) }, Named("behind"));
        // Measured from the camera this is the far distance plus 10, just beyond the clip range.
        Add(new Node("too far") { localPosition = new Vector3(0, 0, camera.farClipPlane) }, Named("too far"));

        var list = scene.Draw();
        var quads = UIScene.QuadsOf(list);

        Assert.Equal([DrawStepKind.Clear, DrawStepKind.Clear, DrawStepKind.Batch, DrawStepKind.Batch], UIScene.Kinds(list));
        // The panel has no texture name, hence the null; its place after "seen" shows the canvas
        // drawing over the sprites.
        Assert.Equal(["seen", null], quads.Select(q => q.Texture?.name));
        Assert.Equal(new Color(0, 1, 0), quads[1].Color);
    }

    [Fact]
    public void The_renderer_survives_a_template_and_a_copy_of_its_node()
    {
        var sprite = Named("hero");
        // Answers for this one asset and gives null for others, so the sprite below can only come
        // from the reference in the template.
        NodeTemplate.AssetResolver = (bundle, asset, type) => (bundle, asset) == ("art", "hero") ? sprite : null;
        var template = NodeTemplate.Parse("t", Encoding.UTF8.GetBytes("""
            { "name": "hero", "components": [ { "type": "SpriteRenderer", "fields": {
                "sprite": { "bundle": "art", "asset": "hero" }, "color": [1, 0, 0, 0.5],
                "flipX": true, "flipY": true, "sortingOrder": 7 } } ] }
            """));

        var built = template.Instantiate(null);
        // Copies the built node rather than instantiating again, so the fields pass through the
        // copier as well.
        var copy = NodeCopier.Copy(built, null);

        foreach (var node in new[] { built, copy })
        {
            var r = node.GetComponent<SpriteRenderer>()!;
            Assert.Same(sprite, r.sprite);
            Assert.Equal((new Color(1, 0, 0, 0.5f), true, true, 7), (r.color, r.flipX, r.flipY, r.sortingOrder));
        }
        MakeCamera();
        // Built node and copy both stand in the scene, and each gives one quad.
        Assert.Equal(2, scene.Quads().Count);
    }

    /// <summary>
    /// Rotations and scales leave small float errors, which two decimals hide from the exact
    /// comparisons.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
