/*
 * Checks how the renderer turns a scene into an ordered list of draw steps, without looking at
 * pixels. Each test builds nodes under a canvas or camera, calls scene.Draw() and inspects the
 * batches, items or steps that come back. Batches show what was merged, while items keep the
 * graphic they came from and so show the clip and stencil state of each. Expected positions are in
 * pixels on a 1280 by 720 screen, whose centre (640, 360) is where graphics sit by default.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class BatchingTests : RenderingTest
{
    private readonly Texture a = new(4, 4) { name = "a" }, b = new(4, 4) { name = "b" };

    /// <summary>
    /// A size left out becomes 10 by 10. An explicit zero size equals the default too, so it cannot
    /// be asked for here.
    /// </summary>
    private RawImage Add(Node parent, string name, Texture? texture, Vector2 size = default, Vector2 position = default)
    {
        var raw = UIScene.Add<RawImage>(parent, name, size == default ? new Vector2(10, 10) : size, position);
        raw.texture = texture;
        return raw;
    }

    /// <summary>
    /// In the expected text each entry is a texture name and a number of quads, so "-1" is one quad
    /// without a texture, not a negative number. In "aabba" the last a stays apart from the first
    /// two: merging across b would change the drawing order.
    /// </summary>
    [Theory]
    [InlineData("aaaa", "a4")]
    [InlineData("aabba", "a2 b2 a1")]
    [InlineData("abab", "a1 b1 a1 b1")]
    [InlineData("a-a", "a1 -1 a1")]
    public void Consecutive_draws_of_one_state_merge_and_a_change_of_state_splits(string textures, string expected)
    {
        var canvas = scene.OverlayCanvas();
        int i = 0;
        foreach (char t in textures) Add(canvas.node, $"g{i++}", t switch { 'a' => a, 'b' => b, _ => null });

        var batches = scene.Draw().BatchesInOrder.ToList();

        // A quad is two triangles, six indices, so dividing by 6 gives the number of quads in the
        // batch.
        Assert.Equal(expected, string.Join(' ', batches.Select(x => $"{x.State.Texture?.name ?? "-"}{x.IndexCount / 6}")));
    }

    /// <summary>
    /// Builds one mesh that changes texture midway: the first quad uses mainTexture, and SetTexture
    /// applies to the quad added after it.
    /// </summary>
    private sealed class TwoPages : Graphic
    {
        public Texture? first, second;

        public override Texture? mainTexture => first;

        protected override void OnPopulateMesh(Engine.Rendering.Meshes.VertexHelper vh)
        {
            vh.AddQuad(new Rect(0, 0, 5, 5), new Rect(0, 0, 1, 1), Color32.white);
            vh.SetTexture(second);
            vh.AddQuad(new Rect(5, 0, 5, 5), new Rect(0, 0, 1, 1), Color32.white);
        }
    }

    [Fact]
    public void A_mesh_on_two_textures_draws_each_part_with_its_own_and_merges_with_what_follows()
    {
        var canvas = scene.OverlayCanvas();
        var text = UIScene.Add<TwoPages>(canvas.node, "text", new Vector2(10, 5));
        (text.first, text.second) = (a, b);
        Add(canvas.node, "after", b);

        var batches = scene.Draw().BatchesInOrder.ToList();

        // The second half of the text and the graphic after it both use b, so they share one batch
        // of two quads even though they come from different graphics.
        Assert.Equal("a1 b2", string.Join(' ', batches.Select(x => $"{x.State.Texture?.name}{x.IndexCount / 6}")));
    }

    [Fact]
    public void A_material_splits_the_batch_and_its_properties_reach_it()
    {
        var canvas = scene.OverlayCanvas();
        var tinted = new Material("UI/Default");
        tinted.SetColor("_Color", new Color(1, 0, 0));
        tinted.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        Add(canvas.node, "plain", a);
        Add(canvas.node, "tinted", a).material = tinted;
        Add(canvas.node, "tinted too", a).material = tinted;

        var batches = scene.Draw().BatchesInOrder.ToList();

        Assert.Equal(2, batches.Count);
        Assert.Null(batches[0].State.Material);
        Assert.Same(tinted, batches[1].State.Material);
        // Two quads of six indices: graphics with the same material instance merge, while the
        // plain one stays apart despite having the same texture.
        Assert.Equal(12, batches[1].IndexCount);
        Assert.Equal(new Color(1, 0, 0), batches[1].State.Material!.GetColor("_Color"));
        Assert.Equal(new Vector4(1, 2, 3, 4), batches[1].State.Material!.GetVector("_Offset"));
    }

    [Fact]
    public void Nested_rectangle_masks_clip_to_the_intersection_of_their_rectangles()
    {
        var canvas = scene.OverlayCanvas();
        var outer = Add(canvas.node, "outer", null, new Vector2(200, 100));
        outer.node.AddComponent<RectMask>();
        var inner = Add(outer.node, "inner", null, new Vector2(100, 200), new Vector2(80, 0));
        inner.node.AddComponent<RectMask>();
        var content = Add(inner.node, "content", a);
        var after = Add(canvas.node, "after", a);

        var items = scene.Draw().Items;

        // Looks a graphic up by its source. Single also makes the test fail if the graphic was
        // drawn twice or not at all.
        Rect? Clip(Graphic g) => items.Single(i => i.Source == g).State.Clip.Scissor;
        Assert.Null(Clip(outer));
        Assert.Equal(new Rect(540, 310, 200, 100), Clip(inner));
        // The outer mask spans x 540 to 740 and y 310 to 410; the inner one, shifted by 80, spans
        // x 670 to 770 and y 260 to 460. Their overlap is 70 by 100 from (670, 310). A mask clips
        // its children and not itself, so the inner graphic has only the outer rectangle.
        Assert.Equal(new Rect(670, 310, 70, 100), Clip(content));
        Assert.Null(Clip(after));
    }

    [Fact]
    public void Nested_shaped_masks_write_the_stencil_one_level_deeper_and_take_it_back()
    {
        var canvas = scene.OverlayCanvas();
        var outer = UIScene.Add<EllipseGraphic>(canvas.node, "outer", new Vector2(200, 200));
        outer.node.AddComponent<Mask>().showMaskGraphic = false;
        var inner = Add(outer.node, "inner", b, new Vector2(100, 100));
        inner.node.AddComponent<Mask>();
        var content = Add(inner.node, "content", a);
        var sibling = Add(outer.node, "sibling", a);
        var after = Add(canvas.node, "after", a);

        var steps = scene.Draw().Items.Select(i => (((Graphic)i.Source!).node.name, i.State.Clip.StencilRef, i.State.Stencil, i.State.ColorWrite));

        // Each row is the name, the stencil level tested, the stencil change and whether colour is
        // written. A mask raises the level before its children and is drawn again after them to
        // lower it, so the sibling is back at 1 and the last graphic at 0. Without the second
        // draw, later graphics would meet a stale level. The outer mask hides its graphic, so it
        // writes no colour even when raising.
        Assert.Equal(
        [
            ("outer", 0, StencilWrite.Increment, false),
            ("inner", 1, StencilWrite.Increment, true),
            ("content", 2, StencilWrite.None, true),
            ("inner", 2, StencilWrite.Decrement, false),
            ("sibling", 1, StencilWrite.None, true),
            ("outer", 1, StencilWrite.Decrement, false),
            ("after", 0, StencilWrite.None, true),
        ], steps);
    }

    [Fact]
    public void Cameras_draw_only_the_canvases_and_sprites_of_the_layers_they_cull_in()
    {
        var camera = new Node("eye") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = true;
        // A mask with only bit 5 set lets through layer 5, so the canvas on layer 0 must be
        // missing from the items.
        camera.cullingMask = 1 << 5;
        foreach (int layer in new[] { 0, 5 })
        {
            var world = new Node($"world {layer}") { layer = layer }.AddComponent<Canvas>();
            world.renderMode = RenderMode.WorldSpace;
            Add(world.node, $"on {layer}", a, new Vector2(1, 1));
        }

        var drawn = scene.Draw().Items.Select(i => ((Graphic)i.Source!).node.name);

        Assert.Equal(["on 5"], drawn);
    }
}

/// <summary>
/// Checks the extra pass of a camera with a post-process material: draw into a texture first, then
/// copy that texture to the screen through the material.
/// </summary>
public sealed class PostProcessTests : RenderingTest
{
    [Fact]
    public void A_post_processed_camera_draws_into_its_frame_texture_then_copies_it_into_its_viewport_through_the_material()
    {
        var camera = new Node("eye") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.rect = new Rect(0.5f, 0, 0.5f, 1);
        camera.postProcess = new Material("UI/Default");
        new Node("hero").AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture(2, 2));

        var list = scene.Draw();

        // The first target and clear come before the camera's own. The second pair and the batch
        // draw the sprite into the frame texture; the last target and batch are the copy, with no
        // clear between them that would wipe the rest of the screen.
        Assert.Equal([DrawStepKind.Target, DrawStepKind.Clear, DrawStepKind.Target, DrawStepKind.Clear, DrawStepKind.Batch, DrawStepKind.Target, DrawStepKind.Batch],
            list.Steps.Select(s => s.Kind));
        var frame = list.Targets[1].Target;
        // The texture has the full screen size although the viewport covers only the right half.
        Assert.Equal((1280, 720), (frame!.width, frame.height));
        Assert.Null(list.Targets[2].Target);
        var copy = list.Batches[^1];
        Assert.Same(frame, copy.State.Texture);
        Assert.Same(camera.postProcess, copy.State.Material);
        var quad = UIScene.QuadsOf(list)[^1];
        Assert.Equal(new Rect(640, 0, 640, 720), UIScene.Bounds(quad.Corners));
        // The copy reads the same half it covers: pixels 640 to 1280 match U from 0.5 to 1, so the
        // picture is neither stretched nor shifted.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), UIScene.Bounds(quad.UV));
    }
}
