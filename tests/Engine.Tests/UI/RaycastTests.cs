/*
 * Checks which graphics a raycast at a screen point finds, and in what order. The tests build
 * canvases and images, call Canvas.ForceUpdateCanvases so that the rectangles and draw order are
 * current, and then query EventSystem.current directly, with no pointer input or host step.
 * RaycastAll is used where the order or the exact set of hits matters, IsPointerOverUI where a yes
 * or no at a point is enough.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Hits_come_topmost_first_from_overlays_down_through_the_cameras()
    {
        var eye = new Node("eye") { localPosition = new Vector3(0, 0, -10) };
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        var world = new Node("camera canvas").AddComponent<Canvas>();
        world.renderMode = RenderMode.ScreenSpaceCamera;
        world.worldCamera = camera;
        world.planeDistance = 10;
        var under = UIScene.Add<Image>(world.node, "under", new Vector2(100, 100));
        var low = scene.OverlayCanvas("low");
        var high = scene.OverlayCanvas("high");
        // Both overlays cover the same point, so the sorting order puts onTop first. Inside the
        // low canvas the later sibling wins, which puts front before back, and the camera canvas
        // comes after both overlays although it was created first.
        high.sortingOrder = 1;
        var back = UIScene.Add<Image>(low.node, "back", new Vector2(100, 100));
        var front = UIScene.Add<Image>(low.node, "front", new Vector2(100, 100));
        var onTop = UIScene.Add<Image>(high.node, "onTop", new Vector2(100, 100));
        Canvas.ForceUpdateCanvases();

        var hits = EventSystem.current.RaycastAll(Centre).Select(h => h.gameObject.name);

        Assert.Equal(["onTop", "front", "back", "under"], hits);
        Assert.Empty(EventSystem.current.RaycastAll(new Vector2(10, 10)));
    }

    /// <summary>
    /// The images share one place and size, and all but the first are excluded for one reason each,
    /// so a wrongly included one would show up by name in the hits.
    /// </summary>
    [Fact]
    public void Graphics_that_are_not_targets_inactive_or_under_a_non_blocking_group_are_passed_over()
    {
        var canvas = scene.OverlayCanvas();
        UIScene.Add<Image>(canvas.node, "target", new Vector2(100, 100));
        UIScene.Add<Image>(canvas.node, "no target", new Vector2(100, 100)).raycastTarget = false;
        UIScene.Add<Image>(canvas.node, "inactive", new Vector2(100, 100)).node.SetActive(false);
        UIScene.Add<Image>(canvas.node, "disabled", new Vector2(100, 100)).enabled = false;
        var group = new Node("group", canvas.node);
        group.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UIScene.Add<Image>(group, "in group", new Vector2(100, 100));
        Canvas.ForceUpdateCanvases();

        Assert.Equal(["target"], EventSystem.current.RaycastAll(Centre).Select(h => h.gameObject.name));
        // The target reaches 50 pixels from the centre on each side, so an offset of 49 is inside
        // and 51 is outside.
        Assert.True(EventSystem.current.IsPointerOverUI(Centre + new Vector2(49, -49)));
        Assert.False(EventSystem.current.IsPointerOverUI(Centre + new Vector2(51, 0)));
    }

    /// <summary>
    /// Turned by 90 degrees and doubled, the 200 × 20 image covers 40 × 400 pixels, or 20 to each
    /// side and 200 up and down. The point 190 up is inside only if both the turn and the scale
    /// count, 15 to the side needs the scale, and 100 to the side would be a hit if the turn were
    /// ignored.
    /// </summary>
    [Fact]
    public void A_rotated_and_scaled_graphic_is_hit_inside_its_turned_rectangle_only()
    {
        var canvas = scene.OverlayCanvas();
        var image = UIScene.Add<Image>(canvas.node, "turned", new Vector2(200, 20));
        image.node.localEulerAngles = new Vector3(0, 0, 90);
        image.node.localScale = new Vector3(2, 2, 1);
        Canvas.ForceUpdateCanvases();

        Assert.True(EventSystem.current.IsPointerOverUI(Centre + new Vector2(0, 190)));
        Assert.True(EventSystem.current.IsPointerOverUI(Centre + new Vector2(15, 0)));
        Assert.False(EventSystem.current.IsPointerOverUI(Centre + new Vector2(100, 0)));
    }
}
