/*
 * Checks how pointer input fed to a headless host turns into UI events. Each test builds graphics
 * on an overlay canvas, runs a host step so they are laid out, feeds input at screen positions and
 * steps again to have it dispatched. Handlers on the nodes append a word per event to their Seen
 * list, and the tests compare that list, so both the set of events and their order matter. xUnit
 * creates a new instance of the class for each test, which gives each one its own scene and
 * canvas.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>Records every pointer event it receives, by name.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Seen { get; } = new();
    public void OnPointerDown(PointerEventData e) => Seen.Add("down");
    public void OnPointerUp(PointerEventData e) => Seen.Add("up");
    public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");
    public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
    /// <summary>
    /// The horizontal delta is part of the entry, so a test can check how far one drag event moved
    /// and not just that it came.
    /// </summary>
    public void OnDrag(PointerEventData e) => Seen.Add($"drag {e.delta.X}");
    public void OnEndDrag(PointerEventData e) => Seen.Add("end");
    public void OnScroll(PointerEventData e) => Seen.Add($"scroll {e.scrollDelta.Y}");
}

public sealed class PointerEventTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Canvas canvas;

    public PointerEventTests() => canvas = scene.OverlayCanvas();

    public void Dispose() => scene.Dispose();

    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The Image gives the node something for the pointer to hit; the probe sits on the same node
    /// and hears the events. With the default position the rectangle is centred on Centre.
    /// </summary>
    private PointerProbe Probe(Node parent, string name, Vector2 size)
    {
        UIScene.Add<Image>(parent, name, size);
        return parent.FindChild(name)!.AddComponent<PointerProbe>();
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_exit_and_clicks_a_button()
    {
        var probe = Probe(canvas.node, "probe", new Vector2(100, 100));
        var button = probe.node.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Host.Tap(Centre);

        Assert.Equal(["enter", "down", "up", "click", "exit"], probe.Seen);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_non_interactable_group_does_not_click()
    {
        var probe = Probe(canvas.node, "probe", new Vector2(100, 100));
        var button = probe.node.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Host.Step();

        button.interactable = false;
        scene.Host.Tap(Centre);
        // Switching the button back on leaves the canvas group as the only thing that can block
        // the second tap.
        button.interactable = true;
        canvas.node.AddComponent<CanvasGroup>().interactable = false;
        scene.Host.Tap(Centre);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_without_a_click()
    {
        var probe = Probe(canvas.node, "probe", new Vector2(100, 100));
        scene.Host.Step();

        scene.Host.Input.PointerDown(0, Centre);
        scene.Host.Step();
        // (10, 10) lies far outside the probe, which spans 590 to 690 across and 310 to 410 up.
        // The up still goes to the pressed node, but the click is withheld.
        scene.Host.Input.PointerUp(0, new Vector2(10, 10));
        scene.Host.Step();

        Assert.Equal(["enter", "down", "up", "exit"], probe.Seen);
    }

    /// <summary>
    /// The 4 pixel move stays below the drag threshold and sends nothing. The move to 20 crosses
    /// it, so begin and the first drag arrive together, with a delta of 20 - 4 = 16 measured from
    /// the previous position and not from the press. Because the parent took the drag, the child
    /// gets its up without a click.
    /// </summary>
    [Fact]
    public void Moving_past_the_threshold_drags_and_a_drag_taken_by_a_parent_cancels_the_childs_click()
    {
        var parent = Probe(canvas.node, "list", new Vector2(400, 400));
        var child = Probe(parent.node, "item", new Vector2(100, 100));
        // The child handles clicks only; its drag goes to the parent.
        child.enabled = false;
        var clickOnly = child.node.AddComponent<ClickOnly>();
        scene.Host.Step();

        scene.Host.Input.PointerDown(0, Centre);
        scene.Host.Step();
        scene.Host.Input.PointerMove(0, Centre + new Vector2(4, 0));
        scene.Host.Step();
        scene.Host.Input.PointerMove(0, Centre + new Vector2(20, 0));
        scene.Host.Step();
        scene.Host.Input.PointerUp(0, Centre + new Vector2(20, 0));
        scene.Host.Step();

        Assert.Equal(["enter", "begin", "drag 16", "end", "exit"], parent.Seen);
        Assert.Equal(["down", "up"], clickOnly.Seen);
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler_under_the_pointer()
    {
        var probe = Probe(canvas.node, "probe", new Vector2(100, 100));
        // The press tells the host where the pointer is; the scroll call carries only an amount
        // and no position.
        scene.Host.Input.PointerDown(0, Centre);
        scene.Host.Step();
        scene.Host.Input.Scroll(new Vector2(0, -3));
        scene.Host.Step();

        Assert.Contains("scroll -3", probe.Seen);
    }

    /// <summary>
    /// Has no enter, drag or scroll methods, so on a child node it leaves those events to a handler
    /// further up the tree.
    /// </summary>
    public sealed class ClickOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Seen { get; } = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    }
}
