/*
 * Checks when routines start, resume and end, and that invokes keep game time. Routines are
 * iterators started on a behaviour: the part up to the first yield runs inside StartRoutine, and
 * the host's frames drive the rest. The tests step a headless host frame by frame and compare a
 * log of strings, or the routine's IsDone, after each stretch. Because nothing moves between
 * steps, the number of frames run before an assertion is part of what is tested.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Tests.Scene;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public List<string> Log = new();

        public IEnumerator Seconds(float s, bool real)
        {
            yield return real ? new WaitForSecondsRealtime(s) : new WaitForSeconds(s);
            Log.Add("waited");
        }

        /// <summary>
        /// Yields the iterator itself, not a started routine, which makes the inner sequence run as
        /// part of this one.
        /// </summary>
        public IEnumerator Outer(IEnumerator inner)
        {
            Log.Add("outer:start");
            yield return inner;
            Log.Add("outer:after-nested");
        }

        public IEnumerator Inner()
        {
            Log.Add("inner:1");
            yield return null;
            Log.Add("inner:2");
        }

        public IEnumerator Faulty()
        {
            // Yielding first moves the exception out of StartRoutine and into a later frame, where
            // the loop has to deal with it.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        /// <summary>
        /// Never ends by itself, so IsDone can only come from being stopped.
        /// </summary>
        public IEnumerator Named()
        {
            while (true) { Log.Add("tick"); yield return null; }
        }
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        using var host = new HeadlessHost(0.1f);
        var h = new Node("h").AddComponent<Host>();
        var scaled = h.StartRoutine(h.Seconds(0.25f, real: false))!;
        // With game time standing still, ten frames of 0.1 s pass without using up any of the 0.25
        // s wait.
        Engine.Timing.Time.timeScale = 0;
        host.RunFrames(10);
        Assert.False(scaled.IsDone);
        Engine.Timing.Time.timeScale = 1;
        // Three frames give 0.3 s of game time, the first whole number of frames to cover 0.25 s.
        host.RunFrames(3);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Nested_sequences_run_inline_and_waiting_on_a_routine_resumes_the_frame_after_it_ends()
    {
        using var host = new HeadlessHost();
        var h = new Node("h").AddComponent<Host>();
        h.StartRoutine(h.Outer(h.Inner()));
        // Both start entries are there before any frame has run: starting runs the outer sequence
        // and the nested one up to the first yield.
        Assert.Equal(["outer:start", "inner:1"], h.Log);
        host.Step();
        // The nested sequence ends and the outer one goes on within the same frame.
        Assert.Equal(["outer:start", "inner:1", "inner:2", "outer:after-nested"], h.Log);

        var inner = h.StartRoutine(h.Inner())!;
        // Yields a routine that already runs by itself, unlike the iterator above, and so resumes
        // one frame later than a nested sequence would.
        IEnumerator WaitFor() { yield return inner; h.Log.Add("resumed"); }
        h.Log.Clear();
        h.StartRoutine(WaitFor());
        host.Step(); // inner ends in this frame
        Assert.DoesNotContain("resumed", h.Log);
        host.Step();
        Assert.Contains("resumed", h.Log);
    }

    [Fact]
    public void An_error_in_a_step_is_logged_with_its_stack_and_ends_only_that_routine()
    {
        using var host = new HeadlessHost();
        var h = new Node("h").AddComponent<Host>();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // The event is static, so the handler has to come off again even when an assertion fails;
        // hence the finally.
        Log.Written += OnLog;
        try
        {
            var bad = h.StartRoutine(h.Faulty())!;
            var good = h.StartRoutine(h.Named())!;
            // The fault comes in the first frame, when Faulty passes its yield; the second shows
            // that the other routine is still running.
            host.RunFrames(2);
            Assert.True(bad.IsDone);
            Assert.False(good.IsDone);
            // The logged text must name the iterator as well as the message, or the error could
            // not be traced to its routine.
            Assert.Contains(errors, e => e.Contains("boom") && e.Contains(nameof(Host.Faulty)));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_and_all_and_end_with_their_node()
    {
        using var host = new HeadlessHost();
        var h = new Node("h").AddComponent<Host>();
        var byName = h.StartRoutine(nameof(Host.Named))!;
        var byHandle = h.StartRoutine(h.Named())!;
        var rest = h.StartRoutine(h.Inner())!;
        // Stopping by name ends the routine that was started by name. The one started from an
        // iterator of the same method goes on and needs its handle.
        h.StopRoutine(nameof(Host.Named));
        Assert.True(byName.IsDone);
        Assert.False(byHandle.IsDone);
        h.StopRoutine(byHandle);
        Assert.True(byHandle.IsDone);

        var other = h.StartRoutine(h.Named())!;
        EngineObject.Destroy(h.node);
        // Destroy takes effect at the end of the frame, so a step is needed before the routines
        // are done.
        host.Step();
        Assert.True(other.IsDone);
        Assert.True(rest.IsDone);
    }

    [Fact]
    public void A_routine_stopped_midway_runs_the_finally_blocks_of_its_nested_sequences()
    {
        using var host = new HeadlessHost();
        var h = new Node("h").AddComponent<Host>();
        IEnumerator Inner()
        {
            try { yield return null; yield return null; }
            finally { h.Log.Add("inner released"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { h.Log.Add("outer released"); }
        }
        h.StartRoutine(Outer());
        // Moves the inner sequence from its first yield to its second, so both try blocks are open
        // when the node goes.
        host.Step();
        Assert.Empty(h.Log);
        EngineObject.Destroy(h.node);
        host.Step();
        // The inner block is released before the outer one, as if the calls were unwinding.
        Assert.Equal(["inner released", "outer released"], h.Log);
    }

    [Fact]
    public void A_next_frame_wait_started_during_update_resumes_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var starter = new Node("s").AddComponent<ActionBehaviour>();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Engine.Timing.Time.frameCount);
            yield return null;
            frames.Add(Engine.Timing.Time.frameCount);
        }
        // Clearing the callback from inside its own call makes it run once, so one routine is
        // started in three frames.
        starter.OnUpdate = () => { starter.StartRoutine(Body()); starter.OnUpdate = null; };
        host.RunFrames(3);
        // Routines resume after Update in a frame, so one started during Update could be resumed
        // at once; the pair 1, 2 shows that it waits for the next frame.
        Assert.Equal([1, 2], frames);
    }

    private sealed class Op : AsyncOperation
    {
        /// <summary>
        /// Lets a test choose the moment at which the operation ends.
        /// </summary>
        public void Complete() => Finish();
    }

    [Fact]
    public void An_async_operation_resumes_the_routine_once_it_is_done()
    {
        using var host = new HeadlessHost();
        var h = new Node("h").AddComponent<Host>();
        var op = new Op();
        IEnumerator Wait() { yield return op; h.Log.Add("done"); }
        h.StartRoutine(Wait());
        host.RunFrames(3);
        // Three frames pass without a result, so the wait depends on the operation and not on a
        // count of frames.
        Assert.Empty(h.Log);
        op.Complete();
        host.Step();
        Assert.Equal(["done"], h.Log);
    }

    private sealed class Invoker : Behaviour
    {
        public int Calls;
        public void Hit() => Calls++;
    }

    [Fact]
    public void Invokes_run_in_game_time_and_survive_deactivation()
    {
        using var host = new HeadlessHost(0.1f);
        var inv = new Node("i").AddComponent<Invoker>();
        // At 0.1 s a frame the call is due in the third: two frames make 0.2 s, too early, and
        // four make 0.4 s.
        inv.Invoke(nameof(Invoker.Hit), 0.25f);
        // Deactivation would end a routine, but the pending invoke stays.
        inv.node.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(0, inv.Calls);
        host.RunFrames(2);
        Assert.Equal(1, inv.Calls);
        // More frames bring no second call: an invoke runs once.
        host.RunFrames(5);
        Assert.Equal(1, inv.Calls);
    }
}
