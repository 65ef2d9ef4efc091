using Engine.Audio;
using Engine.Desktop;

namespace Shell.Tests.Voice;

public sealed class OpenAlCaptureTests : VoiceFixture
{
    [Fact]
    public void The_machine_capture_backend_starts_a_recording_only_when_it_lists_a_device()
    {
        var backend = OpenAlMicrophoneBackend.TryCreate();
        Microphone.Backend = backend;
        bool? started = null;
        VoiceData.StartRecord(ok => started = ok);

        // CI machines have no capture device (or no OpenAL at all): this is the "no microphone" answer there.
        bool hasDevice = Microphone.devices.Length > 0;
        Assert.Equal(hasDevice, started);
        Assert.Equal(hasDevice ? 0f : 60f, VoiceData.GetVoicelength());
    }
}
