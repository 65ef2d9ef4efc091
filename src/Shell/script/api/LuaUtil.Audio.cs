using Engine.Assets;
using Engine.Audio;
using Engine.Scene;

// The node's audio source: clips from bundles, play controls, one-shots and the clip's length.
public static partial class LuaUtil
{
    /// <summary>The only audio call that adds a source: sets the bundle clip (none if it is not a sound) and plays.</summary>
    public static void PlayHeroVoice(Node? temobj, string abName, string assetName)
    {
        if (!Valid(temobj)) return;
        var source = temobj!.GetComponent<AudioSource>() ?? temobj.AddComponent<AudioSource>();
        source.clip = BundleAsset<AudioClip>(abName, assetName);
        source.Play();
    }

    /// <summary>Source volume, a 0–1 value despite the name.</summary>
    public static void SetAudioVolume(Node? temobj, float percent) => With<AudioSource>(temobj, s => s.volume = percent);

    public static void SetAudioLoop(Node? temobj, bool value) => With<AudioSource>(temobj, s => s.loop = value);

    /// <summary>The bundle asset when it is a sound; a missing asset clears the clip.</summary>
    public static void SetAudioClip(Node? temobj, string abName, string assetName) =>
        With<AudioSource>(temobj, s => s.clip = BundleAsset<AudioClip>(abName, assetName));

    public static void SetAudioClip(Node? temobj, AudioClip? temres) => With<AudioSource>(temobj, s => s.clip = temres);

    public static void PlayAudioClip(Node? temobj) => With<AudioSource>(temobj, s => s.Play());
    public static void PauseAudioClip(Node? temobj) => With<AudioSource>(temobj, s => s.Pause());
    public static void StopAudioClip(Node? temobj) => With<AudioSource>(temobj, s => s.Stop());
    public static void SetAudioPitch(Node? temobj, float pitch) => With<AudioSource>(temobj, s => s.pitch = pitch);

    /// <summary>Plays <paramref name="clip"/> once over what the source plays; needs the source and the clip.</summary>
    public static void PlayOneShotAudio(Node? temobj, AudioClip? clip, float volume)
    {
        if (clip is null) return;
        With<AudioSource>(temobj, s => s.PlayOneShot(clip, volume));
    }

    /// <summary>The source's clip length in milliseconds; 0 without source or clip.</summary>
    public static float GetAudioLength(Node? temobj) => Own<AudioSource>(temobj)?.clip is { } c ? c.length * 1000f : 0f;
}
