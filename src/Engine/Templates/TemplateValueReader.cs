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
    public static TemplateValue Read(JsonNode json, SerializedMember member, string where)
    {
        if (member.ElementType is { } element)
        {
            if (!json.IsArray) throw Fault(where, "an array", json);
            var items = json.Select((item, i) => ReadScalar(item, element, member.Kind, $"{where}[{i}]")).ToArray();
            return new ListValue(member.Type, element, items);
        }
        return ReadScalar(json, member.Type, member.Kind, where);
    }

    private static TemplateValue ReadScalar(JsonNode json, Type type, ValueKind kind, string where)
    {
        var scalarKind = kind is ValueKind.List or ValueKind.Array ? ValueKinds.Of(type)!.Value : kind;
        if (json.IsNone && (!type.IsValueType)) return new ConstantValue(null);
        return scalarKind switch
        {
            ValueKind.Node => new NodeRefValue(ReadPath(json, "node", where)),
            ValueKind.Component => ReadComponentRef(json, type, where),
            ValueKind.Asset => ReadAssetRef(json, type, where),
            _ => new ConstantValue(ReadPlain(json, type, where)),
        };
    }

    private static string ReadPath(JsonNode json, string key, string where)
    {
        if (!json.IsObject || json.Get(key) is not { IsString: true } path)
            throw Fault(where, $"a reference {{\"{key}\": \"path/below/root\"}}", json);
        return path.ToString();
    }

    private static TemplateValue ReadComponentRef(JsonNode json, Type fieldType, string where)
    {
        string path = ReadPath(json, "node", where);
        if (json.Get("component") is not { } named)
            return fieldType == typeof(Engine.Scene.EngineObject) ? new NodeRefValue(path) : new ComponentRefValue(path, fieldType);
        if (!named.IsString) throw Fault(where + ".component", "a component type name", named);
        var type = ComponentTypes.Find(named.ToString());
        if (type is null)
        {
            Log.Warning($"TEMPLATE: {where}: unknown component type '{named}'; the reference stays empty");
            return new ConstantValue(null);
        }
        if (!fieldType.IsAssignableFrom(type))
            throw new FormatException($"{where}: expected a {fieldType.Name}, found a reference to a {type.Name}");
        return new ComponentRefValue(path, type);
    }

    private static TemplateValue ReadAssetRef(JsonNode json, Type assetType, string where)
    {
        if (json.IsObject && json.Get("resource") is { IsString: true } resource)
            return new AssetRefValue(null, resource.ToString(), assetType);
        if (json.IsObject && json.Get("bundle") is { IsString: true } bundle && json.Get("asset") is { IsString: true } asset)
            return new AssetRefValue(bundle.ToString(), asset.ToString(), assetType);
        throw Fault(where, "an asset reference {\"bundle\": …, \"asset\": …} or {\"resource\": …}", json);
    }

    private static object? ReadPlain(JsonNode json, Type type, string where)
    {
        if (type == typeof(string)) return json.IsString ? json.ToString() : throw Fault(where, "a string", json);
        if (type == typeof(bool)) return json.IsBoolean ? json.AsBool : throw Fault(where, "true or false", json);
        if (type == typeof(char))
            return json.IsString && json.ToString().Length == 1 ? json.ToString()[0] : throw Fault(where, "a one-character string", json);
        if (type.IsEnum) return ReadEnum(json, type, where);
        if (type == typeof(Vector2)) { var v = Numbers(json, where, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(json, where, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(json, where, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { var v = Numbers(json, where, 4); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(json, where);
        if (type == typeof(Color)) return ReadColor(json, where);
        return ReadNumber(json, type, where);
    }

    private static object ReadNumber(JsonNode json, Type type, string where)
    {
        if (!(json.IsInt || json.IsLong || json.IsDouble)) throw Fault(where, $"a number ({type.Name})", json);
        bool integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        if (integral && json.IsDouble && Math.Floor(json.AsDouble) != json.AsDouble)
            throw Fault(where, $"a whole number ({type.Name})", json);
        try
        {
            return integral
                ? Convert.ChangeType(json.IsDouble ? (long)json.AsDouble : json.AsLong, type, CultureInfo.InvariantCulture)
                : Convert.ChangeType(json.AsDouble, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw Fault(where, $"a number that fits a {type.Name}", json); }
    }

    private static object ReadEnum(JsonNode json, Type type, string where)
    {
        if (json.IsInt || json.IsLong) return Enum.ToObject(type, json.AsLong);
        if (json.IsString && Enum.TryParse(type, json.ToString(), ignoreCase: false, out var value)) return value!;
        throw Fault(where, $"one of {string.Join(", ", Enum.GetNames(type))}", json);
    }

    private static Quaternion ReadQuaternion(JsonNode json, string where)
    {
        if (json.IsArray && json.Count == 3)
        {
            var e = Numbers(json, where, 3);
            return Euler.ToQuaternion(new Vector3(e[0], e[1], e[2]));
        }
        var q = Numbers(json, where, 4, "Euler angles [x, y, z] in degrees or a quaternion [x, y, z, w]");
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    private static Color ReadColor(JsonNode json, string where)
    {
        const string expected = "a colour [r, g, b] or [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (json.IsString)
        {
            var s = json.ToString();
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                if (s.Length == 7) hex = (hex << 8) | 0xFF;
                return new Color((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw Fault(where, expected, json);
        }
        if (json.IsArray && json.Count == 3)
        {
            var rgb = Numbers(json, where, 3);
            return new Color(rgb[0], rgb[1], rgb[2]);
        }
        var c = Numbers(json, where, 4, expected);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public static float[] Numbers(JsonNode json, string where, int count, string? expected = null)
    {
        expected ??= $"an array of {count} numbers";
        if (!json.IsArray || json.Count != count) throw Fault(where, expected, json);
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            var n = json[i];
            if (!(n.IsInt || n.IsLong || n.IsDouble)) throw Fault(where, expected, json);
            result[i] = (float)n.AsDouble;
        }
        return result;
    }

    public static FormatException Fault(string where, string expected, JsonNode found) =>
        new($"{where}: expected {expected}, found {Describe(found)}");

    private static string Describe(JsonNode n)
    {
        var text = n.IsNone ? "null" : n.ToJson();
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
