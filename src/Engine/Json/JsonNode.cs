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
    // Objects this small are searched in order; larger ones get an index on their first lookup.
    private const int LinearSearchLimit = 8;

    private JsonType type;
    private int count;
    // A string's text, an object's members or an array's elements; the arrays may have room beyond count.
    private object? payload;
    // An integer's value, a double's bits or a bool.
    private long bits;
    private Dictionary<string, int>? memberIndex;

    public JsonNode() { }
    public JsonNode(string? value) { if (value is not null) { type = JsonType.String; payload = value; } }
    public JsonNode(int value) { type = JsonType.Int; bits = value; }
    public JsonNode(long value) { type = JsonType.Long; bits = value; }
    public JsonNode(double value) { type = JsonType.Double; bits = BitConverter.DoubleToInt64Bits(value); }
    public JsonNode(bool value) { type = JsonType.Boolean; bits = value ? 1 : 0; }

    // Parsed containers take their final arrays as they are.
    private JsonNode(KeyValuePair<string, JsonNode>[] members, int count)
    {
        type = JsonType.Object;
        payload = members;
        this.count = count;
    }

    private JsonNode(JsonNode[] elements)
    {
        type = JsonType.Array;
        payload = elements;
        count = elements.Length;
    }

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
    public int Count => type is JsonType.Object or JsonType.Array ? count : 0;

    public IEnumerable<string> Keys => Members.Select(kv => kv.Key);

    public IEnumerable<KeyValuePair<string, JsonNode>> Members =>
        type == JsonType.Object ? new ArraySegment<KeyValuePair<string, JsonNode>>(MemberArray, 0, count) : [];

    private KeyValuePair<string, JsonNode>[] MemberArray => (KeyValuePair<string, JsonNode>[])payload!;
    private JsonNode[] ElementArray => (JsonNode[])payload!;

    public JsonNode this[string key]
    {
        get
        {
            EnsureObject();
            int i = IndexOf(key);
            if (i < 0) throw new KeyNotFoundException($"JSON object has no member \"{key}\"");
            return MemberArray[i].Value;
        }
        set => SetMember(key, value ?? new JsonNode());
    }

    public JsonNode this[int index]
    {
        get
        {
            EnsureArrayOrObjectIndex();
            CheckIndex(index);
            return type == JsonType.Object ? MemberArray[index].Value : ElementArray[index];
        }
        set
        {
            EnsureArray();
            CheckIndex(index);
            ElementArray[index] = value ?? new JsonNode();
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"JSON {(type == JsonType.Object ? "object" : "array")} has {count} entries, index {index} asked");
    }

    public bool ContainsKey(string key) => type == JsonType.Object && IndexOf(key) >= 0;

    /// <summary>The member if present, else null (no throw).</summary>
    public JsonNode? Get(string key)
    {
        if (type != JsonType.Object) return null;
        int i = IndexOf(key);
        return i < 0 ? null : MemberArray[i].Value;
    }

    /// <summary>Sets a member, making the node an object; an existing member keeps its position.</summary>
    public void SetMember(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureObject();
        Put(key, From(value));
    }

    private void Put(string key, JsonNode node)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            MemberArray[i] = new(key, node);
            return;
        }
        var members = MemberArray;
        if (count == members.Length) payload = members = Grow(members);
        members[count] = new(key, node);
        memberIndex?.Add(key, count);
        count++;
    }

    private int IndexOf(string key)
    {
        var members = MemberArray;
        if (memberIndex is null && count <= LinearSearchLimit)
        {
            for (int i = 0; i < count; i++)
                if (string.Equals(members[i].Key, key, StringComparison.Ordinal)) return i;
            return -1;
        }
        if (memberIndex is null)
        {
            memberIndex = new(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++) memberIndex[members[i].Key] = i;
        }
        return memberIndex.TryGetValue(key, out int at) ? at : -1;
    }

    public bool Remove(string key)
    {
        if (type != JsonType.Object) return false;
        int i = IndexOf(key);
        if (i < 0) return false;
        var members = MemberArray;
        Array.Copy(members, i + 1, members, i, count - i - 1);
        members[--count] = default;
        memberIndex = null;
        return true;
    }

    /// <summary>Appends an element, making the node an array.</summary>
    public void Add(object? value)
    {
        EnsureArray();
        var elements = ElementArray;
        if (count == elements.Length) payload = elements = Grow(elements);
        elements[count++] = From(value);
    }

    public void RemoveAt(int index)
    {
        EnsureArray();
        CheckIndex(index);
        var elements = ElementArray;
        Array.Copy(elements, index + 1, elements, index, count - index - 1);
        elements[--count] = null!;
    }

    private static T[] Grow<T>(T[] items)
    {
        var grown = new T[Math.Max(4, items.Length * 2)];
        Array.Copy(items, grown, items.Length);
        return grown;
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
        payload = Array.Empty<KeyValuePair<string, JsonNode>>();
    }

    private void EnsureArray()
    {
        if (type == JsonType.Array) return;
        if (type != JsonType.None) throw new InvalidOperationException($"JSON node is {type}, not an array");
        type = JsonType.Array;
        payload = Array.Empty<JsonNode>();
    }

    private void EnsureArrayOrObjectIndex()
    {
        if (type is JsonType.Array or JsonType.Object) return;
        EnsureArray();
    }

    public IEnumerator<JsonNode> GetEnumerator()
    {
        if (type == JsonType.Array) return ((IEnumerable<JsonNode>)new ArraySegment<JsonNode>(ElementArray, 0, count)).GetEnumerator();
        if (type == JsonType.Object) return Members.Select(kv => kv.Value).GetEnumerator();
        return Enumerable.Empty<JsonNode>().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The scalar text: a string's value, a number's decimal text, "true"/"false"; JSON text for objects and arrays; "" for none.</summary>
    public override string ToString() => type switch
    {
        JsonType.None => "",
        JsonType.String => RawString!,
        JsonType.Int or JsonType.Long => bits.ToString(CultureInfo.InvariantCulture),
        JsonType.Double => JsonWriter.FormatDouble(RawDouble),
        JsonType.Boolean => RawBool ? "True" : "False",
        _ => ToJson(),
    };

    public string ToJson() => JsonWriter.Write(this);

    public long AsLong => type switch
    {
        JsonType.Int or JsonType.Long => bits,
        JsonType.Double => (long)RawDouble,
        JsonType.String => long.Parse(RawString!, CultureInfo.InvariantCulture),
        JsonType.Boolean => RawBool ? 1 : 0,
        _ => throw new InvalidCastException($"JSON node is {type}, not a number"),
    };

    public double AsDouble => type switch
    {
        JsonType.Int or JsonType.Long => bits,
        JsonType.Double => RawDouble,
        JsonType.String => double.Parse(RawString!, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"JSON node is {type}, not a number"),
    };

    public bool AsBool => type switch
    {
        JsonType.Boolean => RawBool,
        JsonType.Int or JsonType.Long => bits != 0,
        JsonType.String => bool.Parse(RawString!),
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

    internal string? RawString => payload as string;
    internal long RawLong => bits;
    internal double RawDouble => BitConverter.Int64BitsToDouble(bits);
    internal bool RawBool => bits != 0;
    internal ReadOnlySpan<KeyValuePair<string, JsonNode>> RawMembers => type == JsonType.Object ? MemberArray.AsSpan(0, count) : default;
    internal ReadOnlySpan<JsonNode> RawElements => type == JsonType.Array ? ElementArray.AsSpan(0, count) : default;
}
