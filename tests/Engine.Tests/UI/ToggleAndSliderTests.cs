/*
 * Checks toggles, buttons, sliders and scroll bars by sending pointer and key input through a
 * headless host and reading back their values, selection states and drawn colours. The Toggle and
 * Slider helpers build a control from plain images on a shared overlay canvas and wire up its
 * parts. A host step must follow each input for the control to react; Tap is used where a whole
 * press and release will do. Expected positions follow from the 1280 × 720 screen, whose centre
 * (640, 360) is where controls sit by default.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ToggleAndSliderTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Canvas canvas;

    public ToggleAndSliderTests() => canvas = scene.OverlayCanvas();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The check mark is a child of the background, so the background is drawn first and its quad
    /// comes first in the draw list.
    /// </summary>
    private Toggle Toggle(string name, Vector2 at, ToggleGroup? group)
    {
        var background = UIScene.Add<Image>(canvas.node, name, new Vector2(40, 40), at);
        var check = UIScene.Add<Image>(background.node, "check", new Vector2(20, 20));
        var toggle = background.node.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        toggle.graphic = check;
        toggle.group = group;
        return toggle;
    }

    /// <summary>
    /// Turns an anchored position on the canvas into a screen position. This holds for rectangles
    /// anchored to the canvas centre at a canvas scale of 1.
    /// </summary>
    private static Vector2 Screen(Vector2 anchored) => new Vector2(640, 360) + anchored;

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on_and_reports_changes()
    {
        var group = canvas.node.AddComponent<ToggleGroup>();
        var toggles = new[] { Toggle("a", new(-100, 0), group), Toggle("b", new(0, 0), group), Toggle("c", new(100, 0), group) };
        var changes = new List<string>();
        foreach (var t in toggles) t.onValueChanged.AddListener(on => changes.Add($"{t.node.name}:{on}"));
        scene.Host.Step();
        // No toggle was switched on by hand; the group turns on the first because it requires one.
        // That choice must not appear in changes, as the exact list after the first tap shows.
        Assert.Equal([true, false, false], toggles.Select(t => t.isOn));

        scene.Host.Tap(Screen(new(100, 0)));
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // The toggle that loses its place reports before the one that was clicked.
        Assert.Equal(["a:False", "c:True"], changes);
        Assert.False(toggles[0].graphic!.enabled);
        Assert.True(toggles[2].graphic!.enabled);

        // Clicking the one that is on leaves it on; a group that allows all off lets it go.
        scene.Host.Tap(Screen(new(100, 0)));
        Assert.True(toggles[2].isOn);
        group.allowSwitchOff = true;
        scene.Host.Tap(Screen(new(100, 0)));
        Assert.Empty(group.ActiveToggles());
    }

    [Fact]
    public void A_toggle_under_a_group_that_turns_interaction_off_ignores_clicks_and_shows_disabled()
    {
        var toggle = Toggle("t", Vector2.Zero, null);
        var group = canvas.node.AddComponent<CanvasGroup>();
        group.interactable = false;
        scene.Host.Step();

        scene.Host.Tap(Screen(Vector2.Zero));

        Assert.False(toggle.isOn);
        Assert.Equal(SelectionState.Disabled, toggle.currentSelectionState);
        // Quad 0 is the toggle's background, its target graphic. Colours are compared as bytes,
        // the precision at which they are drawn.
        Assert.Equal(toggle.disabledColor.ToBytes(), scene.Quads()[0].Color.ToBytes());
    }

    [Fact]
    public void Selectable_states_follow_the_pointer_with_tint_and_sprite_swap()
    {
        var image = UIScene.Add<Image>(canvas.node, "b", new Vector2(100, 40));
        var button = image.node.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressedColor = new Color(1f, 0f, 0f, 1f);
        scene.Host.Step();

        scene.Host.Input.PointerDown(0, Screen(Vector2.Zero));
        scene.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), scene.Quads()[0].Color.ToBytes());

        scene.Host.Input.PointerUp(0, Screen(Vector2.Zero));
        scene.Host.Step();
        // The press also selected the button, so after the release it goes to Selected and not
        // back to its normal state.
        Assert.Equal(SelectionState.Selected, button.currentSelectionState);

        var swapped = Assets.Sprite.Create(new Assets.Texture(4, 4));
        button.transition = Transition.SpriteSwap;
        button.disabledSprite = swapped;
        button.interactable = false;
        scene.Host.Step();
        Assert.Same(swapped, image.sprite);
        button.interactable = true;
        scene.Host.Step();
        // The image had no sprite of its own, so leaving the disabled state must bring back null.
        Assert.Null(image.sprite);
    }

    /// <summary>
    /// Builds a 200 × 20 track, which spans x from 540 to 740. The fill and handle sit in areas
    /// stretched over the track, so the slider can place them by share of its full length. The
    /// starting value is set last, once the range is known, and without notifying listeners.
    /// </summary>
    private Slider Slider(Direction direction, float min, float max, bool whole)
    {
        var track = UIScene.Add<Image>(canvas.node, "slider", new Vector2(200, 20));
        var fillArea = new Node("fill area", track.node);
        UIScene.Stretch(fillArea);
        var fill = UIScene.Add<Image>(fillArea, "fill", Vector2.Zero);
        var handleArea = new Node("handle area", track.node);
        UIScene.Stretch(handleArea);
        var handle = UIScene.Add<Image>(handleArea, "handle", new Vector2(20, 0));
        var slider = track.node.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.direction = direction;
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (min, max, whole);
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>
    /// The press at x = 690 is (690 - 540) / 200 = 0.75 along the track, which reads as 0.25 from
    /// right to left and as 7.5, rounded to 8, on the whole-number range of 0 to 10. The drag ends
    /// at 560, which is 0.1 along, so 0.9 from the right and 1 in whole numbers.
    /// </summary>
    [Theory]
    [InlineData(Direction.LeftToRight, false, 0f, 1f, 0.75f, 0.1f)]
    [InlineData(Direction.RightToLeft, false, 0f, 1f, 0.25f, 0.9f)]
    [InlineData(Direction.LeftToRight, true, 0f, 10f, 8f, 1f)]
    public void A_slider_jumps_to_a_press_on_its_track_and_follows_a_drag(Direction direction, bool whole, float min, float max, float pressed, float dragged)
    {
        var slider = Slider(direction, min, max, whole);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        scene.Host.Step();

        scene.Host.Input.PointerDown(0, new Vector2(690, 360));
        scene.Host.Step();
        Assert.Equal(pressed, slider.value, 3);
        foreach (float x in new[] { 650f, 600f, 560f })
        {
            // The y of 365 is off centre but still on the track, and must not affect a horizontal
            // slider.
            scene.Host.Input.PointerMove(0, new Vector2(x, 365));
            scene.Host.Step();
        }
        scene.Host.Input.PointerUp(0, new Vector2(560, 365));
        scene.Host.Step();

        Assert.Equal(dragged, slider.value, 3);
        Assert.Equal(dragged, seen[^1], 3);
        // The fill and the handle are drawn at the value.
        Canvas.ForceUpdateCanvases();
        float n = slider.normalizedValue;
        var handle = UIScene.Bounds(CanvasQuad(slider.handleRect!));
        // The handle's centre runs from 540 to 740, or the other way for the reversed direction.
        // With n = 0.9 from right to left it is 740 - 180 = 560, right under the pointer.
        float expect = direction == Direction.LeftToRight ? 540 + 200 * n : 740 - 200 * n;
        Assert.Equal(expect, handle.center.X, 1);
    }

    [Fact]
    public void A_selected_slider_steps_with_the_arrow_keys_within_its_range()
    {
        var slider = Slider(Direction.LeftToRight, 0f, 3f, true);
        scene.Host.Step();
        // The tap selects the slider so that it receives the keys. One pixel from the left end is
        // 0.005 of the range, which rounds to 0 and leaves the value at the minimum.
        scene.Host.Tap(new Vector2(541, 360));
        Assert.Equal(0f, slider.value);

        // The value goes 1, 2, 1, 2, 3 and then stays at 3, since the last step would pass the
        // maximum.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow })
        {
            scene.Host.Input.KeyDown(key);
            scene.Host.Step();
            scene.Host.Input.KeyUp(key);
            scene.Host.Step();
        }

        Assert.Equal(3f, slider.value);
    }

    [Fact]
    public void A_scrollbar_pages_toward_a_press_and_snaps_to_its_steps()
    {
        var bar = ControlFixtures.VerticalScrollbar(canvas.node);
        bar.size = 0.25f;
        scene.Host.Step();

        // The press lands above the handle, which starts at the bottom, so the bar moves up by one
        // page, its own size of 0.25, and doesn't jump to the pointer.
        scene.Host.Tap(new Vector2(640, 440));
        Assert.Equal(0.25f, bar.value, 3);
        // The track runs from y = 260 to 460. A handle of 0.25 × 200 = 50 leaves 150 to travel, so
        // at value 0.25 its bottom edge is at 260 + 37.5 = 297.5.
        Assert.Equal(new Rect(630, 297.5f, 20, 50), UIScene.Bounds(CanvasQuad(bar.handleRect!)));

        bar.numberOfSteps = 3;
        bar.value = 0.7f;
        // Three steps allow the values 0, 0.5 and 1, and 0.7 is nearest to 0.5.
        Assert.Equal(0.5f, bar.value, 3);
    }

    /// <summary>
    /// Reads the rectangle's corners from the layout and drops their depth. On the overlay canvas,
    /// world units match screen pixels, so the result compares directly with pointer positions.
    /// </summary>
    private Quad CanvasQuad(UIRect rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Quad(new(corners[0].X, corners[0].Y), new(corners[1].X, corners[1].Y), new(corners[2].X, corners[2].Y), new(corners[3].X, corners[3].Y));
    }
}
