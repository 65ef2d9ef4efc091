using System.Text;
using System.Text.Json;

namespace Engine.Json;

/// <summary>A JSON text that could not be parsed; says where.</summary>
public sealed class JsonParseException(string message, Exception? inner = null) : FormatException(message, inner);

public partial class JsonNode
{
    private static readonly JsonReaderOptions readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>Parses JSON text. Throws <see cref="JsonParseException"/> naming the position of the fault.</summary>
    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Parses UTF-8 JSON bytes (a byte-order mark is skipped).</summary>
    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, readerOptions);
        try
        {
            if (!reader.Read()) throw new JsonParseException("JSON text is empty");
            var node = ReadValue(ref reader);
            if (reader.Read()) throw new JsonParseException($"Unexpected data after the JSON value at byte {reader.TokenStartIndex}");
            return node;
        }
        catch (JsonException e)
        {
            throw new JsonParseException($"Invalid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {e.Message}", e);
        }
    }

    /// <summary>Parses, or returns false (with an empty node) for text that is not JSON; for callers that treat bad text as absent.</summary>
    public static bool TryParse(string text, out JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryParse(Encoding.UTF8.GetBytes(text), out node);
    }

    /// <summary>As <see cref="TryParse(string, out JsonNode)"/>, from UTF-8 bytes.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out JsonNode node)
    {
        try
        {
            node = Parse(utf8);
            return true;
        }
        catch (JsonParseException)
        {
            node = new JsonNode();
            return false;
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = new JsonNode();
                obj.EnsureObject();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string key = ReadString(ref reader);
                    reader.Read();
                    obj.SetMember(key, ReadValue(ref reader));
                }
                return obj;
            }
            case JsonTokenType.StartArray:
            {
                var arr = new JsonNode();
                arr.EnsureArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    arr.elements!.Add(ReadValue(ref reader));
                return arr;
            }
            case JsonTokenType.String: return new JsonNode(ReadString(ref reader));
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int i)) return new JsonNode(i);
                if (reader.TryGetInt64(out long l)) return new JsonNode(l);
                return new JsonNode(reader.GetDouble());
            case JsonTokenType.True: return new JsonNode(true);
            case JsonTokenType.False: return new JsonNode(false);
            case JsonTokenType.Null: return new JsonNode();
            default: throw new JsonParseException($"Unexpected JSON token {reader.TokenType} at byte {reader.TokenStartIndex}");
        }
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException e)
        {
            throw new JsonParseException($"Invalid UTF-8 in a JSON string at byte {reader.TokenStartIndex}", e);
        }
    }
}
