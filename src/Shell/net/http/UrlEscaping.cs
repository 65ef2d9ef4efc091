using System.Text;

namespace Orv.HTTP
{
    /// <summary>
    /// The URL escaping that the game servers expect of request parameters, and its reverse for answers.
    /// Works on UTF-8 bytes; hexadecimal digits are written in lower case.
    /// </summary>
    public static class UrlEscaping
    {
        private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        private static readonly bool[] escaped = BuildEscaped();

        private static bool[] BuildEscaped()
        {
            var table = new bool[256];
            for (int b = 0; b < 256; b++) table[b] = b < 0x20 || b > 0x7E;
            foreach (char c in Reserved) table[c] = true;
            return table;
        }

        public static string Escape(string? text)
        {
            if (string.IsNullOrEmpty(text)) return "";
            var bytes = Encoding.UTF8.GetBytes(text);
            var sb = new StringBuilder(bytes.Length * 3 / 2);
            foreach (byte b in bytes)
            {
                if (b == ' ') sb.Append('+');
                else if (escaped[b]) sb.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
                else sb.Append((char)b);
            }
            return sb.ToString();
        }

        /// <summary>"+" → space, "%" and two hexadecimal digits → that byte; anything else, a stray "%" included, stays.</summary>
        public static string Unescape(string? text)
        {
            if (string.IsNullOrEmpty(text)) return "";
            // Nothing to undo (and no lone surrogate for the UTF-8 round trip to replace): the text as it is.
            if (text.AsSpan().IndexOfAny('+', '%') < 0 && !text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF')) return text;
            var bytes = Encoding.UTF8.GetBytes(text);
            var output = new byte[bytes.Length];
            int n = 0;
            for (int i = 0; i < bytes.Length; i++)
            {
                byte b = bytes[i];
                if (b == '+') b = (byte)' ';
                else if (b == '%' && i + 2 < bytes.Length && HexValue(bytes[i + 1]) is int hi && HexValue(bytes[i + 2]) is int lo)
                {
                    b = (byte)(hi << 4 | lo);
                    i += 2;
                }
                output[n++] = b;
            }
            return Encoding.UTF8.GetString(output, 0, n);
        }

        private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);

        private static int? HexValue(byte c) => c switch
        {
            >= (byte)'0' and <= (byte)'9' => c - '0',
            >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
            _ => null,
        };
    }
}
