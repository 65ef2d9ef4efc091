/*
 * Exercises tweens, sequences and the node and text shortcuts by running real frames on a headless
 * host. Most tests build a linear tween over a Box, advance a known number of 0.1 s frames and
 * compare the value with one worked out from elapsed time. Callbacks write to a list, so their
 * order can be checked as well as their number. The host must exist before tweens are made and is
 * disposed at the end of each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// With a fixed step of 0.1 s, ten frames are one second, which is what turns the frame counts
    /// below into expected values.
    /// </summary>
    private static HeadlessHost Host() => new(0.1f);

    private sealed class Box { public float v; }

    /// <summary>
    /// A linear ease makes the value start + change * elapsed / duration, so expectations can be
    /// computed by hand. The cast restores the typed tweener that SetEase does not return, which
    /// lets the result be used where Tweener&lt;float&gt; is needed.
    /// </summary>
    private static Tweener<float> Linear(Box b, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => b.v, x => b.v = x, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_waits_its_delay_then_moves_to_the_end_and_is_killed()
    {
        using var host = Host();
        var b = new Box { v = 2f };
        var log = new List<string>();
        // The start callback reads b.v, so the log entry "start 2" also shows that it runs before
        // the first write to the value.
        Linear(b, 12f, 1f).SetDelay(0.5f).OnStart(() => log.Add($"start {b.v}")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));

        host.RunFrames(5);
        Assert.Equal(2f, b.v);
        // Five frames use up the 0.5 s delay and five more reach half the move: 2 + (12 - 2) * 0.5
        // = 7. The last six go one frame past the 1.5 s total, so float drift in the summed steps
        // cannot leave the tween unfinished.
        host.RunFrames(5);
        Assert.Equal(7f, b.v, 3);
        host.RunFrames(6);
        Assert.Equal(12f, b.v);
        Assert.Equal(["start 2", "complete", "kill"], log);
        Assert.Equal(0, Tweens.Count);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.2f, 2f, 10f)]       // second loop, a fifth in; ends at the end
    [InlineData(LoopType.Yoyo, 1.2f, 8f, 0f)]           // coming back; two loops end at the start
    [InlineData(LoopType.Incremental, 1.2f, 12f, 20f)]  // each loop adds the change
    public void Loops_of_each_type(LoopType type, float at, float expectedAt, float expectedEnd)
    {
        using var host = Host();
        var b = new Box();
        int steps = 0;
        Linear(b, 10f, 1f).SetLoops(2, type).OnStepComplete(() => steps++);
        // Rounding matters because 1.2f / 0.1f may fall just short of 12, and a bare cast would
        // then run one frame too few.
        host.RunFrames((int)MathF.Round(at / 0.1f));
        Assert.Equal(expectedAt, b.v, 3);
        // This makes 22 frames against two loops of 1 s, so the final value and both step
        // callbacks are in place.
        host.RunFrames(10);
        Assert.Equal(expectedEnd, b.v, 3);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void An_endless_loop_keeps_going_and_completes_at_the_end_of_its_loop()
    {
        using var host = Host();
        var b = new Box();
        var t = Linear(b, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        // At 3.3 s the tween is 0.3 into its fourth loop, which runs backwards from 10, so the
        // value is 10 - 3 = 7. Completing it therefore lands on 0, the end of a backward loop, and
        // not on 10.
        host.RunFrames(33);
        Assert.True(t.isActive);
        Assert.Equal(7f, b.v, 3);
        t.Complete();
        Assert.Equal(0f, b.v, 3);
        Assert.True(t.isComplete);
    }

    [Fact]
    public void Sequence_timing_with_append_insert_join_and_interval()
    {
        using var host = Host();
        Box x = new(), y = new(), z = new();
        var calls = new List<string>();
        // The two x moves fill 0 to 1 s and 1 to 2 s. The insert puts y at 0.5 to 1.5 s without
        // moving the end, and the join gives z the start of that inserted tween, 0.5 s, not that
        // of the last appended one. The interval then stretches the end from 2 to 2.5 s, where the
        // callback sits.
        var s = Tweens.Sequence()
            .Append(Linear(x, 10f, 1f))
            .Append(Linear(x, 20f, 1f))
            .Insert(0.5f, Linear(y, 5f, 1f))
            .Join(Linear(z, 1f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add($"end {x.v}"));
        s.OnComplete(() => calls.Add("complete"));
        Assert.Equal(2.5f, s.duration, 4);

        host.RunFrames(7);   // 0.7 s
        // At 0.7 s both y and z are 0.2 s in: y is 5 * 0.2 = 1 and z, lasting 0.5 s, is 0.2 / 0.5
        // = 0.4.
        Assert.Equal(7f, x.v, 3);
        Assert.Equal(1f, y.v, 3);
        Assert.Equal(0.4f, z.v, 3);
        host.RunFrames(8);   // 1.5 s: the second move starts from where the first ended
        // Halfway from 10 to 20 gives 15. Had the second move taken its start value when it was
        // built, it would run from 0 and show 10.
        Assert.Equal(15f, x.v, 3);
        Assert.Equal(5f, y.v, 3);
        Assert.Equal(1f, z.v, 3);
        Assert.Empty(calls);
        host.RunFrames(11);
        Assert.Equal(["end 20", "complete"], calls);
    }

    [Fact]
    public void A_looping_sequence_rewinds_its_tweens_to_their_start_values()
    {
        using var host = Host();
        var x = new Box();
        Tweens.Sequence().Append(Linear(x, 10f, 1f)).Append(Linear(x, 20f, 1f)).SetLoops(2);
        // One loop lasts 2 s, so 23 frames are 0.3 s into the second. A value of 3 needs x to be
        // back at 0; without the rewind the first move would start from the 20 left by the
        // previous loop.
        host.RunFrames(23);
        Assert.Equal(3f, x.v, 3);
        host.RunFrames(20);
        Assert.Equal(20f, x.v, 3);
    }

    [Fact]
    public void Kill_and_complete_run_the_callbacks_they_promise()
    {
        using var host = Host();
        Box a = new(), b = new(), c = new();
        var log = new List<string>();
        // The name prefix puts the callbacks of three tweens into one log, so their order across
        // tweens is checked too.
        void Track(Tween t, string name) => t.OnComplete(() => log.Add(name + ":complete")).OnKill(() => log.Add(name + ":kill"));
        var ta = Linear(a, 10f, 1f); Track(ta, "a");
        var tb = Linear(b, 10f, 1f); Track(tb, "b");
        var tc = Linear(c, 10f, 1f); Track(tc, "c");
        host.RunFrames(3);

        // All three stand at 3 here. A plain kill leaves a at 3, while the other two calls jump to
        // the end value of 10; they differ in whether the complete callback is told.
        ta.Kill();
        tb.Kill(complete: true);
        tc.Complete(withCallbacks: false);
        // A kill is always told, even after a silent complete.
        Assert.Equal(["a:kill", "b:complete", "b:kill", "c:kill"], log);
        Assert.Equal((3f, 10f, 10f), (a.v, b.v, c.v));
    }

    [Fact]
    public void Kill_and_complete_by_target_reach_only_that_targets_tweens()
    {
        using var host = Host();
        var n1 = new Node("a");
        var n2 = new Node("b");
        n1.DOMoveX(10f, 1f);
        n1.DOScale(2f, 1f);
        n2.DOMoveX(10f, 1f);
        host.RunFrames(2);

        // The return value counts the tweens reached, here the move and the scale of n1, while n2
        // keeps its single tween for the Kill below.
        Assert.Equal(2, Tweens.Complete(n1, withCallbacks: false));
        Assert.Equal((10f, 2f), (n1.position.X, n1.localScale.X));
        Assert.Equal(1, Tweens.Kill(n2));
        // The value is taken after the kill, so any later write by the dead tween would show up as
        // a difference.
        float kept = n2.position.X;
        host.RunFrames(3);
        Assert.Equal(kept, n2.position.X);
        Assert.False(Tweens.IsTweening(n2));
    }

    [Fact]
    public void Tweens_made_and_killed_by_callbacks_during_a_frame_are_kept_and_dropped_rightly()
    {
        using var host = Host();
        Box a = new(), b = new(), c = new(), made = new();
        // This tween is made before the one that kills it, and b after, so the list changes on
        // both sides while a frame is under way.
        var tc = Linear(c, 10f, 5f);
        Linear(a, 1f, 0.2f).OnComplete(() =>
        {
            tc.Kill();
            Linear(made, 10f, 1f);
        });
        Linear(b, 10f, 5f);
        host.RunFrames(2);                       // a completes, kills c and makes a new tween
        Assert.Equal(2, Tweens.Count);           // b and the new one
        host.RunFrames(5);
        Assert.Equal(5f, made.v, 3);             // it started the frame after it was made
        // Seven frames of a 5 s tween give 10 * 0.7 / 5 = 1.4, so b neither skipped nor repeated
        // an update when the list changed around it.
        Assert.Equal(1.4f, b.v, 3);
    }

    [Fact]
    public void Independent_update_plays_while_the_game_is_paused()
    {
        using var host = Host();
        Box scaled = new(), unscaled = new();
        Linear(scaled, 10f, 1f);
        Linear(unscaled, 10f, 1f).SetUpdate(true);
        // Scaled time stands still at a scale of 0, while a tween set to independent update goes
        // on with the real step and reaches 5 in five frames.
        Engine.Timing.Time.timeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(0f, scaled.v);
        Assert.Equal(5f, unscaled.v, 3);
    }

    [Fact]
    public void A_tween_of_a_destroyed_node_dies_quietly()
    {
        using var host = Host();
        var n = new Node("gone");
        var t = n.DOLocalMove(new Vector3(5, 0, 0), 1f);
        host.RunFrames(2);
        // The destroy comes in the middle of the move, and the frames after it give the tween its
        // chance to notice that its target is gone and leave the list.
        EngineObject.Destroy(n);
        host.RunFrames(2);
        Assert.False(t.isActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var host = Host();
        var b = new Box();
        var lines = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) lines.Add(text); }
        // The event is static, so the handler has to come off in the finally block; otherwise it
        // would go on collecting lines after this test, even a failed one.
        Log.Written += Listen;
        try
        {
            // The hook throws on every update, yet the value must still reach 10, so a throwing
            // callback is treated differently from a throwing setter, which kills its tween.
            Linear(b, 10f, 0.5f).OnUpdate(() => throw new InvalidOperationException("bad hook"));
            host.RunFrames(6);
        }
        finally { Log.Written -= Listen; }
        Assert.Equal(10f, b.v);
        Assert.Contains(lines, l => l.Contains("TWEEN") && l.Contains("bad hook"));
    }

    [Fact]
    public void Relative_snapped_and_integer_tweens()
    {
        using var host = Host();
        var n = new Node("n") { localPosition = new Vector3(1, 1, 0) };
        // Being relative, the move ends at 1 + 10 = 11 on X and leaves Y at 1. After four frames
        // it stands at 1 + 4 = 5, and snapping makes the comparison exact by keeping whole
        // numbers.
        n.DOLocalMove(new Vector3(10, 0, 0), 1f, snapping: true).SetRelative().SetEase(Ease.Linear);
        int count = 0;
        var seen = new List<int>();
        // Three frames cover the 0.3 s, one whole number each; the list also shows that the fourth
        // frame writes nothing more.
        Tweens.To(() => count, v => { count = v; seen.Add(v); }, 3, 0.3f).SetEase(Ease.Linear);
        host.RunFrames(4);
        Assert.Equal(new Vector3(5, 1, 0), n.localPosition);
        Assert.Equal([1, 2, 3], seen);
        host.RunFrames(7);
        Assert.Equal(new Vector3(11, 1, 0), n.localPosition);
    }

    [Fact]
    public void Text_types_out_and_keeps_rich_tags_whole()
    {
        using var host = Host();
        var label = new Node("label").AddComponent<Text>();
        label.text = "";
        // Four visible characters in 0.4 s make one per frame. Tags take no time of their own: the
        // opening tag arrives together with "b" and the closing one with "d", so no frame shows
        // half a tag.
        label.DOText("ab<color=#ff0000>cd</color>", 0.4f).SetEase(Ease.Linear);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { host.Step(); seen.Add(label.text); }
        Assert.Equal(["a", "ab<color=#ff0000>", "ab<color=#ff0000>c", "ab<color=#ff0000>cd</color>"], seen);
    }

    [Fact]
    public void A_jump_hops_and_lands_on_its_end()
    {
        using var host = Host();
        var n = new Node("jumper");
        // Two hops in 1 s take 0.5 s each, so at 0.3 s the first is 0.6 through; a parabola of
        // height 2 stands at 4 * 2 * 0.6 * 0.4 = 1.92 there, above the 1.8 asked for.
        var s = n.DOJump(new Vector3(4, 0, 0), 2f, 2, 1f);
        host.RunFrames(3);   // a quarter of the way to the ground again: near the top of the first hop
        Assert.True(n.position.Y > 1.8f, $"height {n.position.Y}");
        host.RunFrames(8);
        Assert.Equal(new Vector3(4, 0, 0), n.position);
        Assert.False(s.isActive);
    }

    [Fact]
    public void A_path_runs_through_its_waypoints_and_can_face_along_them()
    {
        using var host = Host();
        var n = new Node("walker");
        // The node starts at the origin, so the path has two legs of 10. Half the time brings it
        // near the corner, with a tolerance rather than an exact match, and 1.5 s puts it on the
        // second leg, heading along +Z.
        var path = n.DOPath([new Vector3(10, 0, 0), new Vector3(10, 0, 10)], 2f).SetOrientToPath();
        path.SetEase(Ease.Linear);
        host.RunFrames(10);
        Assert.True(Vector3.Distance(n.position, new Vector3(10, 0, 0)) < 0.6f, $"at {n.position}");
        host.RunFrames(5);
        Assert.True(Vector3.Dot(n.forward, Vector3.UnitZ) > 0.7f, $"facing {n.forward}");
        host.RunFrames(6);
        Assert.Equal(new Vector3(10, 0, 10), n.position);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        using var host = Host();
        var start = new Vector3(3, 4, 0);
        var n = new Node("cam") { localPosition = start };
        n.DOShakePosition(1f, new Vector3(2, 1, 0));
        // Without this flag, a shake that never moved the node would pass the bounds check in the
        // loop.
        bool moved = false;
        for (int i = 0; i < 9; i++)
        {
            host.Step();
            var d = n.localPosition - start;
            // Each axis is bounded by its own strength, and the zero strength on Z must leave that
            // axis exactly unchanged.
            Assert.True(MathF.Abs(d.X) <= 2.001f && MathF.Abs(d.Y) <= 1.001f && d.Z == 0f, $"offset {d}");
            moved |= d.LengthSquared() > 0.01f;
        }
        host.RunFrames(3);
        Assert.True(moved);
        Assert.Equal(start, n.localPosition);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_look_at_targets()
    {
        using var host = Host();
        var n = new Node("turner") { localEulerAngles = new Vector3(0, 350, 0) };
        // From 350 to 10 the short way is 20 degrees through the full turn, so halfway is 0; the
        // long way would pass 180.
        n.DOLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        // The small nudge is added before wrapping so that an angle a hair below the full turn
        // crosses it and compares near 0.
        Assert.Equal(0f, Euler.Wrap(n.localEulerAngles.Y + 0.0001f), 1);

        var m = new Node("looker");
        m.DOLookAt(new Vector3(5, 0, 0), 0.5f, AxisConstraint.Y);
        host.RunFrames(6);
        Assert.True(Vector3.Dot(m.forward, Vector3.UnitX) > 0.999f, $"forward {m.forward}");
    }
}
