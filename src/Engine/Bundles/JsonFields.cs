/*
 * Wraps one JSON object with a label for its errors, so that codecs read members by key and bad
 * input ends in an InvalidDataException that says where it is. Parse makes the outermost wrapper,
 * and Objects makes one per array element with a longer label. In the typed readers a missing
 * member gives a fallback, null or an empty sequence, while one of the wrong type throws; String
 * without a fallback throws for a missing member too.
 */
using Engine.Json;

namespace Engine.Bundles;

/// <summary>Typed reads of the JSON descriptions of sprites, materials and controllers, with errors naming the asset.</summary>
internal readonly struct JsonFields(JsonNode node, string what)
{
    public JsonNode Node => node;

    public static JsonFields Parse(byte[] utf8, string what)
    {
        JsonNode root;
        // The parser's FormatException becomes the exception type that the other errors here use,
        // with the label added.
        try { root = JsonNode.Parse(utf8); }
        catch (FormatException e) { throw new InvalidDataException($"{what} is not valid JSON: {e.Message}", e); }
        if (!root.IsObject) throw new InvalidDataException($"{what} must be a JSON object");
        return new JsonFields(root, what);
    }

    public bool Has(string key) => node.ContainsKey(key);

    public string String(string key, string? fallback = null)
    {
        var v = node.Get(key);
        if (v is null) return fallback ?? throw Missing(key);
        return v.IsString ? v.ToString() : throw Wrong(key, "a string");
    }

    public float Float(string key, float fallback)
    {
        var v = node.Get(key);
        if (v is null) return fallback;
        return v.IsInt || v.IsLong || v.IsDouble ? (float)v.AsDouble : throw Wrong(key, "a number");
    }

    public bool Bool(string key, bool fallback)
    {
        var v = node.Get(key);
        if (v is null) return fallback;
        return v.IsBoolean ? v.AsBool : throw Wrong(key, "true or false");
    }

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers.</summary>
    public float[]? Floats(string key, int min, int max)
    {
        var v = node.Get(key);
        if (v is null) return null;
        // Numbers returns null for a wrong type, count or element, and all three become one
        // message here, such as "an array of 2 to 4 numbers" for min 2 and max 4.
        return Numbers(v, min, max) ?? throw Wrong(key, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers");
    }

    /// <summary>
    /// Returns null instead of throwing, so a caller that has a node but no key can word its own
    /// error.
    /// </summary>
    public static float[]? Numbers(JsonNode v, int min, int max)
    {
        if (!v.IsArray || v.Count < min || v.Count > max) return null;
        var result = new float[v.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var e = v[i];
            if (!(e.IsInt || e.IsLong || e.IsDouble)) return null;
            result[i] = (float)e.AsDouble;
        }
        return result;
    }

    /// <summary>The members of an object member, or none when it is missing.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Members(string key)
    {
        var v = node.Get(key);
        if (v is null) return [];
        return v.IsObject ? v.Members : throw Wrong(key, "an object");
    }

    /// <summary>The elements of an array member, each an object, or none when it is missing.</summary>
    public IEnumerable<JsonFields> Objects(string key)
    {
        // As an iterator, this runs nothing until the result is enumerated: a bad element throws
        // in the caller's loop, after the elements before it were handed out.
        var v = node.Get(key);
        if (v is null) yield break;
        if (!v.IsArray) throw Wrong(key, "an array");
        for (int i = 0; i < v.Count; i++)
        {
            if (!v[i].IsObject) throw Wrong($"{key}[{i}]", "an object");
            yield return new JsonFields(v[i], $"{what}, {key}[{i}]");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in a throw expression.
    /// </summary>
    public InvalidDataException Wrong(string key, string expected) => new($"{what}: \"{key}\" must be {expected}");
    private InvalidDataException Missing(string key) => new($"{what}: \"{key}\" is missing");
}
