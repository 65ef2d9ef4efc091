using Engine.Assets;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays clips on the sound device. Each clip becomes a raylib sound once, played through aliases (a start
/// past 0 s gets its own trimmed copy); looping voices are started again when they run out. Main thread.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();

    private readonly List<StreamVoice> streams = new();

    public IAudioVoice Start(AudioClip clip, float offsetSeconds, float volume, bool loop)
    {
        if (clip.isStreamed) return StartStream(clip, offsetSeconds, volume, loop);
        int skip = Math.Clamp((int)(offsetSeconds * clip.frequency), 0, clip.samples);
        // An alias shares the clip's samples but plays on its own, so two sources of one clip do not cut each other.
        var sound = skip == 0 ? Raylib.LoadSoundAlias(SoundOf(clip)) : Load(clip, skip);
        Action release = skip == 0 ? () => Raylib.UnloadSoundAlias(sound) : () => Raylib.UnloadSound(sound);
        var voice = new Voice(this, sound, release, loop);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        voices.Add(voice);
        return voice;
    }

    private StreamVoice StartStream(AudioClip clip, float offsetSeconds, float volume, bool loop)
    {
        var voice = new StreamVoice(this, clip, offsetSeconds, loop);
        Raylib.SetAudioStreamVolume(voice.Stream, volume);
        voice.Feed();
        Raylib.PlayAudioStream(voice.Stream);
        streams.Add(voice);
        return voice;
    }

    /// <summary>Restarts looping voices that ran out, forgets finished ones and feeds the streams. Once a frame.</summary>
    public void Update()
    {
        foreach (var s in streams.ToArray()) s.Feed();
        foreach (var v in voices.ToArray())
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else v.Stop();
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound)) sounds[clip] = sound = Load(clip, 0);
        return sound;
    }

    private static unsafe Sound Load(AudioClip clip, int skipFrames)
    {
        var samples = clip.Samples.AsSpan(skipFrames * clip.channels);
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.channels),
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var s in streams.ToArray()) s.Stop();
        foreach (var v in voices.ToArray()) v.Stop();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }

    private sealed class Voice(RaylibAudioBackend backend, Sound sound, Action release, bool loop) : IAudioVoice
    {
        public Sound Sound => sound;
        public bool Loop => loop;
        public bool Paused { get; private set; }

        public void Pause() { Paused = true; Raylib.PauseSound(sound); }
        public void Resume() { Paused = false; Raylib.ResumeSound(sound); }
        public void SetVolume(float volume) => Raylib.SetSoundVolume(sound, volume);
        public void SetPitch(float pitch) => Raylib.SetSoundPitch(sound, pitch);

        public void Stop()
        {
            if (!backend.voices.Remove(this)) return;
            Raylib.StopSound(sound);
            release();
        }
    }

    /// <summary>
    /// A long sound decoded while it plays: raylib's stream buffers are refilled from the clip's reader whenever
    /// one has been played; a looping stream starts its reader over at the end. A reader that fails (a damaged
    /// file) stops the voice with one log line.
    /// </summary>
    private sealed class StreamVoice : IAudioVoice
    {
        private const int FramesPerBuffer = 4096;
        private readonly RaylibAudioBackend backend;
        private readonly IAudioStreamReader reader;
        private readonly bool loop;
        private readonly float[] buffer;
        private readonly string name;
        private bool ended, stopped;

        public StreamVoice(RaylibAudioBackend backend, AudioClip clip, float offsetSeconds, bool loop)
        {
            this.backend = backend;
            this.loop = loop;
            name = clip.name;
            reader = clip.OpenStream();
            reader.Seek(offsetSeconds);
            buffer = new float[FramesPerBuffer * reader.channels];
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            Stream = Raylib.LoadAudioStream((uint)reader.frequency, 32, (uint)reader.channels);
        }

        public AudioStream Stream { get; }

        public unsafe void Feed()
        {
            if (stopped) return;
            if (ended)
            {
                if (!Raylib.IsAudioStreamPlaying(Stream)) Stop();
                return;
            }
            try
            {
                while (Raylib.IsAudioStreamProcessed(Stream))
                {
                    int filled = Fill();
                    fixed (float* data = buffer) Raylib.UpdateAudioStream(Stream, data, FramesPerBuffer);
                    if (filled < buffer.Length) { ended = true; break; }
                }
            }
            catch (Exception e)
            {
                Engine.Logging.Log.Error($"AUDIO: stream '{name}' stopped: {e.Message}");
                Stop();
            }
        }

        // Fills the buffer from the reader (starting over once for a loop), the rest with silence.
        private int Fill()
        {
            int filled = 0;
            while (filled < buffer.Length)
            {
                int n = reader.Read(buffer.AsSpan(filled));
                if (n > 0) { filled += n; continue; }
                if (!loop) break;
                reader.Seek(0);
                if ((n = reader.Read(buffer.AsSpan(filled))) == 0) break;
                filled += n;
            }
            buffer.AsSpan(filled).Clear();
            return filled;
        }

        public void Pause() => Raylib.PauseAudioStream(Stream);
        public void Resume() => Raylib.ResumeAudioStream(Stream);
        public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(Stream, volume);
        public void SetPitch(float pitch) => Raylib.SetAudioStreamPitch(Stream, pitch);

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            backend.streams.Remove(this);
            Raylib.StopAudioStream(Stream);
            Raylib.UnloadAudioStream(Stream);
            reader.Dispose();
        }
    }
}
