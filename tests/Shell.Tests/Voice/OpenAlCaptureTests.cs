/*
 * Runs the OpenAL capture backend against whatever the machine offers, so the expected results are
 * worked out at run time from the devices and libraries found.
 */
using System.Runtime.InteropServices;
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
        // A recording that has just begun has length 0, while 60 is the answer when none is
        // running.
        Assert.Equal(hasDevice ? 0f : 60f, VoiceData.GetVoicelength());
    }

    [Fact]
    public void The_backend_opens_wherever_the_system_library_loads_and_lists_through_its_calls()
    {
        // TryLoad returns false instead of throwing when a library is missing.
        bool present = new[] { "libopenal.so.1", "libopenal.so" }.Any(name => NativeLibrary.TryLoad(name, out _));

        var backend = OpenAlMicrophoneBackend.TryCreate();

        Assert.Equal(present, backend is not null);
        // An empty device list passes, since a library can load on a machine without a microphone.
        if (backend is not null) Assert.All(backend.Devices, name => Assert.False(string.IsNullOrEmpty(name)));
    }
}
