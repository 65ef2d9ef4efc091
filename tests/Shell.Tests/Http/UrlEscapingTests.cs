/*
 * Pins down the URL escaping rules with fixed pairs, run in both directions, and then with random
 * texts that must survive Escape followed by Unescape.
 */
using Orv.HTTP;

namespace Shell.Tests.Http;

public sealed class UrlEscapingTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("a b&c", "a+b%26c")]
    [InlineData("Az09-_.~*()", "Az09-_.~*()")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("\n\t\u007f", "%0a%09%7f")]
    [InlineData("中é", "%e4%b8%ad%c3%a9")]
    public void Escape_follows_the_servers_rules(string text, string escaped)
    {
        Assert.Equal(escaped, UrlEscaping.Escape(text));
        Assert.Equal(text, UrlEscaping.Unescape(escaped));
    }

    /// <summary>
    /// Unescape takes hex digits of either case, though Escape writes lower case. A percent sign
    /// without two hex digits after it stays as it is, as in "100%" and "%4".
    /// </summary>
    [Theory]
    [InlineData("a+b", "a b")]
    [InlineData("%41%4A%4a", "AJJ")]
    [InlineData("100%", "100%")]
    [InlineData("%4", "%4")]
    [InlineData("x%41", "xA")]
    [InlineData("%zz%", "%zz%")]
    [InlineData("中%20", "中 ")]
    public void Unescape_reverses_plus_and_percent_pairs_and_leaves_the_rest(string text, string expected)
    {
        Assert.Equal(expected, UrlEscaping.Unescape(text));
    }

    [Fact]
    public void Random_texts_round_trip()
    {
        var random = new Random(99);
        for (int i = 0; i < 200; i++)
        {
            // Characters from 1 to 0x2FFF take one, two or three UTF-8 bytes, so each of those
            // escape lengths is covered.
            var text = new string(Enumerable.Range(0, random.Next(0, 40)).Select(_ => (char)random.Next(1, 0x3000)).Where(c => !char.IsSurrogate(c)).ToArray());
            Assert.Equal(text, UrlEscaping.Unescape(UrlEscaping.Escape(text)));
        }
    }
}
