using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Where sound goes: a device, or nothing. Sources keep their own timing, so a backend only has to start, pause,
/// resume, stop and set the volume of what it plays. Main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="offsetSeconds"/>; the handle controls that playback.</summary>
    IAudioVoice Start(AudioClip clip, float offsetSeconds, float volume, bool loop);
}

/// <summary>One playback started by a backend.</summary>
public interface IAudioVoice
{
    void Pause();
    void Resume();
    void Stop();
    void SetVolume(float volume);
    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    void SetPitch(float pitch);
}

/// <summary>Plays nothing; sources still keep time, so a clip "plays" for its length.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public IAudioVoice Start(AudioClip clip, float offsetSeconds, float volume, bool loop) => SilentVoice.Instance;

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
    }
}

/// <summary>The backend sources play through; the desktop host sets a device's when there is one.</summary>
public static class AudioDevice
{
    private static IAudioBackend backend = NullAudioBackend.Instance;

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? NullAudioBackend.Instance;
    }
}
