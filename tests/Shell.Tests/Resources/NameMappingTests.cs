/*
 * Tests the helpers in OrvFileHelper that turn resource names into MD5-based names, together with
 * the path split, hex text, digests and file queries. Expected names are computed with the
 * system's MD5, so an error in the project's own digest cannot hide itself.
 */
using System.Security.Cryptography;
using System.Text;
using Orv.Tools;

namespace Shell.Tests.Resources;

public class NameMappingTests
{
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Braces in the pattern mark the part to be replaced by its digest; the rest must stay as it
    /// is. The base name runs from the last slash or backslash to the first dot or question mark,
    /// so "a.b.c" changes only its "a". Where that part is empty, as in ".hidden" or "ui/", the
    /// name is unchanged.
    /// </summary>
    [Theory]
    [InlineData("lanchcomres.dat", "{lanchcomres}.dat")]
    [InlineData("ui/main.dat", "ui/{main}.dat")]
    [InlineData("a\\b\\main.dat", "a\\b\\{main}.dat")]
    [InlineData("a.b.c", "{a}.b.c")]
    [InlineData("noext", "{noext}")]
    [InlineData("dir/noext", "dir/{noext}")]
    [InlineData("x?y.z", "{x}?y.z")]
    [InlineData("d/a.b?v=1.2", "d/{a}.b?v=1.2")]
    [InlineData(".hidden", ".hidden")]
    [InlineData("ui/.hidden.dat", "ui/.hidden.dat")]
    [InlineData("ui/", "ui/")]
    [InlineData("界面.dat", "{界面}.dat")]
    public void Only_the_base_name_becomes_its_md5_text(string name, string pattern)
    {
        int open = pattern.IndexOf('{'), close = pattern.IndexOf('}');
        string expected = open < 0 ? pattern : pattern[..open] + Md5(pattern[(open + 1)..close]) + pattern[(close + 1)..];

        Assert.Equal(expected, OrvFileHelper.GetFileNameMd5(name));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void No_name_maps_to_the_empty_text(string? name, string expected) =>
        Assert.Equal(expected, OrvFileHelper.GetFileNameMd5(name));

    /// <summary>
    /// The name length stops at the first dot but the dot index is that of the last one: "a/b.c.d"
    /// has the name "b" at 2, its last dot at 5 and the suffix ".d" of length 2. Without a dot the
    /// index is the end of the path, and a query is not counted in the suffix, so "a.b?q" gives 2.
    /// </summary>
    [Theory]
    [InlineData("a/b.c.d", 2, 1, 5, 2)]
    [InlineData("x?y.z", 0, 1, 3, -2)] // a '?' before the last dot gives a negative suffix length
    [InlineData("abc", 0, 3, 3, 0)]
    [InlineData("p/", 2, 0, 2, 0)]
    [InlineData("a.b?q", 0, 1, 1, 2)]
    public void Path_split(string path, int fileIndex, int fileLen, int dotIndex, int suffixLen)
    {
        OrvFileHelper.AnalysePathName(path, out int fi, out int fl, out int di, out int sl);
        Assert.Equal((fileIndex, fileLen, dotIndex, suffixLen), (fi, fl, di, sl));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5_text_of_a_string(string? text, string expected) => Assert.Equal(expected, OrvFileHelper.GetMD5ForString(text));

    [Fact]
    public void Hex_text_is_lower_case_two_digits_a_byte_and_padded_to_32()
    {
        // Two bytes give four digits, filled up on the left with 28 zeros. Longer input is not
        // cut, so 20 bytes give 40 digits, and empty input gets no padding at all.
        Assert.Equal(new string('0', 28) + "0aff", OrvFileHelper.ByteArrayToString([0x0A, 0xFF]));
        Assert.Equal(string.Concat(Enumerable.Repeat("ab", 20)), OrvFileHelper.ByteArrayToString(Enumerable.Repeat((byte)0xAB, 20).ToArray()));
        Assert.Equal("", OrvFileHelper.ByteArrayToString([]));
        Assert.Equal("", OrvFileHelper.ByteArrayToString(null));
    }

    [Fact]
    public void Md5_and_size_of_files()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("abc"), "abc");
        File.WriteAllBytes(dir.File("empty"), []);

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", OrvFileHelper.GetMd5ForFile(dir.File("abc")));
        // An empty file gives the empty text, not the MD5 of zero bytes, so the result cannot tell
        // it from a missing file.
        Assert.Equal("", OrvFileHelper.GetMd5ForFile(dir.File("empty")));
        Assert.Equal("", OrvFileHelper.GetMd5ForFile(dir.File("missing")));
        Assert.Equal(3, OrvFileHelper.GetFileSize(dir.File("abc")));
        Assert.Equal(0, OrvFileHelper.GetFileSize(dir.File("missing")));
        Assert.Equal(0, OrvFileHelper.GetFileSize(""));
        Assert.True(OrvFileHelper.Exists(dir.File("abc")));
        Assert.False(OrvFileHelper.Exists(""));
        // A folder does not count as an existing file.
        Assert.False(OrvFileHelper.Exists(dir.Path));
    }
}
