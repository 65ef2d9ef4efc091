using Engine.Assets;
using Engine.Scene;
using Engine.Templates;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Plays a clip through the audio backend. The source keeps the time itself (unscaled frame time), so a clip
/// plays for its length with or without a sound device. Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private bool muteValue;
    private IAudioVoice? voice;
    private float position;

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

    public bool isPlaying { get; private set; }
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

    public void Stop()
    {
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
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        voice?.Resume();
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!isPlaying || isPaused || clip is null) return;
        position += Time.unscaledDeltaTime;
        if (position < clip.length) return;
        if (loop && clip.length > 0) position %= clip.length;
        else Stop();
    }

    private void Restart()
    {
        voice?.Stop();
        voice = clip is null ? null : AudioDevice.Backend.Start(clip, position, EffectiveVolume, loop);
    }
}
