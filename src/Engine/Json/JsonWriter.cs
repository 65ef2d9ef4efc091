/*
 * Serialises a JsonNode tree by walking it recursively and appending to one StringBuilder. The
 * public Write creates the builder, the private one chooses the form by JsonKind and calls itself
 * for the contents of arrays and objects. WriteString serves string values and member names alike.
 * FormatDouble also works outside JSON, where its default keeps NaN and the infinities as text.
 */
using System.Globalization;
using System.Text;

namespace Engine.Json;

/// <summary>Compact JSON text, members in insertion order, non-ASCII kept as is.</summary>
internal static class JsonWriter
{
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JsonNode n)
    {
        switch (n.JsonKind)
        {
            case JsonType.None: sb.Append("null"); break;
            case JsonType.String: WriteString(sb, n.RawString!); break;
            case JsonType.Int:
            // Both integer kinds are read through RawLong; the invariant culture keeps the sign
            // independent of the user's settings.
            case JsonType.Long: sb.Append(n.RawLong.ToString(CultureInfo.InvariantCulture)); break;
            case JsonType.Double: sb.Append(FormatDouble(n.RawDouble, forJson: true)); break;
            case JsonType.Boolean: sb.Append(n.RawBool ? "true" : "false"); break;
            case JsonType.Array:
                sb.Append('[');
                var elements = n.RawElements;
                for (int i = 0; i < elements.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(sb, elements[i]);
                }
                sb.Append(']');
                break;
            case JsonType.Object:
                sb.Append('{');
                var members = n.RawMembers;
                for (int i = 0; i < members.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteString(sb, members[i].Key);
                    sb.Append(':');
                    Write(sb, members[i].Value);
                }
                sb.Append('}');
                break;
        }
    }

    internal static string FormatDouble(double d, bool forJson = false)
    {
        // JSON has no form for NaN or the infinities, so they are written as null and do not come
        // back as numbers.
        if (double.IsNaN(d) || double.IsInfinity(d)) return forJson ? "null" : d.ToString(CultureInfo.InvariantCulture);
        // "R" yields text that parses back to the same double. The value 3 gives "3", which
        // JsonTextReader would take for an integer, hence the ".0" below; "1E+20" is left alone.
        var s = d.ToString("R", CultureInfo.InvariantCulture);
        // Keep a double a double when it is read back.
        if (forJson && s.IndexOfAny(['.', 'E', 'e']) < 0) s += ".0";
        return s;
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
