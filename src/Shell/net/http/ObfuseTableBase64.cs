/*
 * Packs each three bytes into four 6-bit symbols of the alphabet in ObfuseAlphabet, and unpacks
 * them again. The string forms wrap the byte forms, with UTF-8 for the plain text. Decoding first
 * filters its input, then the private Decode works out the output size from the character count
 * and the trailing padding, and fills it through Symbol and Put, which throw FormatException for a
 * code or position out of range. Text encoded several times over can be unpacked in one call by
 * giving a repeat count.
 */
using System.Text;

namespace Orv.HTTP
{
    /// <summary>
    /// Base64 bit packing over an alphabet and padding character of this codec's own. Request parameters and
    /// answers of the game services travel in it. The tables are built once, on first use, and only read after.
    /// </summary>
    public static class ObfuseTableBase64
    {
        /// <summary>Largest repeat count that multi-pass decoding takes as given.</summary>
        public const int MAX_LENGTH = 5;
        /// <summary>Repeat count used when a larger one is asked for.</summary>
        public const int MAX_CODE_TIME = 3;

        public static readonly byte placeHolder = (byte)ObfuseAlphabet.Pad;
        public static readonly byte[] encodingTable = Encoding.ASCII.GetBytes(ObfuseAlphabet.Symbols());
        /// <summary>
        /// Must stay below the two fields above: static initialisers run in textual order, and
        /// BuildDecodingTable reads both.
        /// </summary>
        public static readonly byte[] decodingTable = BuildDecodingTable();

        private static byte[] BuildDecodingTable()
        {
            // Decoding can invert encoding only if no two values share a symbol. A bad alphabet
            // throws inside the static initialiser, so callers see it as a
            // TypeInitializationException.
            if (encodingTable.Length != 64 || encodingTable.Any(c => c >= 128) || encodingTable.Contains(placeHolder) || encodingTable.Distinct().Count() != 64)
                throw new InvalidOperationException("The codec's alphabet must be 64 distinct ASCII characters without the padding character");
            var table = new byte[128];
            for (int i = 0; i < encodingTable.Length; i++) table[encodingTable[i]] = (byte)i;
            return table;
        }

        public static string encode(string str) => Encoding.ASCII.GetString(encode(Encoding.UTF8.GetBytes(str)));

        public static byte[] encode(byte[] data)
        {
            int whole = data.Length / 3 * 3;
            int rest = data.Length - whole;
            // A partly filled last group also takes four characters: 3 bytes give 4, 4 bytes give
            // 8.
            var output = new byte[rest == 0 ? data.Length / 3 * 4 : data.Length / 3 * 4 + 4];
            int o = 0;
            for (int i = 0; i < whole; i += 3)
            {
                // The mask cuts off the high bits that the symbol before already carries. Bytes 1,
                // 2, 3 become the values 0, 16, 8, 3.
                int b0 = data[i], b1 = data[i + 1], b2 = data[i + 2];
                output[o++] = encodingTable[foo(b0, 2) & 0x3F];
                output[o++] = encodingTable[(b0 << 4 | foo(b1, 4)) & 0x3F];
                output[o++] = encodingTable[(b1 << 2 | foo(b2, 6)) & 0x3F];
                output[o++] = encodingTable[b2 & 0x3F];
            }
            if (rest == 2)
            {
                int b0 = data[whole], b1 = data[whole + 1];
                output[o++] = encodingTable[foo(b0, 2) & 0x3F];
                output[o++] = encodingTable[(b0 << 4 | foo(b1, 4)) & 0x3F];
                output[o++] = encodingTable[(b1 & 0x0F) << 2];
                output[o] = placeHolder;
            }
            else if (rest == 1)
            {
                // The byte's last two bits move to the top of the second symbol, zeros below: 255
                // becomes 63 and 48, then two paddings.
                int b0 = data[whole];
                output[o++] = encodingTable[foo(b0, 2) & 0x3F];
                output[o++] = encodingTable[(b0 & 3) << 4];
                output[o++] = placeHolder;
                output[o] = placeHolder;
            }
            return output;
        }

