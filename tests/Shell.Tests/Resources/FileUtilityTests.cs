/*
 * Tests the general behaviour of FileUtility on real files: copying trees, replacing files,
 * reading, detecting encodings, parsing JSON and matching file endings. The tests that touch the
 * disk create their input in a TempDir of their own, so they share no files and can run in any
 * order. Much of what is pinned down is the answer to missing or unusable input, which is an empty
 * value or a default and not an exception.
 */
using System.Text;
using Engine.Json;

namespace Shell.Tests.Resources;

public class FileUtilityTests
{
    [Fact]
    public void DeepCopy_skips_the_ignored_endings_in_every_folder_and_reports_what_it_made()
    {
        using var dir = new TempDir();
        string source = Path.Combine(dir.Path, "src"), target = Path.Combine(dir.Path, "out");
        foreach (var file in new[] { "a.txt", "a.txt.meta", "m.manifest", "sub/b.dat", "sub/b.dat.meta", "sub/deeper/c.manifest", "sub/deeper/d" })
        {
            // WriteAllText does not create folders, so the parent comes first; creating one that
            // already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, file))!);
            File.WriteAllText(Path.Combine(source, file), file);
        }
        var heard = new List<string>();

        FileUtility.DeepCopy(source, target, heard.Add, ".meta,.manifest");

        // Separators are made uniform and the names sorted, so the comparison holds on every
        // platform and in any listing order.
        string[] copied = Directory.GetFiles(target, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(target, f).Replace('\\', '/')).Order().ToArray();
        Assert.Equal(["a.txt", "sub/b.dat", "sub/deeper/d"], copied);
        Assert.Equal("sub/deeper/d", File.ReadAllText(Path.Combine(target, "sub", "deeper", "d")));
        Assert.Contains(target, heard);
        Assert.Contains(Path.Combine(target, "sub"), heard);
        Assert.Contains(Path.Combine(target, "sub", "deeper", "d"), heard);
        // Three folders (out, sub, deeper) and the three copied files make six reports; the four
        // skipped files must add none.
        Assert.Equal(6, heard.Count);
    }

    /// <summary>
    /// The source a holds a folder that is also called a. Replacing that name wherever it occurs
    /// would send x to b/b/x, while the right place is b/a/x. The list ".meta," splits into ".meta"
    /// and an empty ending; since every string ends with the empty string, using that ending would
    /// skip every file.
    /// </summary>
    [Fact]
    public void DeepCopy_rebases_only_the_leading_folder_and_ignores_empty_endings()
    {
        using var dir = new TempDir();
        string source = Path.Combine(dir.Path, "a"), target = Path.Combine(dir.Path, "b");
        Directory.CreateDirectory(Path.Combine(source, "a"));
        File.WriteAllText(Path.Combine(source, "a", "x"), "1");

        FileUtility.DeepCopy(source, target, null, ".meta,");

        Assert.True(File.Exists(Path.Combine(target, "a", "x")));
    }

    [Fact]
    public void Move_and_Copy_replace_the_target_and_do_nothing_without_a_source()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s"), "new");
        File.WriteAllText(dir.File("t"), "old");

        FileUtility.Copy(dir.File("s"), dir.File("t"));
        Assert.Equal("new", File.ReadAllText(dir.File("t")));
        File.WriteAllText(dir.File("s"), "moved");
        FileUtility.Move(dir.File("s"), dir.File("t"));
        Assert.Equal("moved", File.ReadAllText(dir.File("t")));
        Assert.False(File.Exists(dir.File("s")));

        // The source s is gone after the Move, so these three calls must neither throw nor touch
        // t.
        FileUtility.Move(dir.File("s"), dir.File("t"));
        FileUtility.Copy(dir.File("s"), dir.File("t"));
        FileUtility.Delete(dir.File("s"));
        Assert.Equal("moved", File.ReadAllText(dir.File("t")));
    }

    [Fact]
    public void Readers_answer_a_missing_file_with_none_or_the_empty_text()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("f"), "a\nb");

        // Text readers get an empty string for a missing file, but the byte and line readers
        // return null, so their callers must check for it.
        Assert.Equal("", FileUtility.ReadAllText(dir.File("missing")));
        Assert.Null(FileUtility.ReadAllBytes(dir.File("missing")));
        Assert.Null(FileUtility.ReadAllLines(dir.File("missing")));
        Assert.Equal(["a", "b"], FileUtility.ReadAllLines(dir.File("f"))!);
        Assert.Equal([dir.File("f")], FileUtility.GetDirectoryFiles(dir.Path));
        Assert.Empty(FileUtility.GetAllDirectorys(dir.Path));
    }

    /// <summary>
    /// FF FE 00 00 could also be read as the UTF-32 little-endian mark, but the two-byte UTF-16
    /// match is the expected answer. EF BB is one byte short of the UTF-8 mark and so falls back to
    /// the default, as do unmarked and empty files.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFE, 0xFF, 0, 0x41 }, "utf-16BE")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x41, 0 }, "utf-16")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0, 0 }, "utf-16")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "utf-8")]
    [InlineData(new byte[] { 0, 0, 0xFE, 0xFF }, "utf-32BE")]
    [InlineData(new byte[] { 0x41, 0x42 }, "default")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "default")]
    [InlineData(new byte[0], "default")]
    public void Encoding_by_byte_order_mark(byte[] head, string expected)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("f"), head);

        var encoding = FileUtility.GetFileEncoding(dir.File("f"));

        // Encoding.Default is only known at run time and cannot stand in an attribute, so the word
        // "default" is translated here.
        Assert.Equal(expected == "default" ? Encoding.Default.WebName : expected, encoding.WebName);
    }

    [Fact]
    public void Encoding_of_a_missing_file_is_the_default()
    {
        using var dir = new TempDir();
        Assert.Same(Encoding.Default, FileUtility.GetFileEncoding(dir.File("missing")));
    }

    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("{\"a\":", false)]
    [InlineData("", false)]
    public void Json_from_text_or_bytes_is_an_empty_node_when_it_does_not_parse(string text, bool parses)
    {
        var fromText = FileUtility.StrToJson(text);
        var fromBytes = FileUtility.ByteToJson(Encoding.UTF8.GetBytes(text));

        // An empty node serialises as "null", which is how unparsable text shows up in ToJson.
        Assert.Equal(parses ? "{\"a\":1}" : "null", fromText.ToJson());
        Assert.Equal(fromText.ToJson(), fromBytes.ToJson());
        Assert.Equal(!parses, fromText.IsNone);
        Assert.True(FileUtility.ByteToJson(null).IsNone);
    }

    /// <summary>
    /// The comparison minds case, looks only at the very end of the text, and takes a null text as
    /// no match.
    /// </summary>
    [Theory]
    [InlineData("a.meta", true)]
    [InlineData("a.META", false)]
    [InlineData("a.manifest.x", false)]
    [InlineData(null, false)]
    public void CheckHasEndsWith_is_ordinal(string? text, bool expected) =>
        Assert.Equal(expected, FileUtility.CheckHasEndsWith(text, [".meta", ".manifest"]));

    [Fact]
    public void CheckHasEndsWith_without_endings_is_false() => Assert.False(FileUtility.CheckHasEndsWith("a", null));
}
