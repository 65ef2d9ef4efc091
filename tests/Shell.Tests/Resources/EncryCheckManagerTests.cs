/*
 * Counts callback runs on a headless host to test that EncryCheckManager runs its check as frames
 * pass, that a second StartCheck replaces the first callback, and that StopCheck ends the routine.
 */
using Engine.Hosting;

namespace Shell.Tests.Resources;

public class EncryCheckManagerTests
{
    [Fact]
    public void The_check_runs_every_frame_until_stopped_and_a_restart_replaces_the_callback()
    {
        using var host = new HeadlessHost();
        var manager = ManagerCenter.AddManager<EncryCheckManager>();
        int first = 0, second = 0;

        manager.StartCheck(() => first++);
        host.RunFrames(3);
        int afterThree = first;
        manager.StartCheck(() => second++);
        host.RunFrames(2);
        int firstAfterRestart = first;
        manager.StopCheck();
        int secondAtStop = second;
        host.RunFrames(3);

        // The ranges allow one run more than the frames, so an extra call around the start does
        // not matter.
        Assert.InRange(afterThree, 3, 4);
        Assert.Equal(afterThree, firstAfterRestart);
        Assert.InRange(secondAtStop, 2, 3);
        Assert.Equal(secondAtStop, second);
        Assert.Null(manager.check);
        Assert.Equal(0, host.Loop.RoutineCount);
    }
}
