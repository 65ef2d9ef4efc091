using System.Collections;
using Engine.Assets;
using Engine.Device;
using Engine.Json;
using Engine.Web;
using Orv.HTTP;
using Orv.Tools;

// The upload, download and load routines. Each download keeps its bytes in its own file until it is loaded: the
// first in flight uses "/new1.wav", downloads that overlap it take "/new1-2.wav", "/new1-3.wav", ...
public static partial class VoiceData
{
    private static readonly HashSet<string> downloadsInFlight = new();

    internal static IEnumerator GameUpload(string url, WebForm form, CallbackVArg<string?, AudioClip?>? func, string path)
    {
        string answer = "";
        yield return WWWUtil.PostText(url, form, text => answer = text);
        // An answer that does not decode or read throws here, and the routine runner logs it.
        var json = JsonNode.Parse(UrlEscaping.Unescape(ObfuseTableBase64.doDecode(answer)));
        if ((int)json["code"] != 1) yield break;
        string vurl = json["data"]["path"].ToString();
        yield return LoadClip(path, vurl, func);
    }

    internal static IEnumerator LoadClip(string path, string? vurl, CallbackVArg<string?, AudioClip?>? func)
    {
        AudioClip? clip = null;
        yield return WWWUtil.GetAudioClip("file://" + path, AudioType.WAV, c => clip = c);
        func?.Invoke(vurl, clip);
    }

    internal static IEnumerator StartDownLoad(string? url, CallbackVArg<string?, AudioClip?>? func)
    {
        byte[]? bytes = null;
        // No address is a failed download, answered a frame later like the others.
        if (string.IsNullOrEmpty(url)) yield return null;
        else yield return WWWUtil.GetBytes(url, b => bytes = b);
        if (bytes is null || bytes.Length == 0)
        {
            func?.Invoke(null, null);
            yield break;
        }
        string path = TakeDownloadFile();
        try
        {
            File.WriteAllBytes(path, bytes);
            yield return LoadClip(path, url, func);
        }
        finally { downloadsInFlight.Remove(path); }
    }

    private static string TakeDownloadFile()
    {
        string folder = Application.persistentDataPath;
        string path = folder + "/new1.wav";
        for (int i = 2; !downloadsInFlight.Add(path); i++) path = folder + $"/new1-{i}.wav";
        return path;
    }
}
