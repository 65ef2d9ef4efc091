/*
 * Checks what a UI scene sends to the renderer: canvas scaling, draw order, group alpha, and the
 * clears and clip areas of cameras. Each scene test builds nodes, calls Draw or Quads on a 1920 by
 * 1080 UIScene and compares the resulting lists with numbers worked out by hand. UIScene supplies
 * the helpers for adding graphics and for turning a draw list back into quads. The scene is
 * disposed after each test.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasDrawingTests : IDisposable
{
    private readonly UIScene scene = new(1920, 1080);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The expected scales follow from a design size of 1280 by 720. A match of 0 uses the width
    /// ratio, 1 the height ratio, and values between blend them by powers, not by a plain average:
    /// for 2560 by 720 at 0.5, the square root of 2 * 1 is 1.41421, where an average would give
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(640, 720, 0.5f, 0.70711f)]
    public void The_scaler_matches_the_design_resolution_by_width_height_or_between(int w, int h, float match, float expected)
    {
        var scaler = new Node("s").AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, scaler.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void An_overlay_canvas_draws_its_graphics_scaled_in_hierarchy_order()
    {
        var canvas = scene.OverlayCanvas();
        var texture = new Texture(4, 4);
        var back = UIScene.Add<Image>(canvas.node, "back", new Vector2(100, 50), new Vector2(10, 20));
        var front = UIScene.Add<RawImage>(canvas.node, "front", new Vector2(20, 20));
        front.texture = texture;
        var child = UIScene.Add<Image>(back.node, "child", new Vector2(10, 10));
        var hidden = UIScene.Add<Image>(canvas.node, "hidden", new Vector2(10, 10));
        // An inactive node yields no quad, which is why three are expected from four graphics.
        hidden.node.SetActive(false);

        var quads = scene.Quads();

        Assert.Equal(1.5f, canvas.scaleFactor);
        Assert.Equal(3, quads.Count);
        // The scale is 1920 / 1280 = 1.5 and positions count from the screen centre (960, 540).
        // The offset (10, 20) becomes (15, 30) and the size 100 by 50 becomes 150 by 75; half the
        // size is subtracted because a Rect starts at its corner.
        Assert.Equal(new Rect(960 + 15 - 75, 540 + 30 - 37.5f, 150, 75), UIScene.Bounds(quads[0].Corners));
        // The child comes straight after its parent and before the parent's next sibling, so it is
        // quad 1 though it was added after "front". It is centred on its parent.
        Assert.Equal(new Rect(960 + 15 - 7.5f, 540 + 30 - 7.5f, 15, 15), UIScene.Bounds(quads[1].Corners));
        Assert.Equal(new Rect(960 - 15, 540 - 15, 30, 30), UIScene.Bounds(quads[2].Corners));
        Assert.Null(quads[0].Texture);
        Assert.Same(texture, quads[2].Texture);
    }

    [Fact]
    public void Canvas_groups_multiply_the_alpha_of_everything_below_them()
    {
        var canvas = scene.OverlayCanvas();
        var panel = new Node("panel", canvas.node);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = new Node("inner", panel);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = UIScene.Add<Image>(inner, "img", new Vector2(10, 10));
        // The two nested groups multiply with the image's own alpha: 0.8 * 0.5 * 0.5 = 0.2.
        image.color = new Color(1, 1, 1, 0.8f);
        var invisible = UIScene.Add<Image>(canvas.node, "invisible", new Vector2(10, 10));
        invisible.node.AddComponent<CanvasGroup>().alpha = 0f;

        var quads = scene.Quads();

        // An alpha of zero drops the quad altogether instead of drawing it transparent.
        Assert.Single(quads);
        Assert.Equal(0.2f, quads[0].Color.a, 5);
    }

    [Fact]
    public void A_camera_canvas_fills_its_cameras_viewport_and_overlays_draw_after_the_cameras()
    {
        var eye = new Node("eye") { localPosition = new Vector3(50, 0, -10) };
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3.6f;
        // The right half of the screen: from x = 960, 960 wide and the full 1080 high.
        camera.rect = new Rect(0.5f, 0, 0.5f, 1);
        // The alpha of 0 is deliberate input: the clear below must come out opaque.
        camera.backgroundColor = new Color(0, 0, 1, 0);
        var canvas = new Node("camera canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 10;
        canvas.node.AddComponent<CanvasScaler>();
        var full = UIScene.Stretch(new Node("full", canvas.node));
        full.node.AddComponent<Image>();
        var overlay = scene.OverlayCanvas("overlay");
        UIScene.Add<Image>(overlay.node, "top", new Vector2(10, 10)).color = new Color(1, 0, 0);

        var list = scene.Draw();
        var quads = UIScene.QuadsOf(list);

        // The camera's image is clipped to its viewport, the overlay's is not: two batches.
        Assert.Equal([DrawStepKind.Clear, DrawStepKind.Clear, DrawStepKind.Batch, DrawStepKind.Batch], UIScene.Kinds(list));
        // The second clear and the first batch's scissor cover the same viewport; the first clear
        // in the list comes before the camera's.
        Assert.Equal(new Rect(960, 0, 960, 1080), list.Batches[0].State.Clip.Scissor);
        Assert.Equal(new Rect(960, 0, 960, 1080), list.Clears[1].Area);
        Assert.Equal(new Color(0, 0, 1, 1), list.Clears[1].Color);
        Assert.Equal(2, quads.Count);
        Assert.Equal(new Rect(960, 0, 960, 1080), UIScene.Bounds(quads[0].Corners));
        Assert.Equal(new Color(1, 0, 0), quads[1].Color);
        // The canvas is placed on the camera's axis at the plane distance: z = -10 + 10 = 0, with
        // X following the camera to 50.
        Assert.Equal(new Vector3(50, 0, 0), canvas.node.position);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_depth_only_camera_does_not_clear()
    {
        Camera Make(string name, float depth, CameraClearFlags flags, Color bg)
        {
            var c = new Node(name).AddComponent<Camera>();
            c.depth = depth;
            c.clearFlags = flags;
            c.backgroundColor = bg;
            return c;
        }
        // Made out of depth order on purpose, so creation order cannot give the right result by
        // chance.
        Make("late", 2, CameraClearFlags.SolidColor, new Color(0, 1, 0));
        Make("early", -1, CameraClearFlags.SolidColor, new Color(1, 0, 0));
        Make("depth only", 5, CameraClearFlags.Depth, new Color(0, 0, 1));

        // The depth-only camera may still add a clear step, but one without colour, which this
        // filter leaves out. The black entry first in the expected list belongs to the frame, not
        // to a camera.
        var clears = scene.Draw().Clears.Where(c => c.ClearColor).Select(c => c.Color).ToList();

        Assert.Equal([Color.black, new Color(1, 0, 0), new Color(0, 1, 0)], clears);
    }

    [Fact]
    public void Equal_depths_and_sorting_orders_keep_their_enabling_order_and_each_frame_sees_the_changes_since_the_last()
    {
        Camera Make(string name, Color bg)
        {
            var c = new Node(name).AddComponent<Camera>();
            c.backgroundColor = bg;
            return c;
        }
        // The three cameras share the same untouched depth, so the order in which they were
        // enabled has to decide.
        var red = Make("red", new Color(1, 0, 0));
        Make("green", new Color(0, 1, 0));
        Make("blue", new Color(0, 0, 1));
        var low = scene.OverlayCanvas("low");
        UIScene.Add<Image>(low.node, "low", new Vector2(10, 10)).color = new Color(1, 1, 0);
        var high = scene.OverlayCanvas("high");
        UIScene.Add<Image>(high.node, "high", new Vector2(10, 10)).color = new Color(0, 1, 1);

        // Skips the frame's own clear, which comes before those of the cameras.
        List<Color> Clears(DrawList list) => list.Clears.Where(c => c.ClearColor).Select(c => c.Color).Skip(1).ToList();
        List<Color> Overlays(DrawList list) => UIScene.QuadsOf(list).Select(q => q.Color).ToList();

        var first = scene.Draw();
        Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)], Clears(first));
        Assert.Equal([new Color(1, 1, 0), new Color(0, 1, 1)], Overlays(first));

        // Raising one depth and one sorting order after a frame has been drawn moves red and "low"
        // to the end, while the others keep their relative order. An order cached from the first
        // frame would fail here.
        red.depth = 1;
        low.sortingOrder = 1;
        var second = scene.Draw();
        Assert.Equal([new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 0, 0)], Clears(second));
        Assert.Equal([new Color(0, 1, 1), new Color(1, 1, 0)], Overlays(second));
    }
}
