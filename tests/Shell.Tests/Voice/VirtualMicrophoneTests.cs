/*
 * Checks the microphone that plays a WAV file or clip in place of a real device. Each test
 * installs it as the Microphone backend, starts a recording, lets host time run and looks at the
 * recorded samples and position.
 */
using Engine.Assets;
using Engine.Audio;

namespace Shell.Tests.Voice;

public sealed class VirtualMicrophoneTests : VoiceFixture
{
    [Fact]
    public void A_stereo_file_at_another_rate_is_heard_as_mono_at_the_recording_rate_then_silence()
    {
        // 0.5 s at 16000 Hz: left a rising ramp, right its negative plus 0.5, so the mono mix is 0.25 throughout.
        int frames = 8000;
        var stereo = new float[2 * frames];
        for (int i = 0; i < frames; i++) (stereo[2 * i], stereo[2 * i + 1]) = (i / (float)frames, 0.5f - i / (float)frames);
        string file = Path.Combine(Engine.Device.Application.persistentDataPath, "stereo16k.wav");
        File.WriteAllBytes(file, CUtil.ClipBytes(new AudioClip("s", stereo, 2, 16000))!);

        Microphone.Backend = WavFileMicrophone.FromFile(file);
        Assert.Equal([WavFileMicrophone.DeviceName], Microphone.devices);
        // The clip holds 1 s at 8000 Hz, and the file's 0.5 s fills its first 4000 samples. The
        // remaining 4000 must be silence.
        var clip = Microphone.Start(null, false, 1, 8000)!;
        RunSeconds(1f);
        Microphone.End(null);

        Assert.Equal((1, 8000, 8000), (clip.channels, clip.frequency, clip.samples));
        // The last ten samples before the file's end are left unchecked.
        Assert.All(clip.Samples.Take(3990), v => Assert.Equal(0.25f, v, 0.001f));
        Assert.All(clip.Samples.Skip(4000), v => Assert.Equal(0f, v));
        // An unknown device name gives null, not an exception.
        Assert.Null(Microphone.Start("another device", false, 1, 8000));
    }

    [Fact]
    public void A_looping_recording_wraps_around_its_clip_and_keeps_going()
    {
        Microphone.Backend = new WavFileMicrophone(new AudioClip("tone", Tone(3f), 1, 8000));
        var clip = Microphone.Start(null, true, 1, 8000)!;
        RunSeconds(1.5f);

        Assert.True(Microphone.IsRecording(null));
        // 1.5 s is 12000 samples; less one clip of 8000, the position is about 4000.
        Assert.InRange(Microphone.GetPosition(null), 3990, 4010);
        // Index 100 was written twice, last with sample 8100 of the tone.
        Assert.Equal(Tone(3f)[8000 + 100], clip.Samples[100]); // the second second overwrote the first
        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));
        // The position falls back to 0 after End, so it has to be read before stopping.
        Assert.Equal(0, Microphone.GetPosition(null));
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_refused_with_its_name()
    {
        string file = Path.Combine(Engine.Device.Application.persistentDataPath, "notes.txt");
        File.WriteAllText(file, "not a sound");
        var e = Assert.Throws<InvalidDataException>(() => WavFileMicrophone.FromFile(file));
        Assert.Contains("notes.txt", e.Message);
    }
}
