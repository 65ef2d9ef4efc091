using System.Text;

namespace JsonBench;

/// <summary>Generated documents of a given UTF-8 size, the same in every run.</summary>
internal static class Documents
{
    /// <summary>Records whose texts are CJK characters, as a chat or a localisation table sends them.</summary>
    public static string Cjk(int bytes)
    {
        var random = new Random(21);
        string Words(int length)
        {
            var chars = new char[length];
            for (int i = 0; i < length; i++) chars[i] = (char)random.Next(0x4E00, 0x9FA5);
            return new string(chars);
        }
        return Build(bytes, (sb, id) => sb.Append("{\"id\":").Append(id)
            .Append(",\"name\":\"").Append(Words(6)).Append("\",\"text\":\"").Append(Words(random.Next(20, 120)))
            .Append("\",\"tags\":[\"").Append(Words(2)).Append("\",\"").Append(Words(3)).Append("\"]}"));
    }

    /// <summary>Records of numbers, flags and short ASCII texts, as a version list or a server reply holds.</summary>
    public static string Mixed(int bytes)
    {
        var random = new Random(10);
        return Build(bytes, (sb, id) => sb.Append("{\"id\":").Append(id)
            .Append(",\"name\":\"bundle_").Append(random.Next(100000)).Append(".dat\",\"md5\":\"")
            .Append(random.NextInt64().ToString("x16")).Append(random.NextInt64().ToString("x16"))
            .Append("\",\"size\":").Append(random.NextInt64(1, 1L << 40))
            .Append(",\"scale\":").Append((random.NextDouble() * 100).ToString("R", System.Globalization.CultureInfo.InvariantCulture))
            .Append(",\"keep\":").Append(random.Next(2) == 0 ? "true" : "false").Append(",\"note\":null}"));
    }

    private static string Build(int bytes, Action<StringBuilder, int> record)
    {
        var sb = new StringBuilder(bytes);
        sb.Append("{\"version\":1,\"items\":[");
        int utf8 = sb.Length, id = 0;
        while (utf8 < bytes)
        {
            int start = sb.Length;
            if (id > 0) sb.Append(',');
            record(sb, id++);
            utf8 += Encoding.UTF8.GetByteCount(sb.ToString(start, sb.Length - start));
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
