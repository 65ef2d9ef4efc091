/*
 * Turns the JSON of one template field into a value that can be resolved later, checking its shape
 * against the member's type on the way. Control enters at Read, which splits a list into items,
 * and ReadScalar then branches on the kind. References are checked for form only, since the tree
 * they point into does not exist yet, while plain values are converted at once by ReadPlain and
 * its helpers and kept as constants. Malformed input ends in a FormatException; an unknown
 * component type is only logged. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Engine.Json;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.Templates;

/// <summary>
/// Reads a field value of a template into a <see cref="TemplateValue"/> for the member's type.
/// Faults throw <see cref="FormatException"/> with <c>where</c> and what was expected and found.
/// </summary>
internal static class TemplateValueReader
{
    public static TemplateValue Read(JsonNode json, SerializedMember member, Place where)
    {
        if (member.ElementType is { } element)
        {
            // A list member takes only an array: neither a lone value nor null stands for a list
            // here.
            if (!json.IsArray) throw Fault(where, "an array", json);
            var items = new TemplateValue[json.Count];
            // The member's kind is passed as List or Array, which tells ReadScalar to look up the
            // kind of the element type. The index goes into the place, so a fault in the third
            // item is reported at "[2]".
            for (int i = 0; i < items.Length; i++) items[i] = ReadScalar(json[i], element, member.Kind, where.At(i));
            // The items stay unresolved, and each Resolve builds a new collection from them, so
            // instances do not share one list.
            return new ListValue(member.Type, element, items);
        }
        return ReadScalar(json, member.Type, member.Kind, where);
    }

    private static TemplateValue ReadScalar(JsonNode json, Type type, ValueKind kind, Place where)
    {
        // The lookup cannot give null: ValueKinds.Of calls a member List or Array only if its
        // element type has a scalar kind, which also rules out lists of lists.
        var scalarKind = kind is ValueKind.List or ValueKind.Array ? ValueKinds.Of(type)!.Value : kind;
        // Null empties a string or a reference. For a value type it falls through to the readers
        // below, which report what they expected.
        if (json.IsNone && (!type.IsValueType)) return new ConstantValue(null);
        return scalarKind switch
        {
            ValueKind.Node => new NodeRefValue(ReadPath(json, "node", where)),
            ValueKind.Component => ReadComponentRef(json, type, where),
            ValueKind.Asset => ReadAssetRef(json, type, where),
            _ => new ConstantValue(ReadPlain(json, type, where)),
        };
    }

    /// <summary>
    /// Checks only that the path is a string. Whether a node exists there is found out in Resolve,
    /// which warns instead of throwing.
    /// </summary>
    private static string ReadPath(JsonNode json, string key, Place where)
    {
        if (!json.IsObject || json.Get(key) is not { IsString: true } path)
            throw Fault(where, $"a reference {{\"{key}\": \"path/below/root\"}}", json);
        return path.ToString();
    }

    private static TemplateValue ReadComponentRef(JsonNode json, Type fieldType, Place where)
    {
        string path = ReadPath(json, "node", where);
        // Without "component" the field's type decides: an EngineObject field takes the node
        // itself, any other field the first component of its type on that node.
        if (json.Get("component") is not { } named)
            return fieldType == typeof(Engine.Scene.EngineObject) ? new NodeRefValue(path) : new ComponentRefValue(path, fieldType);
        if (!named.IsString) throw Fault($"{where}.component", "a component type name", named);
        var type = ComponentTypes.Find(named.ToString());
        // A type name that is not known costs only this reference, so the rest of the template can
        // still be read.
        if (type is null)
        {
            Log.Warning($"TEMPLATE: {where}: unknown component type '{named}'; the reference stays empty");
            return new ConstantValue(null);
        }
        // Checked while reading, because Resolve looks the component up by the named type and does
        // not compare it with the field.
        if (!fieldType.IsAssignableFrom(type))
            throw new FormatException($"{where}: expected a {fieldType.Name}, found a reference to a {type.Name}");
        return new ComponentRefValue(path, type);
    }

    private static TemplateValue ReadAssetRef(JsonNode json, Type assetType, Place where)
    {
        // "resource" is tried first and wins when "bundle" is present too. The null bundle is what
        // marks a built-in resource for Preload and Resolve.
        if (json.IsObject && json.Get("resource") is { IsString: true } resource)
            return new AssetRefValue(null, resource.ToString(), assetType);
        if (json.IsObject && json.Get("bundle") is { IsString: true } bundle && json.Get("asset") is { IsString: true } asset)
            return new AssetRefValue(bundle.ToString(), asset.ToString(), assetType);
        throw Fault(where, "an asset reference {\"bundle\": …, \"asset\": …} or {\"resource\": …}", json);
    }

    private static object? ReadPlain(JsonNode json, Type type, Place where)
    {
        if (type == typeof(string)) return json.IsString ? json.ToString() : throw Fault(where, "a string", json);
        if (type == typeof(bool)) return json.IsBoolean ? json.AsBool : throw Fault(where, "true or false", json);
        if (type == typeof(char))
            return json.IsString && json.ToString().Length == 1 ? json.ToString()[0] : throw Fault(where, "a one-character string", json);
        if (type.IsEnum) return ReadEnum(json, type, where);
        // One buffer serves the vector types. The length of the slice matters, as Numbers demands
        // exactly that many items.
        Span<float> v = stackalloc float[4];
        if (type == typeof(Vector2)) { Numbers(json, where, v[..2]); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { Numbers(json, where, v[..3]); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { Numbers(json, where, v); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { Numbers(json, where, v); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(json, where);
        if (type == typeof(Color)) return ReadColor(json, where);
        if (type == typeof(Particles.MinMaxFloat)) return ReadMinMax(json, where);
        if (type == typeof(Particles.MinMaxColor)) return ReadMinMaxColor(json, where);
        if (type == typeof(Rendering.Color32)) return ReadColor32(json, where);
        // Must come after the tests for known types: Vector3, for one, has only public float
        // fields and would count as a plain struct, to be read from an object instead of [x, y,
        // z]. Past this line only numeric types remain.
        if (ValueKinds.IsPlainStruct(type, 0)) return ReadStruct(json, type, where);
        return ReadNumber(json, type, where);
    }

    /// <summary>A struct from an object of its field names; fields left out are zero.</summary>
    private static object ReadStruct(JsonNode json, Type type, Place where)
    {
        var fields = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        string names = string.Join(", ", fields.Select(f => f.Name));
        if (!json.IsObject) throw Fault(where, $"an object with some of the fields {names}", json);
        // Kept boxed as an object so that each SetValue writes into the same copy; a variable of
        // the struct type would be boxed anew per call and lose the change.
        object value = Activator.CreateInstance(type)!;
        foreach (var key in json.Keys)
        {
            // Names match by exact case, and an unknown key is a fault, so a misspelt field does
            // not silently stay at its default.
            var field = Array.Find(fields, f => f.Name == key)
                ?? throw new FormatException($"{where}: expected one of the fields {names}, found '{key}'");
            // The place so far becomes the owner of the nested one, so messages show the full way
            // down, as in "node 'a': Image.style.width".
            field.SetValue(value, ReadPlain(json[key], field.FieldType, new Place(where.ToString(), key)));
        }
        return value;
    }

    private static Rendering.Color32 ReadColor32(JsonNode json, Place where)
    {
        // The string form goes through ReadColor, and the resulting Color is converted to Color32
        // on return.
        if (json.IsString) return ReadColor(json, where);
        Span<float> v = stackalloc float[4];
        Numbers(json, where, v, "a colour [r, g, b, a] in 0..255, or \"#RRGGBB\" / \"#RRGGBBAA\"");
        // Checked before the casts to byte, which would otherwise drop a fraction or wrap: 127.5
        // and 256 are both refused.
        foreach (float n in v)
            if (n < 0 || n > 255 || n != MathF.Floor(n)) throw Fault(where, "a colour [r, g, b, a] of whole numbers in 0..255", json);
        return new Rendering.Color32((byte)v[0], (byte)v[1], (byte)v[2], (byte)v[3]);
    }

    private static object ReadNumber(JsonNode json, Type type, Place where)
    {
        if (!(json.IsInt || json.IsLong || json.IsDouble)) throw Fault(where, $"a number ({type.Name})", json);
        bool integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        // A double is accepted for an integer type when it has no fraction: 3.0 passes, 3.5 does
        // not.
        if (integral && json.IsDouble && Math.Floor(json.AsDouble) != json.AsDouble)
            throw Fault(where, $"a whole number ({type.Name})", json);
        // The common cases without the general conversion's boxed input.
        if (type == typeof(float)) return (float)json.AsDouble;
        // An integer outside the range of int is left to the conversion below, so 3000000000
        // overflows there and is reported as not fitting an Int32.
        if (type == typeof(int) && !json.IsDouble && json.AsLong is >= int.MinValue and <= int.MaxValue and var whole) return (int)whole;
        try
        {
            // ChangeType checks the range of the target type, so 300 for a byte, or -1 for an
            // unsigned type, ends in the catch.
            return integral
                ? Convert.ChangeType(json.IsDouble ? (long)json.AsDouble : json.AsLong, type, CultureInfo.InvariantCulture)
                : Convert.ChangeType(json.AsDouble, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw Fault(where, $"a number that fits a {type.Name}", json); }
    }

    private static object ReadEnum(JsonNode json, Type type, Place where)
    {
        // Numbers are not compared with the declared names, so combined flags can be given this
        // way. TryParse also takes names joined by commas.
        if (json.IsInt || json.IsLong) return Enum.ToObject(type, json.AsLong);
        if (json.IsString && Enum.TryParse(type, json.ToString(), ignoreCase: false, out var value)) return value!;
        throw Fault(where, $"one of {string.Join(", ", Enum.GetNames(type))}", json);
    }

    private static Quaternion ReadQuaternion(JsonNode json, Place where)
    {
        Span<float> q = stackalloc float[4];
        // The item count picks the form: three numbers are Euler angles, four are the quaternion's
        // own components, used as written without normalising.
        if (json.IsArray && json.Count == 3)
        {
            Numbers(json, where, q[..3]);
            return Euler.ToQuaternion(new Vector3(q[0], q[1], q[2]));
        }
        Numbers(json, where, q, "Euler angles [x, y, z] in degrees or a quaternion [x, y, z, w]");
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    /// <summary>A number, or [low, high] for a value picked at random between the two.</summary>
    private static Particles.MinMaxFloat ReadMinMax(JsonNode json, Place where)
    {
        // ReadNumber returns a boxed double here, which must be unboxed as double before it can be
        // narrowed to float.
        if (!json.IsArray) return new((float)(double)ReadNumber(json, typeof(double), where));
        Span<float> v = stackalloc float[2];
        Numbers(json, where, v);
        return new(v[0], v[1]);
    }

    /// <summary>A colour, or [colour, colour] for one picked at random between the two.</summary>
    private static Particles.MinMaxColor ReadMinMaxColor(JsonNode json, Place where)
    {
        // Two items are a pair of colours only if the first is not a number: ["#FF0000", [0, 0,
        // 1]] is a pair, while [1, 0] goes on to ReadColor and fails there as a single colour.
        if (json.IsArray && json.Count == 2 && !json[0].IsInt && !json[0].IsLong && !json[0].IsDouble)
            return new(ReadColor(json[0], where), ReadColor(json[1], where));
        return new(ReadColor(json, where));
    }

    private static Color ReadColor(JsonNode json, Place where)
    {
        const string expected = "a colour [r, g, b] or [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (json.IsString)
        {
            var s = json.ToString();
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                // Six digits get an opaque alpha appended, so both lengths unpack alike: "#FF8000"
                // becomes FF8000FF, giving 1, 128/255, 0 and 1.
                if (s.Length == 7) hex = (hex << 8) | 0xFF;
                return new Color((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw Fault(where, expected, json);
        }
        Span<float> c = stackalloc float[4];
        if (json.IsArray && json.Count == 3)
        {
            Numbers(json, where, c[..3]);
            return new Color(c[0], c[1], c[2]);
        }
        Numbers(json, where, c, expected);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>Reads an array of exactly as many numbers as <paramref name="result"/> holds.</summary>
    public static void Numbers(JsonNode json, Place where, Span<float> result, string? expected = null)
    {
        // Extra items are refused as well as missing ones. Callers that accept several forms pass
        // their own expected text, so the message names them all.
        if (!json.IsArray || json.Count != result.Length) throw Fault(where, expected ?? $"an array of {result.Length} numbers", json);
        for (int i = 0; i < result.Length; i++)
        {
            var n = json[i];
            if (!(n.IsInt || n.IsLong || n.IsDouble)) throw Fault(where, expected ?? $"an array of {result.Length} numbers", json);
            result[i] = (float)n.AsDouble;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw" inside an
    /// expression. The place is turned into text only here, once there is a fault to report.
    /// </summary>
    public static FormatException Fault(Place where, string expected, JsonNode found) => Fault(where.ToString(), expected, found);

    public static FormatException Fault(string where, string expected, JsonNode found) =>
        new($"{where}: expected {expected}, found {Describe(found)}");

    private static string Describe(JsonNode n)
    {
        var text = n.IsNone ? "null" : n.ToJson();
        // Keeps messages to one readable length: 57 characters and three dots make 60. The item
        // count given for an array below is still the full one.
        if (text.Length > 60) text = text[..57] + "...";
        return n.JsonKind switch
        {
            JsonType.None => "null",
            JsonType.Object => "an object " + text,
            JsonType.Array => $"an array of {n.Count} " + text,
            JsonType.String => "the string " + text,
            JsonType.Boolean => text,
            _ => "the number " + text,
        };
    }
}
