using Engine.Assets;
using Engine.Scene;
using Engine.Templates;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Plays a clip through the audio backend, and one-shot clips mixed over it. The source keeps the time itself
/// (unscaled frame time times the pitch), so a clip plays for its length with or without a sound device.
/// Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private bool muteValue;
    private IAudioVoice? voice;
    private float position;
    private float pitchValue = 1f;
    private readonly List<OneShot> oneShots = new();

    private sealed class OneShot(IAudioVoice voice, float length)
    {
        public readonly IAudioVoice voice = voice;
        public readonly float length = length;
        public float elapsed;
    }

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(EffectiveVolume);
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            voice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>Playback rate, as a sound device takes it: 0.5 plays an octave down and twice as long.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f;
            voice?.SetPitch(pitchValue);
            foreach (var o in oneShots) o.voice.SetPitch(pitchValue);
        }
    }

    /// <summary>Whether the source's own clip plays (one-shots aside).</summary>
    public bool isPlaying { get; private set; }

    /// <summary>The one-shot clips still sounding.</summary>
    public int oneShotCount => oneShots.Count;
    public bool isPaused { get; private set; }

    /// <summary>Seconds into the clip; setting it while playing restarts the sound there.</summary>
    [NotSerialized]
    public float time
    {
        get => position;
        set
        {
            position = clip is null ? 0f : Math.Clamp(value, 0f, clip.length);
            if (isPlaying && !isPaused) Restart();
        }
    }

    private float EffectiveVolume => muteValue ? 0f : volumeValue;

    public void Play()
    {
        if (clip is null) return;
        position = 0f;
        isPlaying = true;
        isPaused = false;
        Restart();
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !IsValid(shot)) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var v = AudioDevice.Backend.Start(shot, 0f, Math.Clamp(EffectiveVolume * scale, 0f, 1f), loop: false);
        if (pitchValue != 1f) v.SetPitch(pitchValue);
        oneShots.Add(new OneShot(v, shot.length));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        foreach (var o in oneShots) o.voice.Stop();
        oneShots.Clear();
        voice?.Stop();
        voice = null;
        isPlaying = false;
        isPaused = false;
        position = 0f;
    }

    public void Pause()
    {
        if (!isPlaying || isPaused) return;
        isPaused = true;
        voice?.Pause();
        foreach (var o in oneShots) o.voice.Pause();
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        voice?.Resume();
        foreach (var o in oneShots) o.voice.Resume();
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (isPaused) return;
        float step = Time.unscaledDeltaTime * pitchValue;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            o.elapsed += step;
            if (o.elapsed < o.length) continue;
            o.voice.Stop();
            oneShots.RemoveAt(i);
        }
        if (!isPlaying || clip is null) return;
        position += step;
        if (position < clip.length) return;
        if (loop && clip.length > 0) position %= clip.length;
        else Stop();
    }

    private void Restart()
    {
        voice?.Stop();
        voice = clip is null ? null : AudioDevice.Backend.Start(clip, position, EffectiveVolume, loop);
        if (pitchValue != 1f) voice?.SetPitch(pitchValue);
    }
}