        /// <summary>
        /// Codes stay whole as int, because the filter looks at the low byte only: U+0141 passes it
        /// as 0x41, and Symbol then refuses it as 321.
        /// </summary>
        public static byte[] decode(string data) => Decode(Array.ConvertAll(discardNonBase64Chars(data).ToCharArray(), c => (int)c));

        public static byte[] decode(byte[] data) => Decode(Array.ConvertAll(discardNonBase64Bytes(data), b => (int)b));

        public static string doDecode(string data) => Encoding.UTF8.GetString(decode(data));

        public static string doDecode(byte[] data, int decodeTime)
        {
            // A count of 5 runs five passes, but 6 runs three. Zero or less runs none and returns
            // the bytes as UTF-8 text.
            int times = decodeTime <= MAX_LENGTH ? decodeTime : MAX_CODE_TIME;
            for (int i = 0; i < times; i++) data = decode(data);
            return Encoding.UTF8.GetString(data);
        }

        // Character codes of the cleaned input → bytes.
        private static byte[] Decode(int[] c)
        {
            int n = c.Length;
            // Nothing encodes to nothing.
            if (n == 0) return Array.Empty<byte>();
            if (n < 4) throw new FormatException($"Encoded text of {n} characters is too short; expected at least 4");

            int length = n / 4 * 3;
            // The last but one character is tested first, since two paddings also put one at the
            // very end. Eight characters ending in two paddings give 6 - 2 = 4 bytes.
            if (c[n - 2] == placeHolder) length -= 2;
            else if (c[n - 1] == placeHolder) length -= 1;
            var output = new byte[length];

            int o = 0;
            // Stops before the last group, the one that may be padded; its bytes are placed by
            // counting back from the end of the output.
            for (int i = 0; i < n - 4; i += 4)
            {
                int s0 = Symbol(c[i]), s1 = Symbol(c[i + 1]), s2 = Symbol(c[i + 2]), s3 = Symbol(c[i + 3]);
                Put(output, o++, s0 << 2 | s1 >> 4);
                Put(output, o++, s1 << 4 | s2 >> 2);
                Put(output, o++, s2 << 6 | s3);
            }

            // The last four characters fill the end of the output.
            int t0 = Symbol(c[n - 4]), t1 = Symbol(c[n - 3]);
            if (c[n - 2] == placeHolder)
            {
                Put(output, length - 1, t0 << 2 | t1 >> 4);
            }
            else if (c[n - 1] == placeHolder)
            {
                int t2 = Symbol(c[n - 2]);
                Put(output, length - 2, t0 << 2 | t1 >> 4);
                Put(output, length - 1, t1 << 4 | t2 >> 2);
            }
            else
            {
                int t2 = Symbol(c[n - 2]), t3 = Symbol(c[n - 1]);
                Put(output, length - 3, t0 << 2 | t1 >> 4);
                Put(output, length - 2, t1 << 4 | t2 >> 2);
                Put(output, length - 1, t2 << 6 | t3);
            }
            return output;
        }

        private static int Symbol(int code) =>
            code < 128 ? decodingTable[code] : throw new FormatException($"Character code {code} is not in the codec's range 0 to 127");

        private static void Put(byte[] output, int index, int value)
        {
            // Five characters ending in two paddings make an output of one byte, yet the loop in
            // Decode writes three; the second is stopped here.
            if ((uint)index >= (uint)output.Length)
                throw new FormatException($"Encoded text does not fit its padding: {output.Length} bytes expected");
            // The cast keeps the low 8 bits, dropping those that a left shift pushed up and that
            // belong to the byte before.
            output[index] = (byte)value;
        }

        /// <summary>Keeps the padding character and every character whose low 8 bits are below 128.</summary>
        public static string discardNonBase64Chars(string data)
        {
            var sb = new StringBuilder(data.Length);
            foreach (char c in data)
                if (isValidBase64Byte((byte)c)) sb.Append(c);
            return sb.ToString();
        }

        public static byte[] discardNonBase64Bytes(byte[] data) => Array.FindAll(data, isValidBase64Byte);

        public static bool isValidBase64Byte(byte b) => b == placeHolder || b < 128;

        /// <summary>Shifts right by <paramref name="y"/> bits filling with zeros; <paramref name="x"/> itself when y ≤ 0.</summary>
        public static int foo(int x, int y) => y <= 0 ? x : (int)((uint)x >> y);
    }
}
