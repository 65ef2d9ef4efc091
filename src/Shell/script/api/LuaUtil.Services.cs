using Engine.Assets;
using Engine.Scene;
using AssetManager;
using Engine.UI.Events;
using Orv.Tools;

// Voice messages, the module recorder and the small services: a first-touch hit test, a web text fetch,
// URL encoding and trimming.
public static partial class LuaUtil
{
    public static void StartVoice(CallbackVArg<bool>? _call) => VoiceData.StartRecord(_call);

    public static void StopVoice(string uid, string zoneid, string upurl, CallbackVArg<string?, AudioClip?>? func) =>
        VoiceData.StopRecord(uid, zoneid, upurl, func);

    public static void PlayVoice(string? url, CallbackVArg<string?, AudioClip?>? func) => VoiceData.PlayClip(url, func);

    public static float GetVoiceTime() => VoiceData.GetVoicelength();

    /// <summary>Adds the module recorder to <paramref name="obj"/> unless one exists already.</summary>
    public static void AddloadUrlModule(Node? obj)
    {
        if (UrlModelMain.mIns is null && Valid(obj)) obj!.AddComponent<UrlModelMain>();
    }

    public static void UploadUrlData(string? url, string? param) => UrlModelMain.mIns?.UploadUrlData(url, param);

    /// <summary>Whether the front-most UI hit under the first touch ((0, 0) with no finger down) is named <paramref name="name"/>.</summary>
    public static bool CheckFirstTouchObjByName(string? name)
    {
        var hits = EventSystem.current.RaycastAll(CUtil.touchPosition);
        return hits.Count > 0 && hits[0].gameObject.name == name;
    }

    /// <summary>Fetches the text at <paramref name="loadPath"/> on the asset manager's node and hands it to <paramref name="call"/>.</summary>
    public static void LoadWWWRes(string? loadPath, CallbackVArg<string>? call)
    {
        try
        {
            if (loadPath is null || AssetBundleManager.mIns is not { } manager) return;
            manager.StartRoutine(AssetBundleLoadOperation.mIns.LoadWWWText(loadPath, text => call?.Invoke(text)));
        }
        catch (Exception e)
        {
            // A fetch that cannot start is the script's silent default, as the other helpers.
            Engine.Logging.Log.Warning($"SCRIPT: LoadWWWRes '{loadPath}' did not start: {e.Message}");
        }
    }

    public static string GetPlayerIp() => "";

    public static string UrlEncode(string? str) => UrlModelTool.UrlEncode(str);

    public static string StringTrim(string? str) => str?.Trim() ?? "";
}
