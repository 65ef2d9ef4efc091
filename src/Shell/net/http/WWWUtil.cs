using System.Collections;
using Engine.Assets;
using Engine.Web;

/// <summary>
/// One-shot fetches through the engine's web request. Each returns a routine to start on a behaviour;
/// the callback runs on the main thread in the frame the request completes.
/// </summary>
public static class WWWUtil
{
    public static IEnumerator GetBytes(string url, Action<byte[]?>? callback) =>
        Fetch<byte[]?>(callback, () => WebRequest.Get(url), r => r.data ?? [], () => null);

    public static IEnumerator GetText(string url, Action<string>? callback) =>
        Fetch(callback, () => WebRequest.Get(url), r => r.text, () => "");

    public static IEnumerator GetTexture(string url, Action<Texture?>? callback) =>
        Fetch(callback, () => WebRequest.GetTexture(url), r => r.texture, () => null);

    public static IEnumerator GetAudioClip(string url, AudioType ttype, Action<AudioClip?>? callback) =>
        Fetch(callback, () => WebRequest.GetAudioClip(url, ttype), r => r.audioClip, () => null);

    public static IEnumerator PostText(string url, WebForm tform, Action<string>? callback) =>
        Fetch(callback, () => WebRequest.Post(url, tform), r => r.text, () => "");

    private static IEnumerator Fetch<T>(Action<T>? callback, Func<WebRequest> create, Func<WebRequest, T> success, Func<T> failure)
    {
        if (callback is null) yield break;
        using var request = create();
        yield return request.SendWebRequest();
        // The request is released by the using even when the callback throws.
        callback(request.error is null ? success(request) : failure());
    }
}
