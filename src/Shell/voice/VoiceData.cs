using System.Collections;
using Engine.Assets;
using Engine.Audio;
using Engine.Device;
using Engine.Scene;
using Engine.Web;
using Orv.Tools;

/// <summary>
/// Voice messages: records the microphone, uploads the recording as WAV to the voice server and hands the scripts
/// the server's path with the local clip; downloads and loads other players' messages. The transfers are routines
/// on the Lua manager's behaviour. Main thread.
/// </summary>
public static partial class VoiceData
{
    public const int SAMPLINGRATE = 8000;
    public const int LENGTH = 60;

    /// <summary>The clip being recorded; none when no recording runs.</summary>
    public static AudioClip? voice;

    /// <summary>Records the default microphone into a new clip; <paramref name="func"/> hears whether it started.</summary>
    public static void StartRecord(CallbackVArg<bool>? func)
    {
        if (Microphone.devices.Length == 0)
        {
            func?.Invoke(false);
            return;
        }
        if (voice is not null) Microphone.End(null);
        voice = Microphone.Start(null, false, LENGTH, SAMPLINGRATE);
        func?.Invoke(voice is not null);
    }

    /// <summary>Whole seconds recorded so far; <see cref="LENGTH"/> when nothing is recording.</summary>
    public static float GetVoicelength()
    {
        if (voice is null || !Microphone.IsRecording(null)) return LENGTH;
        return Microphone.GetPosition(null) / SAMPLINGRATE;
    }

    /// <summary>Ends the recording and uploads it; <paramref name="func"/> gets the server's path and the local clip.</summary>
    public static void StopRecord(string uid, string zoneid, string upurl, CallbackVArg<string?, AudioClip?>? func)
    {
        if (voice is null) return;
        Microphone.End(null);
        var bytes = CUtil.ClipBytes(voice);
        voice = null;
        if (bytes is null)
        {
            func?.Invoke(null, null);
            return;
        }
        string path = Application.persistentDataPath + "/new.wav";
        File.WriteAllBytes(path, bytes);
        var form = new WebForm();
        form.AddField("uid", uid);
        form.AddField("zoneid", zoneid);
        form.AddBinaryData("file", bytes, "test.mp3", "audio/x-wav");
        Start(GameUpload(upurl, form, func, path));
    }

    /// <summary>Downloads the message at <paramref name="url"/> and loads it; <paramref name="func"/> gets the URL and the clip.</summary>
    public static void PlayClip(string? url, CallbackVArg<string?, AudioClip?>? func) => Start(StartDownLoad(url, func));

    /// <summary>Releases a clip the scripts were given, at once.</summary>
    public static void DestroyClip(AudioClip? clip)
    {
        if (clip is not null) EngineObject.DestroyImmediate(clip);
    }

    private static void Start(IEnumerator routine)
    {
        if (LuaManager.mIns is { } runner) runner.StartRoutine(routine);
        else Engine.Logging.Log.Error("VOICE: no Lua manager to run the transfer on");
    }
}
