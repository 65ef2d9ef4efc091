/*
 * Checks that a deferred microphone backend runs its factory on first use, keeps the result, and
 * acts as having no devices when the factory fails.
 */
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class DeferredMicrophoneBackendTests
{
    [Fact]
    public void TheBackendIsMadeOnFirstUseAndOnlyOnce()
    {
        int made = 0;
        var deferred = new DeferredMicrophoneBackend(() =>
        {
            made++;
            return new WavFileMicrophone(new AudioClip("tone", new float[800], 1, 8000));
        });
        Assert.Equal(0, made);
        Assert.Equal([WavFileMicrophone.DeviceName], deferred.Devices);
        // Listing the devices has already run the factory, so opening one must reuse that backend
        // and leave the count at 1.
        using (var capture = deferred.Open(null, 8000, 800)) Assert.NotNull(capture);
        Assert.Equal(1, made);
    }

    public static TheoryData<string> Failures => ["null", "throws"];

    [Theory, MemberData(nameof(Failures))]
    public void ABackendThatCouldNotBeMadeIsNoDevice(string failure)
    {
        using var log = new LogCapture();
        var deferred = new DeferredMicrophoneBackend(() => failure == "null" ? null : throw new DllNotFoundException("no sound library"));
        Assert.Empty(deferred.Devices);
        Assert.Null(deferred.Open(null, 8000, 800));
        // Returning null is a quiet failure; an exception must leave its message in a warning.
        Assert.Equal(failure == "throws", log.Warnings.Any(w => w.Contains("no sound library")));
    }
}
