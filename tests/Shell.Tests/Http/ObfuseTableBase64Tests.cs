/*
 * Checks the table-driven Base64 codec against the platform's own Base64. The tests take the
 * symbols from the codec's encoding table and the padding from placeHolder, so they do not depend
 * on a particular alphabet. ToStandard rewrites the output of Convert.ToBase64String in that
 * alphabet to give the expected text.
 */
using System.Text;
using Orv.HTTP;

namespace Shell.Tests.Http;

public sealed class ObfuseTableBase64Tests
{
    private static readonly string Alphabet = Encoding.ASCII.GetString(ObfuseTableBase64.encodingTable);
    private static readonly char Pad = (char)ObfuseTableBase64.placeHolder;

    [Fact]
    public void Tables_are_64_ascii_symbols_without_the_padding_and_inverse_of_each_other()
    {
        Assert.Equal(64, Alphabet.Distinct().Count());
        Assert.All(Alphabet, c => Assert.InRange(c, (char)33, (char)126));
        Assert.DoesNotContain(Pad, Alphabet);
        Assert.InRange(Pad, (char)33, (char)126);
        for (int v = 0; v < 64; v++) Assert.Equal(v, ObfuseTableBase64.decodingTable[Alphabet[v]]);
        // 63 symbols decode to a non-zero value. The + 1 stands for the symbol worth 0, which
        // cannot be told from an unused entry.
        Assert.Equal(64, ObfuseTableBase64.decodingTable.Count(b => b != 0) + 1);
    }

    [Fact]
    public void Encode_then_decode_gives_back_every_length_from_0_to_300_with_the_rfc4648_bit_layout()
    {
        // The fixed seed gives the same bytes on each run. The lengths cover every remainder by 3,
        // so outputs with no, one and two padding symbols are all compared.
        var random = new Random(1234);
        for (int length = 0; length <= 300; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);

            var encoded = ObfuseTableBase64.encode(data);

            Assert.Equal(ToStandard(Convert.ToBase64String(data)), Encoding.ASCII.GetString(encoded));
            Assert.Equal(data, ObfuseTableBase64.decode(encoded));
            Assert.Equal(data, ObfuseTableBase64.decode(Encoding.ASCII.GetString(encoded)));
        }
    }

    [Fact]
    public void Text_round_trips_through_utf8()
    {
        const string text = "登录 name=bob&level=3 ✓";
        Assert.Equal(text, ObfuseTableBase64.doDecode(ObfuseTableBase64.encode(text)));
    }

    [Fact]
    public void Decoding_drops_characters_whose_low_byte_is_128_or_more_and_reads_strangers_as_zero()
    {
        var encoded = ObfuseTableBase64.encode("abcdef");
        // é (0xE9) is dropped before decoding.
        Assert.Equal("abcdef", ObfuseTableBase64.doDecode(encoded[..3] + "é" + encoded[3..]));
        Assert.Equal(ObfuseTableBase64.decode(encoded), ObfuseTableBase64.decode(Encoding.ASCII.GetBytes(encoded).Append((byte)0xC3).ToArray()));
        // Each '!' counts as 0, and four 6-bit zeros make 24 bits, hence three zero bytes.
        Assert.Equal(new byte[3], ObfuseTableBase64.decode("!!!!"));
    }

    /// <summary>
    /// The first two inputs have 3 characters and 1, which do not fill a group of four.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("x")]
    [InlineData("\u0141bcd")] // kept by the cleaning (low byte 0x41), then out of the table's range
    public void Malformed_input_is_an_error(string input)
    {
        Assert.Throws<FormatException>(() => ObfuseTableBase64.decode(input));
    }

    [Fact]
    public void Repeated_decoding_is_capped()
    {
        var once = ObfuseTableBase64.encode(Encoding.UTF8.GetBytes("deep"));
        var twice = ObfuseTableBase64.encode(once);
        var thrice = ObfuseTableBase64.encode(twice);

        Assert.Equal("deep", ObfuseTableBase64.doDecode(twice, 2));
        Assert.Equal("deep", ObfuseTableBase64.doDecode(thrice, 3));
        // Above MAX_LENGTH the count becomes MAX_CODE_TIME (3).
        Assert.Equal("deep", ObfuseTableBase64.doDecode(thrice, ObfuseTableBase64.MAX_LENGTH + 1));
        // A count of 0 runs no decoding pass, so the text comes back still encoded three times.
        Assert.Equal(Encoding.ASCII.GetString(thrice), ObfuseTableBase64.doDecode(thrice, 0));
    }

    /// <summary>
    /// A shift of 0 or less returns x unchanged. The plain C# operator would mask -3 to 29 and turn
    /// 5 into 0.
    /// </summary>
    [Theory]
    [InlineData(-8, 1, 0x7FFFFFFC)]
    [InlineData(0xF0, 4, 0x0F)]
    [InlineData(5, 0, 5)]
    [InlineData(5, -3, 5)]
    public void Foo_is_a_zero_filling_right_shift(int x, int y, int expected) => Assert.Equal(expected, ObfuseTableBase64.foo(x, y));

    /// <summary>
    /// Converts from the standard alphabet to the table's: a character's position in the standard
    /// string is its 6-bit value, which picks the table's symbol.
    /// </summary>
    private static string ToStandard(string base64)
    {
        const string standard = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
        return new string(base64.Select(c => c == '=' ? Pad : Alphabet[standard.IndexOf(c)]).ToArray());
    }
}
