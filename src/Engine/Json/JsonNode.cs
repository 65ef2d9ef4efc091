using System.Collections;
using System.Globalization;

namespace Engine.Json;

public enum JsonType { None, Object, Array, String, Int, Long, Double, Boolean }

/// <summary>
/// A JSON value. A new node has no kind; the first operation makes it an object (set a member) or an array
/// (append an element). Objects keep members in insertion order; integers stay 64-bit integers.
/// Reading a missing member or an index out of range throws, as does using a node as the wrong kind.
/// </summary>
public partial class JsonNode : IEnumerable<JsonNode>
{
    private JsonType type;
    private List<KeyValuePair<string, JsonNode>>? members;
    private Dictionary<string, int>? memberIndex;
    private List<JsonNode>? elements;
    private string? stringValue;
    private long longValue;
    private double doubleValue;
    private bool boolValue;

    public JsonNode() { }
    public JsonNode(string? value) { if (value is not null) { type = JsonType.String; stringValue = value; } }
    public JsonNode(int value) { type = JsonType.Int; longValue = value; }
    public JsonNode(long value) { type = JsonType.Long; longValue = value; }
    public JsonNode(double value) { type = JsonType.Double; doubleValue = value; }
    public JsonNode(bool value) { type = JsonType.Boolean; boolValue = value; }

