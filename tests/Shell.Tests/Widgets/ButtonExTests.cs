/*
 * Checks how ButtonEx turns pointer input into press, long press, up and click events. The
 * constructor places a 200 × 100 button with an image in the middle of the canvas and attaches
 * listeners that append a word to a shared list. Tests then send pointer input through the scene's
 * host and compare the words, whose order is the order of the events. Long-press listeners are
 * added only by the tests that want them, because their presence changes what the button does.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Bundles;
using Engine.Physics;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.Widgets;

public sealed class ButtonExTests : IDisposable
{
    private readonly WidgetScene scene = new();
    private readonly ButtonEx button;
    private readonly List<string> seen = new();
    /// <summary>
    /// Screen position of the button's centre. The button covers 100 pixels to each side of it and
    /// 50 above and below.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    public ButtonExTests()
    {
        var n = WidgetScene.Add(scene.Canvas, "button", new Vector2(200, 100));
        n.AddComponent<Image>();
        button = n.AddComponent<ButtonEx>();
        button.onClick.AddListener(() => seen.Add("click"));
        button.onExClick.AddListener(() => seen.Add("exclick"));
        button.onPress.AddListener(() => seen.Add("press"));
        button.onUp.AddListener(() => seen.Add("up"));
        // One frame is run before any input, so that the new button is in place when the first
        // touch is tested against it.
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Must be called before the press starts, since the button decides at that point whether to
    /// schedule a long press.
    /// </summary>
    private void ListenLongPress() => button.onLongPress.AddListener(() => seen.Add("long"));

    [Theory]
    // 0.5 s at 50 frames a second is 25 frames: a hold past it long-presses and swallows the click.
    [InlineData(30, true, "press long up")]
    [InlineData(10, true, "press up click exclick")]
    // Without a long-press event nothing is scheduled, so a long hold still clicks.
    [InlineData(30, false, "press up click exclick")]
    public void A_press_is_a_click_or_a_long_press_by_how_long_it_is_held(int frames, bool longPressListened, string expected)
    {
        if (longPressListened) ListenLongPress();

        scene.Hold(Centre, frames);

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Sliding_out_cancels_the_long_press_and_the_click()
    {
        ListenLongPress();

        // The release point is 360 right of and 240 above the centre, well outside the button. The
        // hold lasts 40 frames, longer than the 25 a long press needs, so only the sliding out can
        // explain its absence.
        scene.Hold(Centre, 40, releaseAt: new Vector2(1000, 600));

        Assert.DoesNotContain("long", seen);
        Assert.DoesNotContain("click", seen);
        Assert.DoesNotContain("exclick", seen);
        Assert.Equal("press", seen[0]);
    }

    [Fact]
    public void A_polygon_button_takes_touches_inside_its_polygon_only()
    {
        var polygon = button.node.AddComponent<PolygonCollider2D>();
        // A triangle over the left half: (-100,-50), (0,50), (0,-50) in the button's space.
        polygon.points = [new(-100, -50), new(0, 50), new(0, -50)];
        var picture = button.node.GetComponent<Image>()!;
        // The image would take touches over the whole rectangle. With it disabled, UIPolygon is
        // the graphic that is hit, and it is also made the target graphic below.
        picture.enabled = false;
        button.node.AddComponent<UIPolygon>();
        button.targetGraphic = button.node.GetComponent<UIPolygon>();
        scene.Host.Step();

        scene.Host.Tap(new Vector2(690, 360)); // inside the rectangle, right of the triangle
        Assert.Empty(seen);
        Assert.False(button.CanClick());

        // In the button's space this is (-20, -20). At x = -20 the slanted edge is at y = 30 and
        // the bottom edge at -50, so the point is inside.
        scene.Host.Input.PointerDown(0, new Vector2(620, 340));
        scene.Host.Step();
        // Asked while the pointer is still down, before the release that produces the click.
        Assert.True(button.CanClick());
        scene.Host.Input.PointerUp(0, new Vector2(620, 340));
        scene.Host.Step();
        Assert.Contains("exclick", seen);
    }

    [Fact]
    public void An_animated_button_plays_its_state_names_and_PressedUp_on_release_when_it_has_an_up_event()
    {
        // The states share one clip that moves nothing, so the test depends only on which state
        // name is playing.
        const string controller = """
            {"clips": [{"name": "still", "wrap": "loop", "length": 1, "curves": [{"property": "localPosition.z", "keys": [[0, 0], [1, 0]]}]}],
             "layers": [{"name": "Base Layer", "defaultState": "Normal", "states": [
               {"name": "Normal", "clip": "still"}, {"name": "Highlighted", "clip": "still"}, {"name": "Pressed", "clip": "still"},
               {"name": "Selected", "clip": "still"}, {"name": "Disabled", "clip": "still"}, {"name": "PressedUp", "clip": "still"}]}]}
            """;
        var animator = button.node.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorControllerCodec.Decode("button", System.Text.Encoding.UTF8.GetBytes(controller));
        button.transition = Transition.Animation;
        string State() => animator.GetCurrentAnimatorStateInfo(0).name;

        scene.Host.Input.PointerDown(0, Centre);
        scene.Host.Step();
        Assert.Equal("Pressed", State());
        scene.Host.Input.PointerUp(0, Centre);
        scene.Host.Step();
        // The constructor has put a listener on onUp; that is the condition for the PressedUp
        // state.
        Assert.Equal("PressedUp", State());

        button.interactable = false;
        scene.Host.Step();
        Assert.Equal("Disabled", State());
    }

    [Fact]
    public void Destroying_the_button_drops_every_listener()
    {
        // The event is fetched first so it can still be inspected after its button has been
        // destroyed.
        var press = button.onPress;
        EngineObject.DestroyImmediate(button.node);

        Assert.Equal(0, press.listenerCount);
    }
}
