/*
 * Covers tiled and radially filled images, and the two masks that limit where children are drawn
 * or hit. The tiling test compares quads in screen space, while the radial test reads the image's
 * own mesh, whose coordinates are relative to its centre. The mask tests tap a button at a point
 * outside the masking shape, once with the mask enabled and once with it disabled. Triangles, Area
 * and Inside turn a mesh into something that can be measured without fixing how it is split up.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTypeAndMaskTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Canvas canvas;

    public ImageTypeAndMaskTests() => canvas = scene.OverlayCanvas();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_tiled_image_repeats_its_sprite_at_its_size_and_cuts_the_last_tiles()
    {
        var image = UIScene.Add<Image>(canvas.node, "tiles", new Vector2(100, 50));
        image.sprite = Sprite.Create(new Texture(40, 40));
        image.type = ImageType.Tiled;

        var quads = scene.Quads();

        // Three columns (40, 40, 20) by two rows (40, 10) cover 100 × 50.
        Assert.Equal(6, quads.Count);
        Assert.Equal(new Rect(590, 335, 40, 40), UIScene.Bounds(quads[0].Corners));
        // The last tile is the upper-right one, at 590 + 80 and 335 + 40; its UV shrinks to 20 /
        // 40 and 10 / 40 so that the picture is cut, not squashed.
        Assert.Equal(new Rect(670, 375, 20, 10), UIScene.Bounds(quads[^1].Corners));
        Assert.Equal(new Rect(0, 0, 0.5f, 0.25f), UIScene.Bounds(quads[^1].UV));
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 2500f, -25f, -25f)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 2500f, 25f, -25f)]
    [InlineData(FillMethod.Radial360, 2, true, 0.5f, 5000f, 25f, 0f)]
    [InlineData(FillMethod.Radial360, 1, true, 1f, 10000f, 0f, 40f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 5000f, -25f, 10f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 5000f, -10f, 40f)]
    [InlineData(FillMethod.Radial90, 2, false, 0.5f, 5000f, 10f, 40f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle_on_the_side_it_sweeps(
        FillMethod method, int origin, bool clockwise, float amount, float area, float insideX, float insideY)
    {
        var image = UIScene.Add<Image>(canvas.node, "dial", new Vector2(100, 100));
        (image.type, image.fillMethod, image.fillOrigin, image.fillClockwise, image.fillAmount) = (ImageType.Filled, method, origin, clockwise, amount);
        // Drawing comes first because the mesh read below has to reflect the fill settings just
        // made.
        scene.Draw();

        var triangles = Triangles(image.Mesh).ToList();

        // The full square is 10000, so a fill of 0.25 must cover 2500. Summing areas also catches
        // overlapping triangles, which a point test would miss.
        Assert.Equal(area, triangles.Sum(t => Area(t)), 1);
        Assert.Contains(triangles, t => Inside(t, new Vector2(insideX, insideY)));
        // The area alone cannot tell one side from the other, so the point mirrored through the
        // centre must stay uncovered. A full fill covers both points and is exempted by the amount
        // test.
        Assert.DoesNotContain(triangles, t => Inside(t, new Vector2(-insideX, -insideY)) && amount < 1f);
    }

    [Fact]
    public void A_clip_mask_disabled_at_run_time_stops_clipping_and_filtering_hits()
    {
        var viewport = UIScene.Add<Image>(canvas.node, "viewport", new Vector2(200, 100));
        var mask = viewport.node.AddComponent<RectMask>();
        // The button spans y 210 to 310, directly under the viewport's 310 to 410, so the mask
        // hides it completely.
        var button = UIScene.Add<Button>(viewport.node, "below", new Vector2(200, 100), new Vector2(0, -100));
        button.node.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Host.Tap(new Vector2(640, 260));
        Assert.Equal(0, clicks);
        // The first item is left out while the mask is on; after the mask is disabled, it is
        // checked with the rest.
        Assert.All(scene.Draw().Items.Skip(1), item => Assert.NotNull(item.State.Clip.Scissor));

        mask.enabled = false;
        scene.Host.Tap(new Vector2(640, 260));
        Assert.Equal(1, clicks);
        Assert.All(scene.Draw().Items, item => Assert.Null(item.State.Clip.Scissor));
    }

    [Fact]
    public void A_stencil_mask_filters_hits_to_its_graphic_while_enabled()
    {
        var shape = UIScene.Add<Image>(canvas.node, "shape", new Vector2(100, 100));
        var mask = shape.node.AddComponent<Mask>();
        // The button reaches from x 440 to 840 but the shape only from 590 to 690, so x 800 is on
        // the button and outside the shape.
        var inside = UIScene.Add<Button>(shape.node, "wide", new Vector2(400, 50));
        inside.node.AddComponent<Image>();
        int clicks = 0;
        inside.onClick.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Host.Tap(new Vector2(800, 360));
        mask.enabled = false;
        scene.Host.Tap(new Vector2(800, 360));

        // A single click from two identical taps: the enabled mask has to swallow one of them.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Reads the indices in threes and drops z, giving flat triangles in the image's local space.
    /// </summary>
    private static IEnumerable<(Vector2 a, Vector2 b, Vector2 c)> Triangles(VertexHelper vh)
    {
        var v = vh.Vertices.ToArray();
        var idx = vh.Indices.ToArray();
        var list = new List<(Vector2, Vector2, Vector2)>();
        Vector2 P(int i) => new(v[i].position.X, v[i].position.Y);
        for (int i = 0; i + 2 < idx.Length; i += 3) list.Add((P(idx[i]), P(idx[i + 1]), P(idx[i + 2])));
        return list;
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding irrelevant.
    /// </summary>
    private static float Area((Vector2 a, Vector2 b, Vector2 c) t) =>
        MathF.Abs((t.b.X - t.a.X) * (t.c.Y - t.a.Y) - (t.c.X - t.a.X) * (t.b.Y - t.a.Y)) / 2f;

    /// <summary>
    /// The point is inside when it is not on opposite sides of two edges. This works for either
    /// winding, and a point exactly on an edge counts as inside because its zero is neither sign.
    /// </summary>
    private static bool Inside((Vector2 a, Vector2 b, Vector2 c) t, Vector2 p)
    {
        float D(Vector2 u, Vector2 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Y) - (w.X - u.X) * (v.Y - u.Y);
        float d1 = D(t.a, t.b, p), d2 = D(t.b, t.c, p), d3 = D(t.c, t.a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
