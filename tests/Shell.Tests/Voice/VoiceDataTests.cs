/*
 * Follows voice messages through VoiceData: recording from a virtual microphone, uploading on
 * stop, downloading and playing. Recording advances with host time through RunSeconds, while
 * uploads and downloads answer later through callbacks, which the tests collect in a Received and
 * wait for. Sound is compared as PCM, so a clip can be matched with the file stored by the
 * service. The other tests cover a missing device, silence, a restart and the 60 second limit.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;

namespace Shell.Tests.Voice;

public class VoiceDataTests : VoiceFixture
{
    [Fact]
    public void A_tone_recorded_through_the_virtual_microphone_makes_the_round_trip_to_the_voice_service_and_plays()
    {
        var tone = Tone(5f);
        Microphone.Backend = new WavFileMicrophone(new AudioClip("tone", tone, 1, 8000));
        bool? started = null;
        VoiceData.StartRecord(ok => started = ok);
        Assert.True(started);

        RunSeconds(2.9f);
        // The length comes in whole seconds, rounded down from 2.9.
        Assert.Equal(2f, VoiceData.GetVoicelength());
        // Read before StopRecord, because ending a recording sets the position back to 0.
        int recorded = Microphone.GetPosition(null);
        var uploaded = new Received();
        VoiceData.StopRecord("10001", "3", services.VoiceUploadUrl, uploaded.Callback);
        Wait(() => uploaded.calls.Count > 0, "the upload did not answer");

        var (path, local) = Assert.Single(uploaded.calls);
        Assert.StartsWith(services.BaseUrl + "/voice/files/", path);
        var expected = Pcm(tone.Take(recorded));
        Assert.InRange(expected.Length, 23190, 23200); // 2.9 s at 8000 Hz, less the samples that are exactly 0
        var stored = Assert.Single(Directory.GetFiles(services.VoiceFolder));
        Assert.Equal(expected, Pcm(AudioClip.DecodeWav(File.ReadAllBytes(stored))));
        Assert.Equal(expected, Pcm(local!));
        // With the recording over, the length is back to the 60 given when nothing runs.
        Assert.Equal(60f, VoiceData.GetVoicelength());

        var played = new Received();
        VoiceData.PlayClip(path!, played.Callback);
        Wait(() => played.calls.Count > 0, "the download did not finish");
        var (url, clip) = Assert.Single(played.calls);
        Assert.Equal(path, url);
        Assert.Equal(expected, Pcm(clip!));

        var source = new Node("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        // Stops 0.1 s short of the end, where the source must still play; the next 0.2 s go 0.1 s
        // past it.
        RunSeconds(clip!.length - 0.1f);
        Assert.True(source.isPlaying);
        RunSeconds(0.2f);
        Assert.False(source.isPlaying);

        // The recorded clip and the downloaded one are separate objects, so destroying the first
        // must leave the second usable.
        VoiceData.DestroyClip(local);
        Assert.True(local!.IsDestroyed);
        Assert.False(clip.IsDestroyed);
    }

    [Fact]
    public void Without_a_capture_device_recording_does_not_start_and_stopping_calls_nothing()
    {
        Microphone.Backend = NullMicrophoneBackend.Instance;
        bool? started = null;
        VoiceData.StartRecord(ok => started = ok);

        Assert.False(started);
        Assert.Equal(60f, VoiceData.GetVoicelength());
        var stopped = new Received();
        VoiceData.StopRecord("1", "1", services.VoiceUploadUrl, stopped.Callback);
        // Gives a late callback a few frames to turn up before the list is checked.
        host.RunFrames(5);
        Assert.Empty(stopped.calls);
    }

    [Fact]
    public void A_silent_recording_calls_back_with_nothing_and_uploads_nothing()
    {
        Microphone.Backend = new WavFileMicrophone(new AudioClip("silence", new float[8000], 1, 8000));
        VoiceData.StartRecord(null);
        RunSeconds(0.5f);
        var stopped = new Received();
        VoiceData.StopRecord("1", "1", services.VoiceUploadUrl, stopped.Callback);

        // The callback comes during StopRecord itself, so there is no wait; both path and clip are
        // null.
        Assert.Equal((null, null), Assert.Single(stopped.calls));
        Assert.Empty(Directory.GetFiles(services.VoiceFolder));
    }

    [Fact]
    public void A_second_start_discards_the_running_recording_and_recording_ends_by_itself_after_the_length()
    {
        // The tone is longer than 60 s, so the recording ends because of its own limit and not for
        // lack of input.
        Microphone.Backend = new WavFileMicrophone(new AudioClip("tone", Tone(70f), 1, 8000));
        VoiceData.StartRecord(null);
        var first = VoiceData.voice;
        RunSeconds(3f);
        VoiceData.StartRecord(null);
        Assert.NotSame(first, VoiceData.voice);
        // The length counts from the new start, so the 3 s already recorded are gone.
        Assert.Equal(0f, VoiceData.GetVoicelength());

        RunSeconds(61f);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(60f, VoiceData.GetVoicelength());
        // A recording that ran out keeps its position at the clip's end, 480000 samples, as
        // nothing has called End.
        Assert.Equal(60 * 8000, Microphone.GetPosition(null));
    }
}
