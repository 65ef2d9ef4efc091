using System.Net;
using System.Text;
using Orv.HTTP;

namespace DevServers.Http.Codec;

/// <summary>
/// The server's side of the request codec: standard Base64 with its alphabet and padding swapped for the codec's,
/// and the escaping the client reverses on every answer.
/// </summary>
public static class ServerCodec
{
    private const string Standard = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
    private static readonly string symbols = ObfuseAlphabet.Symbols();
    private static readonly Dictionary<char, char> toCodec = Map(Standard + "=", symbols + ObfuseAlphabet.Pad);
    private static readonly Dictionary<char, char> fromCodec = Map(symbols + ObfuseAlphabet.Pad, Standard + "=");

    private static Dictionary<char, char> Map(string from, string to) =>
        from.Zip(to).ToDictionary(p => p.First, p => p.Second);

    public static string Encode(string text) => Translate(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), toCodec);

    /// <summary>The text an encoded parameter string stands for; <see cref="FormatException"/> when it is not in the codec.</summary>
    public static string Decode(string encoded)
    {
        var standard = Translate(encoded.Trim(), fromCodec);
        return Encoding.UTF8.GetString(Convert.FromBase64String(standard));
    }

    private static string Translate(string text, Dictionary<char, char> map)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            chars[i] = map.TryGetValue(chars[i], out var c) ? c : throw new FormatException($"'{chars[i]}' is not a character of the codec");
        return new string(chars);
    }

    /// <summary>Protects the only characters the client's unescaping would change, so the answer arrives unchanged.</summary>
    public static string EscapeAnswer(string text) => text.Replace("%", "%25").Replace("+", "%2b");

    /// <summary>An answer as the client reads it: escaped, then encoded when asked.</summary>
    public static string Answer(string json, bool encoded) => encoded ? Encode(EscapeAnswer(json)) : EscapeAnswer(json);

    /// <summary>"+" → space, "%xx" → byte; other text stays.</summary>
    public static string Unescape(string text) => WebUtility.UrlDecode(text);
}
