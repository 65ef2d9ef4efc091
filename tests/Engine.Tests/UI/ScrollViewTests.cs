/*
 * Drives a vertical scroll view through drags, wheel input and a linked scroll bar, and reads the
 * result from the content's anchored position. The content hangs from the top edge of the view by
 * its anchors and pivot, so its anchored Y is the scroll offset: 0 at the top and 1000 - 200 = 800
 * at the bottom. The constructor builds this layout anew for each test and runs one host step
 * before any input is sent.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly ScrollView view;
    private readonly UIRect content;
    private readonly Button button;
    private int clicks;

    // A 300 × 200 view at the screen centre over a 300 × 1000 column whose top starts at the view's top.
    public ScrollViewTests()
    {
        var canvas = scene.OverlayCanvas();
        var frame = UIScene.Add<Image>(canvas.node, "view", new Vector2(300, 200));
        view = frame.node.AddComponent<ScrollView>();
        view.horizontal = false;
        content = new Node("content", frame.node).AddComponent<UIRect>();
        content.sizeDelta = new Vector2(300, 1000);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        view.content = content;
        button = UIScene.Add<Button>(content.node, "row", new Vector2(300, 50), new Vector2(0, -25));
        button.node.AddComponent<Image>();
        button.onClick.AddListener(() => clicks++);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Moves in equal parts with a host step after each, so the view sees a steady motion over
    /// several frames. A drag by 150 in 5 steps moves 30 pixels per frame, and the release happens
    /// at the last position without a further move.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int steps)
    {
        scene.Host.Input.PointerDown(0, from);
        scene.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            scene.Host.Input.PointerMove(0, from + by * i / steps);
            scene.Host.Step();
        }
        scene.Host.Input.PointerUp(0, from + by);
        scene.Host.Step();
    }

    [Fact]
    public void A_fling_over_a_button_scrolls_on_with_inertia_without_clicking_and_comes_to_rest_inside_the_bounds()
    {
        Drag(new Vector2(640, 430), new Vector2(0, 150), 5);
        Assert.Equal(0, clicks);
        float letGo = content.anchoredPosition.Y;
        Assert.True(view.velocity.Y > 100, $"velocity {view.velocity}");

        // The pointer is already up, so any movement from here on comes from inertia alone.
        scene.Host.RunFrames(10);
        Assert.True(content.anchoredPosition.Y > letGo + 20, "coasts on after release");
        Assert.True(scene.Host.RunUntil(() => view.velocity == Vector2.Zero, 2000));
        // The extra frames leave time for anything still moving the content after the velocity
        // reaches zero. The upper limit of 800.5 below is the 800 scroll range plus half a pixel
        // of slack.
        scene.Host.RunFrames(120);

        Assert.InRange(content.anchoredPosition.Y, 0f, 800.5f);
        Assert.InRange(view.verticalNormalizedPosition, -0.001f, 1.001f);
    }

    [Theory]
    [InlineData(MovementType.Elastic, true)]
    [InlineData(MovementType.Clamped, false)]
    public void Pulling_past_the_top_stretches_elastically_and_springs_back_or_stays_clamped(MovementType type, bool overshoots)
    {
        view.movementType = type;
        // With inertia off, the content can't coast after the release, so what moves it back is
        // the spring alone.
        view.inertia = false;
        scene.Host.Input.PointerDown(0, new Vector2(640, 400));
        scene.Host.Step();
        foreach (float dy in new[] { -20f, -60f, -120f })
        {
            scene.Host.Input.PointerMove(0, new Vector2(640, 400 + dy));
            scene.Host.Step();
        }
        // The pointer has moved down by 120 in total. The elastic view must follow in that
        // direction, giving a negative offset, yet fall short of the full -120; the clamped one
        // must stay at 0.
        float pulled = content.anchoredPosition.Y;
        if (overshoots) Assert.InRange(pulled, -119f, -1f); // follows the finger, but less than all the way
        else Assert.Equal(0f, pulled, 3);
        scene.Host.Input.PointerUp(0, new Vector2(640, 280));
        scene.Host.RunFrames(90);

        Assert.Equal(0f, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void The_wheel_scrolls_and_a_linked_scroll_bar_follows_and_leads()
    {
        var bar = ControlFixtures.VerticalScrollbar(view.node, new Vector2(160, 0));
        view.verticalScrollbar = bar;
        // Cycles the view's enabled state with the bar already assigned, before either is read or
        // moved.
        view.enabled = false;
        view.enabled = true;
        var positions = new List<Vector2>();
        view.onValueChanged.AddListener(positions.Add);
        view.movementType = MovementType.Clamped;
        scene.Host.Tap(new Vector2(640, 300)); // the wheel scrolls what is under the pointer

        scene.Host.Input.Scroll(new Vector2(0, -4));
        scene.Host.Step();

        // Four wheel units move the content by 80, or 20 each. The bar's size is the visible
        // share, 200 / 1000 = 0.2, and its value counts from the bottom, so 1 - 80 / 800 = 0.9.
        Assert.Equal(80f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(0.9f, bar.value, 3);
        Assert.Equal(0.9f, positions[^1].Y, 3);

        // Now the bar leads: value 0 means the bottom, offset 800, and a normalized position of 1
        // means the top, offset 0. Both take effect at once, with no host step between setting and
        // reading.
        bar.value = 0f;
        Assert.Equal(800f, content.anchoredPosition.Y, 2);
        view.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }
}
