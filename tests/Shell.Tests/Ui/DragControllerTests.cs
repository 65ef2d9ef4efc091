/*
 * Plays pointer input through a headless engine to test two drag behaviours: DragOperate, which
 * shares a drag between a scroller and the scripts, and DragRotate, which turns objects and lets
 * them coast. The constructor builds a canvas with one draggable entry and records what reaches
 * the scroller in one list and what reaches the scripts in another. Tests move the pointer with
 * DragThrough, where a frame follows each input, and then compare both lists and the entry's
 * position.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Shell.Tests.Ui;

public class DragControllerTests : IDisposable
{
    /// <summary>
    /// Takes the scroller's place as rootScroll, so its list shows which parts of a drag were
    /// passed on.
    /// </summary>
    private sealed class ScrollProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> seen = new();
        public void OnBeginDrag(PointerEventData e) => seen.Add("begin");
        public void OnDrag(PointerEventData e) => seen.Add("drag");
        public void OnEndDrag(PointerEventData e) => seen.Add("end");
    }

    private readonly HeadlessHost host = new(0.02f);
    private readonly Node entry;
    private readonly DragOperate drag;
    private readonly ScrollProbe scroll;
    private readonly List<string> calls = new();
    private static readonly Vector2 Start = new(640, 360);

    public DragControllerTests()
    {
        Screen.width = 1280;
        Screen.height = 720;
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        scroll = canvas.AddComponent<ScrollProbe>();
        entry = new Node("entry", canvas);
        entry.AddComponent<UIRect>().sizeDelta = new Vector2(400, 200);
        entry.AddComponent<Image>();
        // The entry is new and has no DragOperate yet, so canadd makes this call create one.
        drag = ExtraUtil.GetDragOperate(entry, canadd: true)!;
        drag.rootScroll = scroll;
        drag.starttouch = () => calls.Add("start");
        drag.movetouch = () => calls.Add("move");
        drag.endtouch = () => calls.Add("end");
        host.Step();
    }

    public void Dispose()
    {
        // The flag is static and one test sets it; left on, it would keep later tests from pulling
        // anything out.
        AppManager.blockoperate = false;
        host.Dispose();
    }

    /// <summary>Presses at the start, moves 12 px left to begin the drag (beginPos is then x = 628), then moves to each x.</summary>
    private List<float> DragThrough(params float[] xs)
    {
        var seen = new List<float>();
        host.Input.PointerDown(0, Start);
        host.Step();
        host.Input.PointerMove(0, Start - new Vector2(12, 0));
        host.Step();
        // Positions are recorded from here on, not for the opening 12 px move. With no values the
        // method stops once the drag has begun.
        foreach (var x in xs)
        {
            host.Input.PointerMove(0, new Vector2(x, Start.Y));
            host.Step();
            seen.Add(entry.localPosition.X);
        }
        return seen;
    }

    private void Release()
    {
        host.Input.PointerUp(0, Start);
        // The extra frames would bring out a second end call, if there were one.
        host.RunFrames(3);
    }

    /// <summary>
    /// Measured from x = 628 the four moves are +10, -10, -16 and -28. The third crosses the
    /// threshold and gives "start", the fourth gives "move".
    /// </summary>
    [Fact]
    public void Pulling_left_slides_within_the_threshold_then_pulls_out_and_ends_once()
    {
        drag.dragdir = 0;
        var xs = DragThrough(638, 618, 612, 600);
        Assert.Equal([0f, -10f, 0f, 0f], xs);       // right stays at 0; 10 left slides; 16 left pulls out and snaps back
        Assert.Equal(["start", "move"], calls);
        Assert.True(drag.beffect);
        Release();
        Assert.Equal(["start", "move", "end"], calls);
        Assert.False(drag.beffect);
        // The drag that began the gesture, two slides, then the end; the pulled-out part is the scripts' alone.
        Assert.Equal(["begin", "drag", "drag", "drag", "end"], scroll.seen);
    }

    /// <summary>
    /// With dragdir left at its default there is no sliding phase: the 12 px move that begins the
    /// drag already calls starttouch, and the scroller gets no drag.
    /// </summary>
    [Fact]
    public void The_default_direction_pulls_out_on_the_first_drag()
    {
        DragThrough();
        Assert.Equal(["start"], calls);
        Assert.DoesNotContain("drag", scroll.seen);
    }

    /// <summary>
    /// The moves are 8 and 28 px left of x = 628. The second would pull the entry out if the block
    /// were off; here it goes to the scroller. No "end" is expected, since the pointer is not
    /// released.
    /// </summary>
    [Fact]
    public void With_the_operation_block_set_a_drag_only_scrolls()
    {
        drag.dragdir = 0;
        AppManager.blockoperate = true;
        DragThrough(620, 600);
        Assert.Empty(calls);
        Assert.Equal(0f, entry.localPosition.X);
        Assert.Equal(["begin", "drag", "drag", "drag"], scroll.seen);
    }

    [Fact]
    public void A_drag_turns_the_objects_clamped_to_8_and_they_coast_to_a_stop()
    {
        var turner = new Node("turner").AddComponent<DragRotate>();
        var hero = new Node("hero");
        // The null entry must be passed over without stopping the turn of the others.
        turner.rotateObjs = [hero, null];
        var canvasEntry = entry.AddComponent<DragRotateRelay>();
        canvasEntry.target = turner;

        host.Input.PointerDown(0, Start);
        host.Step();
        host.Input.PointerMove(0, Start + new Vector2(150, 0));   // 150 px: the axis reads -15, clamped to -8
        host.Step();
        float afterDrag = Yaw(hero);
        Assert.Equal(-8f * 5f, afterDrag, 2);

        host.Input.PointerUp(0, Start + new Vector2(150, 0));
        host.Step();
        // Coasting: 5 × base speed × frame time ÷ Cxy (15, the unclamped axis) less each frame.
        Assert.Equal(5f - 25f * 0.02f / 15f, turner.Tempspeed, 4);
        float last = turner.Tempspeed;
        int frames = 0;
        // The frame limit ends the loop if the speed should stop falling, and the range check
        // below then fails.
        while (turner.Tempspeed > 0f && frames++ < 200)
        {
            host.Step();
            Assert.True(turner.Tempspeed < last);
            last = turner.Tempspeed;
        }
        // The speed starts at 5 and loses 25 × 0.02 ÷ 15, about 0.033, a frame, so it lasts about
        // 150 frames; one of them ran before the count began.
        Assert.InRange(frames, 140, 160);
        var resting = hero.rotation;
        host.RunFrames(3);
        Assert.Equal(resting, hero.rotation);
        turner.ResetRotation();
        Assert.Equal(0f, Yaw(hero), 3);
    }

    /// <summary>
    /// Maps an angle of 0 to 360 degrees to a signed one, so that a left turn compares as negative:
    /// 320 becomes -40, while 180 stays 180.
    /// </summary>
    private static float Yaw(Node n)
    {
        float y = n.localEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>Hands the entry's drag events to a rotator that sits elsewhere, as a screen's touch area does.</summary>
    private sealed class DragRotateRelay : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public DragRotate? target;
        public void OnBeginDrag(PointerEventData e) => target?.OnBeginDrag(e);
        public void OnDrag(PointerEventData e) => target?.OnDrag(e);
        public void OnEndDrag(PointerEventData e) => target?.OnEndDrag(e);
    }
}
