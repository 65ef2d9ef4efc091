using System.Text.Json;

namespace DevServers.Http.Codec;

/// <summary>
/// The parameters of a game-API request, read from the query (GET) or the body (POST).
/// Accepted forms: an ordinary "k=v&amp;k2=v2" form with each part escaped; or the whole parameter text escaped
/// in one piece (what the client's escaping of a prepared text gives), holding such a form or a JSON object;
/// either of the latter may be encoded in the request codec.
/// </summary>
public static class ApiParams
{
    public static Dictionary<string, string> Parse(string raw, bool encoded)
    {
        if (encoded) raw = ServerCodec.Decode(raw);
        // A literal separator means the parts were escaped one by one.
        if (raw.Contains('=') || raw.Contains('&')) return ParseForm(raw, unescapeParts: true);
        var text = ServerCodec.Unescape(raw).Trim();
        return text.StartsWith('{') ? ParseJson(text) : ParseForm(text, unescapeParts: false);
    }

    private static Dictionary<string, string> ParseForm(string text, bool unescapeParts)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            result[unescapeParts ? ServerCodec.Unescape(key) : key] = unescapeParts ? ServerCodec.Unescape(value) : value;
        }
        return result;
    }

    private static Dictionary<string, string> ParseJson(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("Expected a JSON object of parameters");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
            result[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        return result;
    }
}
