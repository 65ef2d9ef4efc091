/*
 * Checks the arithmetic that ties a rectangle's anchors, pivot, size and offsets to its node's
 * local position. Pair builds a parent and a child with no canvas, and most tests set properties
 * on the child and read the results straight away, since no layout pass is needed for that. One
 * test adds a canvas to the parent to check what the layout pass does after a resize. With the
 * usual 200 × 100 parent and centred pivot, the parent spans -100 to 100 across and -50 to 50 up.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIRectTests : IDisposable
{
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    private static (UIRect parent, UIRect child) Pair(Vector2 parentSize, Vector2 parentPivot)
    {
        var p = new Node("p").AddComponent<UIRect>();
        p.sizeDelta = parentSize;
        p.pivot = parentPivot;
        var c = new Node("c", p.node).AddComponent<UIRect>();
        return (p, c);
    }

    /// <summary>
    /// The local position is the anchor point, measured from the parent's pivot, plus the anchored
    /// position: in the second row, -100 + 5 = -95 and -50 + 6 = -44. The size is the anchored span
    /// plus sizeDelta, so the stretched fourth row gives 200 - 20 = 180 by 100 - 10 = 90. The rect
    /// itself is relative to the child's own pivot, which is why it starts at -90, -45 there.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> local position and rect (parent 200 x 100, pivot centre)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 40, 20, 0, 0, /*pos*/ 0, 0, /*rect*/ -20, -10, 40, 20)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 40, 20, 5, 6, /*pos*/ -95, -44, /*rect*/ 0, 0, 40, 20)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 40, 20, 0, 0, /*pos*/ 100, 50, /*rect*/ -40, -20, 40, 20)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -10, 0, 0, /*pos*/ 0, 0, /*rect*/ -90, -45, 180, 90)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 30, 0, 10, /*pos*/ 0, -40, /*rect*/ -100, 0, 200, 30)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float w, float h, float apX, float apY,
        float posX, float posY, float rx, float ry, float rw, float rh)
    {
        var (_, c) = Pair(new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        c.anchorMin = new(minX, minY);
        c.anchorMax = new(maxX, maxY);
        c.pivot = new(pivotX, pivotY);
        c.sizeDelta = new(w, h);
        c.anchoredPosition = new(apX, apY);

        Assert.Equal(new Vector3(posX, posY, 0), c.node.localPosition);
        Assert.Equal(new Rect(rx, ry, rw, rh), c.rect);
    }

    [Fact]
    public void The_layout_pass_keeps_the_anchored_position_when_the_parent_resizes()
    {
        var (p, c) = Pair(new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        c.anchorMin = c.anchorMax = Vector2.One;
        c.anchoredPosition = new(-10, -5);
        Assert.Equal(new Vector3(90, 45, 0), c.node.localPosition);

        // The parent's upper right corner moves from (100, 50) to (200, 150), so keeping the
        // offset of (-10, -5) means that the local position must change to (190, 145).
        p.sizeDelta = new Vector2(400, 300);
        var canvas = p.node.AddComponent<Canvas>();
        // In world space the canvas keeps the size given above and isn't fitted to the screen,
        // which the expected numbers rely on.
        canvas.renderMode = RenderMode.WorldSpace;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(-10, -5), c.anchoredPosition);
        Assert.Equal(new Vector3(190, 145, 0), c.node.localPosition);
    }

    [Fact]
    public void Moving_the_node_directly_updates_the_anchored_position()
    {
        var (_, c) = Pair(new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        c.anchorMin = c.anchorMax = Vector2.Zero;

        // The lower left anchor is at (-100, -50), so the anchored position becomes -60 + 100 = 40
        // and -20 + 50 = 30. The depth has no anchor and passes through as it is.
        c.node.localPosition = new Vector3(-60, -20, 3);

        Assert.Equal(new Vector2(40, 30), c.anchoredPosition);
        Assert.Equal(new Vector3(40, 30, 3), c.anchoredPosition3D);
    }

    [Fact]
    public void Offsets_move_the_corners_against_the_anchors()
    {
        var (_, c) = Pair(new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        c.anchorMin = Vector2.Zero;
        c.anchorMax = Vector2.One;
        c.sizeDelta = Vector2.Zero;

        c.offsetMin = new Vector2(10, 20);
        // Setting one offset must leave the other in place. The size delta is then the difference
        // of the two, -30 - 10 = -40 and -40 - 20 = -60, for a size of 160 × 40.
        c.offsetMax = new Vector2(-30, -40);

        Assert.Equal((new Vector2(10, 20), new Vector2(-30, -40)), (c.offsetMin, c.offsetMax));
        Assert.Equal(new Vector2(-40, -60), c.sizeDelta);
        Assert.Equal(new Rect(-80, -20, 160, 40), c.rect);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        // Corner 0 is the lower left, -100 + 10 and -50 + 20, and corner 2 the upper right, 100 -
        // 30 and 50 - 40. The parent sits at the origin, so world and parent coordinates agree.
        Assert.Equal(new Vector3(-90, -30, 0), corners[0]);
        Assert.Equal(new Vector3(70, 10, 0), corners[2]);
    }
}
