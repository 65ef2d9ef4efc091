using System.Security.Cryptography;
using System.Text;
using Engine.Json;
using Engine.Web;

// The recorder's two form posts to the module-reporting service and the helpers that build and read them.
public sealed partial class UrlModelTool
{
    /// <summary>Reports one request of the scripts while recording.</summary>
    public void UploadData(string? url, string? param)
    {
        if (!bstart || url is null) return;
        Post(Fields(("url", url + "?" + UrlEncode(param)), ("mid", data.modelid)), answer =>
        {
            if (!TryParse(answer, out var json)) return;
            int code = int.TryParse(Descend(json, "code")?.ToString(), out int c) ? c : 0;
            if (code == 1)
            {
                data.Insertulist(data.modelid, url, url + "?" + param);
                data.Insertlog("上报成功" + url);
            }
            else data.Insertlog("重复上报" + url);
        });
    }

    private void SendCreate() => Post(Fields(("name", data.modelname)), answer =>
    {
        if (GetFromJsonst(answer, "data,mid") is not { } mid || GetFromJsonstList(answer, "data,urls") is not { } urls) return;
        data.modelid = mid;
        foreach (var u in urls) data.Insertulist(mid, u.Split('?')[0], u);
        data.Insertlog(mid + "模块登陆成功!");
        RefreshList();
    });

    // "appid", "appkey", then the request's own fields, then "sign".
    private static WebForm Fields(params (string name, string value)[] own)
    {
        var form = new WebForm();
        form.AddField("appid", UrlModelSettings.appid);
        form.AddField("appkey", UrlModelSettings.appkey);
        foreach (var (name, value) in own) form.AddField(name, value);
        form.AddField("sign", GetSign(UrlModelSettings.appid));
        return form;
    }

    private void Post(WebForm form, Action<string> answer) =>
        StartRoutine(WWWUtil.PostText(UrlModelSettings.ServiceUrl, form, answer));

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetSign(string myString) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(myString ?? "")));

    /// <summary>Every UTF-8 byte as "%" and two lower-case hexadecimal digits, letters and digits included.</summary>
    public static string UrlEncode(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        var bytes = Encoding.UTF8.GetBytes(str);
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes) sb.Append('%').Append(b.ToString("x2"));
        return sb.ToString();
    }

    /// <summary>The text at the comma-separated member path of the JSON in <paramref name="str"/>; null when it is not there.</summary>
    public static string? GetFromJsonst(string? str, string allkeys) =>
        TryParse(str, out var json) ? Descend(json, allkeys)?.ToString() : null;

    /// <summary>The texts of the array at the member path, from its second element on; null when it is not an array there.</summary>
    public static List<string>? GetFromJsonstList(string? str, string allkeys)
    {
        if (!TryParse(str, out var json) || Descend(json, allkeys) is not { IsArray: true } array) return null;
        return array.Skip(1).Select(e => e.ToString()).ToList();
    }

    private static bool TryParse(string? str, out JsonNode json)
    {
        json = new JsonNode();
        return !string.IsNullOrEmpty(str) && JsonNode.TryParse(str, out json);
    }

    private static JsonNode? Descend(JsonNode json, string allkeys)
    {
        JsonNode? at = json;
        foreach (var key in allkeys.Split(','))
            at = at is { IsObject: true } ? at.Get(key) : null;
        return at;
    }
}
