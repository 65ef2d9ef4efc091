using Orv.HTTP;
using Orv.Tools;

/// <summary>
/// The scripts' HTTP interface: parameters escaped and optionally encoded with <see cref="GetEncryStr"/>, then
/// <see cref="GetData"/> sends a GET or POST and calls back with the status and the decoded answer on the main thread.
/// </summary>
public partial class HttpManager : Singleton<HttpManager>
{
    /// <summary>
    /// Sends <paramref name="sp"/> to <paramref name="url"/> (as the query for GET, the body for "POST" in any letter
    /// case) and calls <paramref name="cb"/> once, on the main thread, with the status and the answer.
    /// <paramref name="bu"/>: the answer is encoded; <paramref name="bp"/>: log the request and the answer;
    /// <paramref name="pp"/>: the readable parameters for the log. Main thread.
    /// </summary>
    public static void GetData(bool bu, bool bp, string? method, string? url, string? sp, string? pp, int tt, CallbackVArg<int, string>? cb)
    {
        // The label only ever shows in the log lines, which need bp.
        var label = bp ? string.Format("{0}\n{1}{2}", method, url, string.IsNullOrEmpty(pp) ? "" : string.Format("?{0}", pp)) : "";
        if (string.Equals(method?.ToUpperInvariant(), "POST", StringComparison.Ordinal))
            PostUrl(bu, bp, url, sp, label, tt, cb);
        else
            SendUrl(bu, bp, url, sp, label, tt, cb);
    }

    /// <summary>URL-escapes <paramref name="paramStr"/> and, when <paramref name="encry"/> is set, encodes the result.</summary>
    public static string GetEncryStr(string? paramStr, bool encry)
    {
        var escaped = UrlEscaping.Escape(paramStr);
        return encry ? ObfuseTableBase64.encode(escaped).Replace('#', '@') : escaped;
    }

    public static void SendUrl(bool bu, bool bp, string? url, string? sp, string pp, int timeout, CallbackVArg<int, string>? cb)
    {
        if (!string.IsNullOrEmpty(sp)) url = string.Format("{0}?{1}", url, sp);
        ReceiveData(bu, bp, new HttpRequest(url!, timeout), sp, pp, cb);
    }

    public static void PostUrl(bool bu, bool bp, string? url, string? sp, string pp, int timeout, CallbackVArg<int, string>? cb) =>
        ReceiveData(bu, bp, new HttpRequest(url!, sp, timeout), sp, pp, cb);

    public static void ReceiveData(bool bu, bool bp, HttpRequest? srequest, string? sp, string pp, CallbackVArg<int, string>? cb)
    {
        if (srequest is null)
        {
            Finish(bp, -1, "emptyrequest", 0, pp, cb);
            return;
        }
        if (bp && OrvLogger.enableMsg) Engine.Logging.Log.Info(string.Format("[http(s)]  Send | {0}", pp));
        // The text is worked out on the thread that ends the request, so the main thread only delivers it.
        Func<HttpResponse, string> textOf = bu ? EncodedText : PlainText;
        srequest.Send(request =>
        {
            var response = request.classResponse!;
            Finish(bp, response.Status, request.Answer ?? textOf(response), response.CostTime, pp, cb);
        }, textOf);
    }

    private static string EncodedText(HttpResponse response) => ResultText(response, encoded: true);

    private static string PlainText(HttpResponse response) => ResultText(response, encoded: false);

    private static string ResultText(HttpResponse response, bool encoded) =>
        response.Status == 200 ? AnswerText(response.ResponseText, encoded) : response.Error ?? "";

    private static string AnswerText(string raw, bool encoded)
    {
        if (!encoded) return UrlEscaping.Unescape(raw);
        try { return UrlEscaping.Unescape(ObfuseTableBase64.doDecode(raw)); }
        // An answer that is not in the codec reaches the script as it came.
        catch (Exception) { return UrlEscaping.Unescape(raw); }
    }

    private static void Finish(bool bp, int status, string text, int cost, string pp, CallbackVArg<int, string>? cb)
    {
        if (bp && OrvLogger.enableMsg)
            Engine.Logging.Log.Info(string.Format("[http(s)]  Receive | {0} | {1}ms->  {2}\n{3}", status, cost, pp, text));
        cb?.Invoke(status, text);
    }

    /// <summary>Appends "key=value" to <paramref name="url"/> with "?" or "&amp;" as its query needs.</summary>
    public static string UrlPutParam(string? url, string? key, string? value)
    {
        url ??= "";
        int q = url.IndexOf('?');
        return url + (q <= 0 ? "?" : "&") + key + "=" + value;
    }
}
