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

    public IAudioVoice Start(AudioClip clip, float offsetSeconds, float volume, bool loop)
    {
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

    /// <summary>Restarts looping voices that ran out and forgets finished ones. Once a frame.</summary>
    public void Update()
    {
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
}