    /// <summary>Wraps a plain value (text, number, bool, node) into a node; null gives an empty node.</summary>
    public static JsonNode From(object? value) => value switch
    {
        null => new JsonNode(),
        JsonNode n => n,
        string s => new JsonNode(s),
        bool b => new JsonNode(b),
        int i => new JsonNode(i),
        long l => new JsonNode(l),
        short or byte or sbyte or ushort => new JsonNode(Convert.ToInt32(value, CultureInfo.InvariantCulture)),
        uint u => new JsonNode((long)u),
        float f => FromDouble(f),
        double d => FromDouble(d),
        decimal m => FromDouble((double)m),
        _ => new JsonNode(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    // Whole numbers that come from scripts as doubles stay integers.
    private static JsonNode FromDouble(double d) =>
        d == Math.Floor(d) && Math.Abs(d) < 9.2e18 ? (d is >= int.MinValue and <= int.MaxValue ? new JsonNode((int)d) : new JsonNode((long)d)) : new JsonNode(d);

    public JsonType JsonKind => type;
    public bool IsObject => type == JsonType.Object;
    public bool IsArray => type == JsonType.Array;
    public bool IsString => type == JsonType.String;
    public bool IsInt => type == JsonType.Int;
    public bool IsLong => type == JsonType.Long;
    public bool IsDouble => type == JsonType.Double;
    public bool IsBoolean => type == JsonType.Boolean;
    public bool IsNone => type == JsonType.None;

    /// <summary>Members of an object or elements of an array; 0 for a scalar.</summary>
    public int Count => type switch
    {
        JsonType.Object => members!.Count,
        JsonType.Array => elements!.Count,
        _ => 0,
    };

    public IEnumerable<string> Keys => type == JsonType.Object ? members!.Select(kv => kv.Key) : [];

    public IEnumerable<KeyValuePair<string, JsonNode>> Members => type == JsonType.Object ? members! : [];

    public JsonNode this[string key]
    {
        get
        {
            EnsureObject();
            if (!memberIndex!.TryGetValue(key, out int i)) throw new KeyNotFoundException($"JSON object has no member \"{key}\"");
            return members![i].Value;
        }
        set => SetMember(key, value ?? new JsonNode());
    }

    public JsonNode this[int index]
    {
        get
        {
            EnsureArrayOrObjectIndex();
            if (type == JsonType.Object) return members![index].Value;
            if ((uint)index >= (uint)elements!.Count) throw new ArgumentOutOfRangeException(nameof(index), $"JSON array has {elements.Count} elements, index {index} asked");
            return elements[index];
        }
        set
        {
            EnsureArray();
            elements![index] = value ?? new JsonNode();
        }
    }

    public bool ContainsKey(string key) => type == JsonType.Object && memberIndex!.ContainsKey(key);

    /// <summary>The member if present, else null (no throw).</summary>
    public JsonNode? Get(string key) =>
        type == JsonType.Object && memberIndex!.TryGetValue(key, out int i) ? members![i].Value : null;

    /// <summary>Sets a member, making the node an object; an existing member keeps its position.</summary>
    public void SetMember(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureObject();
        var node = From(value);
        if (memberIndex!.TryGetValue(key, out int i)) members![i] = new(key, node);
        else
        {
            memberIndex[key] = members!.Count;
            members.Add(new(key, node));
        }
    }

    public bool Remove(string key)
    {
        if (type != JsonType.Object || !memberIndex!.Remove(key, out int i)) return false;
        members!.RemoveAt(i);
        for (int j = i; j < members.Count; j++) memberIndex[members[j].Key] = j;
        return true;
    }

    /// <summary>Appends an element, making the node an array.</summary>
    public void Add(object? value)
    {
        EnsureArray();
        elements!.Add(From(value));
    }

    public void RemoveAt(int index)
    {
        EnsureArray();
        elements!.RemoveAt(index);
    }

    /// <summary>Makes an empty node an array (used for "[]").</summary>
    public void SetArray() => EnsureArray();

    /// <summary>Makes an empty node an object (used for "{}").</summary>
    public void SetObject() => EnsureObject();

    private void EnsureObject()
    {
        if (type == JsonType.Object) return;
        if (type != JsonType.None) throw new InvalidOperationException($"JSON node is {type}, not an object");
        type = JsonType.Object;
        members = new();
        memberIndex = new(StringComparer.Ordinal);
    }

    private void EnsureArray()
    {
        if (type == JsonType.Array) return;
        if (type != JsonType.None) throw new InvalidOperationException($"JSON node is {type}, not an array");
        type = JsonType.Array;
        elements = new();
    }

    private void EnsureArrayOrObjectIndex()
    {
        if (type is JsonType.Array or JsonType.Object) return;
        EnsureArray();
    }

    public IEnumerator<JsonNode> GetEnumerator() => type switch
    {
        JsonType.Array => elements!.GetEnumerator(),
        JsonType.Object => members!.Select(kv => kv.Value).GetEnumerator(),
        _ => Enumerable.Empty<JsonNode>().GetEnumerator(),
    };

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The scalar text: a string's value, a number's decimal text, "true"/"false"; JSON text for objects and arrays; "" for none.</summary>
    public override string ToString() => type switch
    {
        JsonType.None => "",
        JsonType.String => stringValue!,
        JsonType.Int or JsonType.Long => longValue.ToString(CultureInfo.InvariantCulture),
        JsonType.Double => JsonWriter.FormatDouble(doubleValue),
        JsonType.Boolean => boolValue ? "True" : "False",
        _ => ToJson(),
    };

    public string ToJson() => JsonWriter.Write(this);

    public long AsLong => type switch
    {
        JsonType.Int or JsonType.Long => longValue,
        JsonType.Double => (long)doubleValue,
        JsonType.String => long.Parse(stringValue!, CultureInfo.InvariantCulture),
        JsonType.Boolean => boolValue ? 1 : 0,
        _ => throw new InvalidCastException($"JSON node is {type}, not a number"),
    };

    public double AsDouble => type switch
    {
        JsonType.Int or JsonType.Long => longValue,
        JsonType.Double => doubleValue,
        JsonType.String => double.Parse(stringValue!, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"JSON node is {type}, not a number"),
    };

    public bool AsBool => type switch
    {
        JsonType.Boolean => boolValue,
        JsonType.Int or JsonType.Long => longValue != 0,
        JsonType.String => bool.Parse(stringValue!),
        _ => throw new InvalidCastException($"JSON node is {type}, not a boolean"),
    };

    public static explicit operator string(JsonNode n) => n.ToString();
    public static explicit operator int(JsonNode n) => checked((int)n.AsLong);
    public static explicit operator long(JsonNode n) => n.AsLong;
    public static explicit operator double(JsonNode n) => n.AsDouble;
    public static explicit operator bool(JsonNode n) => n.AsBool;
    public static implicit operator JsonNode(string v) => new(v);
    public static implicit operator JsonNode(int v) => new(v);
    public static implicit operator JsonNode(long v) => new(v);
    public static implicit operator JsonNode(double v) => new(v);
    public static implicit operator JsonNode(bool v) => new(v);

    internal string? RawString => stringValue;
    internal long RawLong => longValue;
    internal double RawDouble => doubleValue;
    internal bool RawBool => boolValue;
    internal List<KeyValuePair<string, JsonNode>>? RawMembers => members;
    internal List<JsonNode>? RawElements => elements;
}
