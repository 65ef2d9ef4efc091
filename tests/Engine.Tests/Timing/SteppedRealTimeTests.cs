/*
 * Drives HeadlessHost with a FakeTimeProvider, so real time moves under the tests' control. With a
 * fixed frame delta the host advances the clock itself through the callback it is given; with a
 * delta of 0 it measures what the test advanced between steps.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Timing;

public class SteppedRealTimeTests
{
    private sealed class Waiter : Behaviour
    {
        public bool Done;

        /// <summary>
        /// Done turns true when the routine resumes, which marks the frame on which the wait ended.
        /// </summary>
        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Done = true;
        }
    }

    [Fact]
    public void A_host_steps_real_time_with_its_frames_so_real_waits_end_on_a_known_frame_whatever_the_time_scale()
    {
        var clock = new FakeTimeProvider();
        using var host = new HeadlessHost(0.1f, clock, clock.Advance);
        var waiter = new Node("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitReal(0.25f));
        // Stops scaled time, so the wait can end through real time alone: two frames reach 0.2,
        // short of 0.25, and the third reaches 0.3.
        Time.timeScale = 0;

        host.RunFrames(2);
        Assert.False(waiter.Done);
        Assert.Equal(0.2, host.Loop.Clock.realtimeSinceStartupAsDouble, 6);
        host.RunFrames(1);
        Assert.True(waiter.Done);
        Assert.Equal(0f, Time.time);
        Assert.Same(clock, Time.realTime);
    }

    [Fact]
    public void A_host_on_real_deltas_takes_them_from_the_injected_clock()
    {
        var clock = new FakeTimeProvider();
        using var host = new HeadlessHost(frameDelta: 0, realTime: clock);

        clock.Advance(TimeSpan.FromMilliseconds(500));
        host.Step();
        Assert.Equal(0.5f, Time.unscaledDeltaTime, 5);
        // The clock hasn't moved since the last step, so the delta is 0; the next advance of 2
        // brings the total to 2.5.
        host.Step();
        Assert.Equal(0f, Time.unscaledDeltaTime);
        clock.Advance(TimeSpan.FromSeconds(2));
        host.Step();
        Assert.Equal((2f, 2.5f), (Time.unscaledDeltaTime, Time.realtimeSinceStartup));
    }

    /// <summary>
    /// The clock is static, so a host that kept it would leave later code on a stopped one.
    /// </summary>
    [Fact]
    public void A_disposed_host_hands_real_time_back_to_the_system_clock()
    {
        var clock = new FakeTimeProvider();
        new HeadlessHost(0.1f, clock, clock.Advance).Dispose();
        Assert.Same(TimeProvider.System, Time.realTime);
    }
}
