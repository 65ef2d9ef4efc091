using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Json;

/// <summary>A JSON text that could not be parsed; says where.</summary>
public sealed class JsonParseException(string message, Exception? inner = null) : FormatException(message, inner);

public partial class JsonNode
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Parses JSON text (comments and trailing commas allowed, nesting up to 256 levels). Throws
    /// <see cref="JsonParseException"/> naming the line and column of the fault.
    /// </summary>
    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF') chars = chars[1..];
        return JsonTextReader.Read(chars);
    }

    /// <summary>Parses UTF-8 JSON bytes (a byte-order mark is skipped); bytes that are not UTF-8 are a parse error.</summary>
    public static unsafe JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        // The decoded text lives only while it is read: outside the managed heap, so that a large document does
        // not make the collector run a full collection for a text it drops right away.
        int room = strictUtf8.GetMaxCharCount(utf8.Length);
        char* text = (char*)NativeMemory.Alloc((nuint)room, sizeof(char));
        try
        {
            int length;
            try { length = strictUtf8.GetChars(utf8, new Span<char>(text, room)); }
            catch (DecoderFallbackException e)
            {
                throw new JsonParseException($"Invalid JSON: the bytes at {e.Index} are not UTF-8", e);
            }
            return JsonTextReader.Read(new ReadOnlySpan<char>(text, length));
        }
        finally { NativeMemory.Free(text); }
    }

    /// <summary>Parses, or returns false (with an empty node) for text that is not JSON; for callers that treat bad text as absent.</summary>
    public static bool TryParse(string text, out JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Attempt(text, static t => Parse(t), out node);
    }

    /// <summary>As <see cref="TryParse(string, out JsonNode)"/>, from UTF-8 bytes.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out JsonNode node) => Attempt(utf8, static b => Parse(b), out node);

    private static bool Attempt<T>(T input, Func<T, JsonNode> parse, out JsonNode node) where T : allows ref struct
    {
        try
        {
            node = parse(input);
            return true;
        }
        catch (JsonParseException)
        {
            node = new JsonNode();
            return false;
        }
    }

    /// <summary>An object from parsed members; a name given twice keeps its first place and its last value.</summary>
    internal static JsonNode FromParsed(KeyValuePair<string, JsonNode>[] members)
    {
        var node = new JsonNode(members, members.Length);
        if (members.Length <= LinearSearchLimit)
        {
            for (int i = 1; i < members.Length; i++)
                for (int j = 0; j < i; j++)
                    if (string.Equals(members[i].Key, members[j].Key, StringComparison.Ordinal)) return Rebuilt(members);
            return node;
        }
        var index = new Dictionary<string, int>(members.Length, StringComparer.Ordinal);
        for (int i = 0; i < members.Length; i++)
            if (!index.TryAdd(members[i].Key, i)) return Rebuilt(members);
        node.memberIndex = index;
        return node;
    }

    private static JsonNode Rebuilt(KeyValuePair<string, JsonNode>[] members)
    {
        var node = new JsonNode();
        node.EnsureObject();
        foreach (var (key, value) in members) node.Put(key, value);
        return node;
    }

    /// <summary>An array from parsed elements.</summary>
    internal static JsonNode FromParsed(JsonNode[] elements) => new(elements);

    // Scalars never change once made, so parsed documents share the common ones (templates are full of them).
    private const int SharedMin = -128, SharedMax = 1023;
    private static readonly JsonNode[] sharedInts = Enumerable.Range(SharedMin, SharedMax - SharedMin + 1).Select(i => new JsonNode(i)).ToArray();
    internal static readonly JsonNode ParsedTrue = new(true), ParsedFalse = new(false);

    /// <summary>A parsed whole number: a shared node for the common small ones.</summary>
    internal static JsonNode FromParsed(long value)
    {
        if (value is >= SharedMin and <= SharedMax) return sharedInts[value - SharedMin];
        return value is >= int.MinValue and <= int.MaxValue ? new JsonNode((int)value) : new JsonNode(value);
    }
}
