/*
 * Checks the timers that a LuaBehaviour offers: one-shot delays, repeats, per-frame calls and
 * waits grouped by sign, used from C#, through the LuaUtil forwarders and from scripts. The host
 * advances 40 ms a frame, so elapsed time is set by how many frames a test runs. Log messages are
 * collected into a list, because a refused or failing callback is reported there and does not
 * throw. The subscription and the error switch are static and are undone in Dispose.
 */
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;
using Orv.Tools;

namespace Shell.Tests.ScriptHost;

public class LuaCoroutineTests : IDisposable
{
    private readonly ScriptHostFixture f = new(frameDelta: 0.04f);
    private readonly Node node;
    private readonly LuaBehaviour timers;
    /// <summary>
    /// Holds log text of every level, since Collect does not look at the level.
    /// </summary>
    private readonly List<string> errors = new();

    public LuaCoroutineTests()
    {
        node = new Node("timers");
        timers = node.AddComponent<LuaBehaviour>();
        // The handler is attached to a static event, so Dispose has to detach it or later tests
        // would go on filling this list.
        Log.Written += Collect;
        OrvLogger.enableError = true;
    }

    public void Dispose()
    {
        Log.Written -= Collect;
        OrvLogger.enableError = false;
        f.Dispose();
    }

    private void Collect(LogLevel level, string text)
    {
        lock (errors) errors.Add(text);
    }

    /// <summary>
    /// The callback runs inside the call itself, before a frame passes. Zero stands for "nothing
    /// pending", as real ids start at one, and a null callback is accepted.
    /// </summary>
    [Fact]
    public void ADelayOfZeroOrLessRunsAtOnceAndReturnsZero()
    {
        int calls = 0;
        Assert.Equal(0, timers.DelayInvoke(0, () => calls++));
        Assert.Equal(1, calls);
        Assert.Equal(0, timers.DelayInvoke(-5, null));
    }

