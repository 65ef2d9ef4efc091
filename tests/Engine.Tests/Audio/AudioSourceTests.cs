/*
 * Checks an audio source's clock and the calls it makes to the audio device. A recording backend
 * writes each call as a short string, so a test can compare the whole sequence in order; the tests
 * about timing alone switch to the null backend. The host advances 0.1 s per frame, which makes
 * playback time a matter of counting frames. The backend is static state, so it is set before each
 * test and put back afterwards.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);
    private readonly RecordingBackend backend = new();

    public AudioSourceTests() => AudioDevice.Backend = backend;

    public void Dispose()
    {
        AudioDevice.Backend = NullAudioBackend.Instance;
        host.Dispose();
    }

    /// <summary>
    /// 8000 mono samples at 8000 Hz last exactly one second, or ten frames.
    /// </summary>
    private static AudioClip OneSecond() => new("tone", new float[8000], 1, 8000);

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new Node("sound").AddComponent<AudioSource>();
        // Playing on awake is turned off so that the first recorded "start" comes from the test's
        // own call to Play.
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        var source = Source(OneSecond());

        source.Play();
        host.RunFrames(9);
        Assert.True(source.isPlaying);
        Assert.Equal(0.9f, source.time, 3);
        // The total is now 1.1 s, one frame beyond the end, so the check does not hang on how ten
        // steps of 0.1 add up.
        host.RunFrames(2);

        Assert.False(source.isPlaying);
        Assert.Equal(["start 0 1", "stop"], backend.Calls);
    }

    [Fact]
    public void A_looping_clip_wraps_and_pause_holds_the_time()
    {
        var source = Source(OneSecond());
        source.loop = true;

        source.Play();
        // 1.5 s into a one-second loop wraps to 0.5. The call list below holds a single "start",
        // so wrapping must not restart the voice.
        host.RunFrames(15);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 3);
        source.Pause();
        host.RunFrames(5);
        Assert.Equal(0.5f, source.time, 3);
        source.UnPause();
        host.RunFrames(1);

        Assert.Equal(0.6f, source.time, 3);
        Assert.Equal(["start 0 1", "pause", "resume"], backend.Calls);
    }

    [Fact]
    public void Volume_and_mute_reach_the_playing_sound_and_seeking_restarts_it()
    {
        var source = Source(OneSecond());
        source.Play();

        source.volume = 0.5f;
        source.mute = true;
        // Seeking replaces the voice: the old one stops and a new one starts at 0.25. It starts at
        // volume 0 because the source is still muted, although its volume is 0.5.
        source.time = 0.25f;

        Assert.Equal(["start 0 1", "volume 0.5", "volume 0", "stop", "start 0.25 0"], backend.Calls);
        Assert.Equal(1f, Source(null).volume);
    }

    [Fact]
    public void With_the_null_backend_playback_keeps_its_timing()
    {
        AudioDevice.Backend = NullAudioBackend.Instance;
        var source = Source(OneSecond());
        source.playOnAwake = true;
        source.enabled = false;
        source.enabled = true; // enabling plays on awake

        host.RunFrames(5);
        Assert.True(source.isPlaying);
        host.RunFrames(6);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_mix_over_a_looping_clip_and_keep_their_timing_on_a_silent_device()
    {
        AudioDevice.Backend = NullAudioBackend.Instance;
        var source = Source(OneSecond());
        source.loop = true;
        source.Play();
        source.PlayOneShot(new AudioClip("click", new float[4000], 1, 8000), 0.5f);   // half a second
        host.RunFrames(3);
        Assert.Equal(1, source.oneShotCount);
        host.RunFrames(3);
        Assert.Equal(0, source.oneShotCount);
        // Twelve frames have run, so the loop stands at 1.2 - 1 = 0.2 s, undisturbed by the
        // one-shot that ended meanwhile.
        host.RunFrames(6);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);

        source.pitch = 2f;                     // twice as fast: a one-shot of 0.5 s lasts 0.25 s
        source.PlayOneShot(new AudioClip("click", new float[4000], 1, 8000));
        // At double pitch 0.2 s of frames moves the clip on by 0.4 s, from 0.2 to 0.6. The
        // one-shot has 0.05 s left and ends in the next frame.
        host.RunFrames(2);
        Assert.Equal(1, source.oneShotCount);
        Assert.Equal(0.6f, source.time, 3);
        host.RunFrames(1);
        Assert.Equal(0, source.oneShotCount);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pitch_and_one_shot_volume_reach_the_device()
    {
        var source = Source(OneSecond());
        source.Play();
        source.pitch = 1.5f;
        source.volume = 0.8f;
        // The one-shot starts at 0.8 × 0.5 = 0.4 and is sent the pitch separately, since Start
        // takes none. Stop then ends both voices, hence two "stop" entries.
        source.PlayOneShot(OneSecond(), 0.5f);
        source.Stop();
        Assert.Equal(["start 0 1", "pitch 1.5", "volume 0.8", "start 0 0.4", "pitch 1.5", "stop", "stop"], backend.Calls);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();

        public IAudioVoice Start(AudioClip clip, float offsetSeconds, float volume, bool loop)
        {
            Calls.Add($"start {offsetSeconds} {volume}");
            return new Voice(Calls);
        }

        /// <summary>
        /// Voices write to the backend's own list, so calls from overlapping sounds appear in the
        /// order they were made.
        /// </summary>
        private sealed class Voice(List<string> calls) : IAudioVoice
        {
            public void Pause() => calls.Add("pause");
            public void Resume() => calls.Add("resume");
            public void Stop() => calls.Add("stop");
            public void SetVolume(float volume) => calls.Add($"volume {volume}");
            public void SetPitch(float pitch) => calls.Add($"pitch {pitch}");
        }
    }
}
