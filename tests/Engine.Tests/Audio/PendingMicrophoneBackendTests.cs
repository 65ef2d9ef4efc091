/*
 * Checks a microphone backend that is made by a task: first use blocks until the task ends, and a
 * failed task counts as no device.
 */
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class PendingMicrophoneBackendTests
{
    [Fact]
    public async Task FirstUseWaitsForTheBackendBeingMade()
    {
        var making = new TaskCompletionSource<IMicrophoneBackend?>();
        var pending = new PendingMicrophoneBackend(making.Task);
        // Reading Devices blocks its caller, so it runs on another thread while this one completes
        // the task.
        var devices = Task.Run(() => pending.Devices);
        // The pause gives that read time to start; otherwise "not completed" would prove little.
        await Task.Delay(50);
        Assert.False(devices.IsCompleted);
        making.SetResult(new WavFileMicrophone(new AudioClip("tone", new float[800], 1, 8000)));
        Assert.Equal([WavFileMicrophone.DeviceName], await devices);
    }

    public static TheoryData<string> Failures => ["null", "throws"];

    [Theory, MemberData(nameof(Failures))]
    public void ABackendThatCouldNotBeMadeIsNoDevice(string failure)
    {
        using var log = new LogCapture();
        var pending = PendingMicrophoneBackend.Start(() => failure == "null" ? null : throw new DllNotFoundException("no sound library"));
        Assert.Empty(pending.Devices);
        Assert.Null(pending.Open(null, 8000, 800));
        Assert.Equal(failure == "throws", log.Warnings.Any(w => w.Contains("no sound library")));
    }
}