    [Fact]
    public void RepeatingStartsOnALaterFrameAndRepeatsInGameTimeWhileNonZero()
    {
        int calls = 0;
        // The return value drives the repeat: calls one and two return 1 and go on, and the third
        // returns 0 and ends it. Even with a delay of 0 the first call waits for the next frame.
        timers.InvokeRepeating(() => ++calls < 3 ? 1 : 0, 0, 100);
        Assert.Equal(0, calls);
        var seen = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            f.Host.Step();
            seen.Add(calls);
        }
        // 40 ms frames: first call on frame 1, then every 100 ms (frames 4 and 7), the third returns 0.
        Assert.Equal([1, 1, 1, 2, 2, 2, 3, 3, 3, 3], seen);
        timers.InvokeRepeating(() => 0, 0, 100);
        Assert.DoesNotContain("不能Repeating同一个方法", errors);
    }

    [Fact]
    public void TimeScaleZeroStopsTimedWaitsButNotFrameWaits()
    {
        // With the scale at zero no game time passes, so the 10 ms waits never end. Waits counted
        // in frames go on: five per-frame calls and one next-frame call in five frames.
        Time.timeScale = 0f;
        int delayed = 0, perFrame = 0, nextFrame = 0;
        timers.DelayInvoke(10, () => delayed++);
        timers.InvokeRepeating(() => { delayed++; return 1; }, 10, 10);
        timers.InvokePerFrame(() => { perFrame++; return 1; });
        timers.DelayPerFrame(() => nextFrame++);
        f.Host.RunFrames(5);
        Assert.Equal((0, 5, 1), (delayed, perFrame, nextFrame));
        Time.timeScale = 1f;
        f.Host.RunFrames(2);
        // Two frames at normal scale give 80 ms, enough for the one-shot delay and at least one
        // call of the repeat.
        Assert.True(delayed >= 2);
    }

    [Fact]
    public void IdsCountFromOneWrapAfter99999AndSkipPendingOnes()
    {
        var fresh = node.AddComponent<LuaCoroutine>();
        // Both kinds of delay draw ids from the same counter, so the second gets 2 although it
        // waits for a frame and not for a time.
        Assert.Equal(1, fresh.DelayInvoke(100, null));
        Assert.Equal(2, fresh.DelayPerFrame(null));
        var wrapping = new Node("wrap").AddComponent<WrappingCoroutine>();
        wrapping.SetLastId(99998);
        Assert.Equal(99999, wrapping.DelayInvoke(1000, null));
        Assert.Equal(1, wrapping.DelayInvoke(1000, null));
        // The counter is put back to its end a second time. The next id would be 1, but that timer
        // still waits out its 1000 ms, so 2 is handed out.
        wrapping.SetLastId(99999);
        Assert.Equal(2, wrapping.DelayInvoke(1000, null));
    }

    [Fact]
    public void CancellingWorksBeforeFiringAndIsHarmlessAfter()
    {
        int a = 0, b = 0;
        int first = timers.DelayPerFrame(() => a++);
        int second = timers.DelayInvoke(100, () => b++);
        // One 40 ms frame fires the next-frame timer but not the 100 ms one, so the first stop
        // below comes too late and the last comes in time. The id 12345 belongs to no timer and is
        // ignored.
        f.Host.Step();
        timers.StopDelayInvoke(first);
        timers.StopDelayInvoke(12345);
        timers.StopDelayInvoke(second);
        f.Host.RunFrames(5);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void CallbacksMayCancelTheirOwnTimers()
    {
        int id = 0, delayed = 0, repeated = 0;
        // The lambda reads id when it runs, a frame later, and by then the assignment has been
        // made.
        id = timers.DelayPerFrame(() => { delayed++; timers.StopDelayInvoke(id); });
        // Returning 1 asks for another call, but the stop made inside the callback wins, so it
        // runs once.
        timers.InvokePerFrame(() => { repeated++; timers.StopAllRepeatInvoke(); return 1; });
        f.Host.RunFrames(3);
        Assert.Equal((1, 1), (delayed, repeated));
    }

    [Fact]
    public void APerFrameTimerEndingAtOnceRunsOnceAndCanBeRegisteredAgain()
    {
        int calls = 0;
        // Keeping the delegate in a variable makes both registrations use the same object. The
        // second is accepted because the first timer has already ended.
        CallbackInt f1 = () => { calls++; return 0; };
        timers.InvokePerFrame(f1);
        Assert.Equal(0, calls);
        f.Host.RunFrames(3);
        Assert.Equal(1, calls);
        timers.InvokePerFrame(f1);
        f.Host.RunFrames(2);
        Assert.Equal(2, calls);
        Assert.Empty(errors);
    }

    [Fact]
    public void RegisteringTheSameRepeatCallbackTwiceIsRefused()
    {
        int calls = 0;
        CallbackInt tick = () => { calls++; return 1; };
        timers.InvokePerFrame(tick);
        // The same delegate is still running per frame, so registering it as a timed repeat is
        // refused as well, with a logged error. The count of 3 after three frames comes from the
        // first registration alone.
        timers.InvokeRepeating(tick, 0, 10);
        Assert.Contains("不能Repeating同一个方法", errors);
        f.Host.RunFrames(3);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void SignsAreStoppedApart()
    {
        int a = 0, b = 0;
        timers.AddYieldCallback("a", new Engine.Routines.WaitForSeconds(0.1f), () => a++);
        timers.AddYieldCallback("b", new Engine.Routines.WaitForSeconds(0.1f), () => b++);
        // Stopping by sign ends the wait added under "a" and leaves "b" to finish its 0.1 s.
        // Nothing was added under "A", so that call has no effect.
        timers.StopAllCoroutines("a");
        timers.StopAllCoroutines("A");
        f.Host.RunFrames(5);
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void YieldAndCallbackWaitsForANestedSequence()
    {
        var order = new List<string>();
        // The callback waits until the whole sequence has ended, including the frame it gives up
        // between its two steps.
        timers.YieldAndCallback(Steps(order), () => order.Add("callback"));
        f.Host.RunFrames(4);
        Assert.Equal(["step 1", "step 2", "callback"], order);

        static System.Collections.IEnumerator Steps(List<string> order)
        {
            order.Add("step 1");
            yield return null;
            order.Add("step 2");
        }
    }

    [Fact]
    public void TheForwardersActOnTheNodesBehaviourAndNeverAddOne()
    {
        var bare = new Node("bare");
        // The forwarders answer -1 when there is no behaviour to act on: for a bare node, for null
        // and, at the end, for a destroyed node.
        Assert.Equal(-1, LuaUtil.DelayInvoke(bare, 10, () => { }));
        Assert.Equal(-1, LuaUtil.DelayPerFrame(null, () => { }));
        LuaUtil.InvokePerFrame(bare, () => 1);
        Assert.Null(bare.GetComponent<LuaBehaviour>());

        int started = 0, destroyed = 0;
        LuaUtil.SetBehaviourStart(node, () => started++);
        LuaUtil.SetBehaviourDestroy(node, () => destroyed++);
        LuaUtil.DoBehaviourLanch(node);
        // The behaviour is launched twice, through the forwarder and directly, yet the start
        // callback is counted once.
        timers.Lauch();
        Assert.Equal(1, LuaUtil.DelayPerFrame(node, null));
        EngineObject.Destroy(node);
        f.Host.Step();
        Assert.Equal((1, 1), (started, destroyed));
        // Once the node is destroyed both callbacks are released, so the behaviour no longer keeps
        // them alive.
        Assert.Null(timers.luaStart);
        Assert.Null(timers.luaOnDestroy);
        Assert.Equal(-1, LuaUtil.DelayInvoke(node, 10, null));
    }

    [Fact]
    public void ScriptsUseTimersWithTheirOwnFunctionsAndErrorsAreLoggedWhileTheFrameGoesOn()
    {
        // The script passes the same Lua function twice, which must be recognised as the same
        // callback and refused. The returned id is 2 because the failing delay took 1 and the
        // per-frame repeat takes none.
        f.AddScript("start+startup", """
            startup = {}
            hits = 0
            function startup.attach(node)
              local b = ExtraUtil.GetLuaBehaviour(node, true)
              local function tick() hits = hits + 1 return 1 end
              b:InvokePerFrame(tick)
              b:InvokePerFrame(tick)
              b:DelayPerFrame(function() error('timer broke') end)
              return LuaUtil.DelayPerFrame(node, function() hits = hits + 100 end)
            end
            """);
        f.Manager.Launch();
        var other = new Node("scripted");
        Assert.Equal(new object?[] { 2L }, LuaManager.CallMethod("startup", "attach", other));
        Assert.Contains("不能Repeating同一个方法", errors);
        f.Host.RunFrames(2);
        // Two frames add 2 through tick and the delayed function adds 100. The error raised by the
        // other timer stops neither of them.
        Assert.Equal(102L, LuaManager.m_luaEnv!.GetGlobal("hits"));
        Assert.Contains(errors, e => e.Contains("timer broke") && e.Contains("stack traceback"));
    }

    /// <summary>
    /// The delays are Lua expressions. 2^32 + 5000 would turn into 5000 if the high bits were
    /// simply cut off, so it must be refused like the others, as must the NaN from 0/0. A fraction
    /// such as 5000.7 is accepted.
    /// </summary>
    [Theory]
    [InlineData("2^40", false)]
    [InlineData("math.maxinteger", false)]
    [InlineData("0/0", false)]
    [InlineData("2^32 + 5000", false)]
    [InlineData("5000.7", true)]
    public void ADelayNoIntCanHoldIsAnErrorAndNothingRuns(string delay, bool accepted)
    {
        f.AddScript("start+startup", "startup = {} ran = false " +
            $"function startup.delay(node) local b = ExtraUtil.GetLuaBehaviour(node, true) return pcall(b.DelayInvoke, b, {delay}, function() ran = true end) end");
        f.Manager.Launch();
        var result = LuaManager.CallMethod("startup", "delay", new Node("delayed"))!;
        Assert.Equal(accepted, result[0]);
        if (!accepted) Assert.Contains("bad argument #1 to 'LuaCoroutine:DelayInvoke' (number has no integer representation)", (string)result[1]!);
        else Assert.Equal(1L, result[1]);
        // Three frames are 120 ms, far less than the accepted delay of about 5 s, so ran stays
        // false in every case.
        f.Host.RunFrames(3);
        Assert.Equal(false, LuaManager.m_luaEnv!.GetGlobal("ran"));
    }

    private sealed class WrappingCoroutine : LuaCoroutine
    {
        /// <summary>
        /// Sets the last id handed out, so the wrap at 99999 can be reached without creating that
        /// many timers.
        /// </summary>
        public void SetLastId(int id) => mCoroutineID = id;
    }
}
