/*
 * Tests a guide mask that covers the screen and leaves a rectangular hole over a target button.
 * SetTargetObj chooses the target and sizes the decorations, and RefreshView brings the hole up to
 * date. Draw then builds the frame so that the mesh can be inspected. Taps sent through the host
 * show whether the mask blocks them: the target's click counter rises only when a tap gets through
 * the hole.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.Widgets;

public sealed class HollowOutMaskTests : IDisposable
{
    private readonly WidgetScene scene = new();
    private readonly HollowOutMask mask;
    private readonly UIRect effect, circle;
    private readonly ButtonEx target;
    private int clicks;

    // A full-screen mask over a 200 × 120 button at (300, 100) from the centre.
    public HollowOutMaskTests()
    {
        var buttonNode = WidgetScene.Add(scene.Canvas, "next", new Vector2(200, 120), new Vector2(300, 100));
        buttonNode.AddComponent<Image>();
        target = buttonNode.AddComponent<ButtonEx>();
        target.onExClick.AddListener(() => clicks++);
        // Added after the button, so the mask lies above it and is asked about a touch first.
        var maskNode = WidgetScene.Add(scene.Canvas, "guide", new Vector2(1280, 720));
        mask = maskNode.AddComponent<HollowOutMask>();
        mask.color = new Engine.Mathematics.Color(0, 0, 0, 0.6f);
        effect = WidgetScene.Add(maskNode, "effect", new Vector2(10, 10)).GetComponent<UIRect>()!;
        circle = WidgetScene.Add(maskNode, "circle", new Vector2(10, 10)).GetComponent<UIRect>()!;
        (mask._rectholleffect, mask._recthollcircle) = (effect, circle);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The centre of the button on screen: (640, 360) plus its offset of (300, 100).
    /// </summary>
    private static readonly Vector2 OnTarget = new(940, 460);

    /// <summary>
    /// The canvases are updated before the frame is built, so the mask's mesh reflects the latest
    /// changes when a test reads it.
    /// </summary>
    private DrawList Draw()
    {
        Canvas.ForceUpdateCanvases();
        return FrameBuilder.Build(scene.Host.Loop);
    }

    private void Open()
    {
        mask.SetTargetObj(target.node.GetComponent<UIRect>());
        mask.RefreshView();
    }

    [Fact]
    public void Before_a_target_the_mask_covers_everything_and_catches_every_tap()
    {
        Draw();
        // Four vertices are one plain rectangle without a hole.
        Assert.Equal(4, mask.Mesh.currentVertCount);
        scene.Host.Tap(OnTarget);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_hole_over_the_target_is_a_frame_of_eight_vertices_that_lets_taps_through_only_while_strike_is_on()
    {
        Open();
        Draw();
        var v = mask.Mesh.Vertices.ToArray();
        Assert.Equal(8, v.Length);
        // The frame has four sides of two triangles each: 4 × 2 × 3 = 24 indices.
        Assert.Equal(24, mask.Mesh.currentIndexCount);
        Assert.Equal(new Vector3(-640, 360, 0), v[0].position);
        // The hole follows the button's edges: 300 ± 100 across and 100 ± 60 up. Its top left
        // corner is (200, 160), and the bottom right one (400, 40) is vertex 6.
        Assert.Equal(new Vector3(200, 160, 0), v[4].position);
        Assert.Equal(new Vector3(400, 40, 0), v[6].position);
        Assert.Equal(new Vector2(300, 100), new Vector2(effect.node.localPosition.X, effect.node.localPosition.Y));

        scene.Host.Tap(OnTarget);
        Assert.Equal(1, clicks);
        scene.Host.Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks);

        // The hole stays where it is, but the mask now catches touches there too.
        mask.SetStrike(false);
        scene.Host.Tap(OnTarget);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The factor depends on the target's size: the small target is enlarged 1.5 times (80 to 120),
    /// the large one 1.2 times (200 to 240). The effect rectangle takes the target's own size.
    /// </summary>
    [Theory]
    [InlineData(80, 40, 120, 60)]
    [InlineData(200, 120, 240, 144)]
    public void The_circle_decoration_is_drawn_larger_than_the_target(float w, float h, float cw, float ch)
    {
        target.node.GetComponent<UIRect>()!.sizeDelta = new Vector2(w, h);
        mask.SetTargetObj(target.node.GetComponent<UIRect>());

        Assert.Equal(cw, circle.sizeDelta.X, 3);
        Assert.Equal(ch, circle.sizeDelta.Y, 3);
        Assert.Equal(new Vector2(w, h), effect.sizeDelta);
    }

    [Fact]
    public void A_target_whose_polygon_misses_the_touch_blocks_it_even_inside_the_hole()
    {
        Open();
        // A tiny triangle in the lower left corner of the button, far from its centre, where the
        // tap lands.
        target.node.AddComponent<PolygonCollider2D>().points = [new(-100, -60), new(-90, -60), new(-100, -50)];
        target.node.GetComponent<Image>()!.enabled = false;
        target.node.AddComponent<UIPolygon>();
        scene.Host.Step();

        scene.Host.Tap(OnTarget);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Refreshing_an_unchanged_hole_redraws_nothing_and_a_destroyed_target_closes_it()
    {
        Open();
        // This first draw uses up the rebuild caused by opening the hole; without it the count
        // below would not be zero.
        Draw();
        mask.RefreshView();
        Assert.Equal(0, Draw().MeshRebuilds);

        EngineObject.DestroyImmediate(target.node);
        // The refresh is what notices that the target is gone and returns the mask to a full
        // rectangle.
        mask.RefreshView();
        Draw();
        Assert.Equal(4, mask.Mesh.currentVertCount);
    }
}
