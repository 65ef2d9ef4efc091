/*
 * Tests FileUtility on paths that overlap: Copy and Move of a file onto itself, and DeepCopy of a
 * folder into itself. Each test builds a small tree in its own TempDir, passes paths that are
 * spelled differently, and then looks at the disk. A refused DeepCopy is recognised by its error
 * log entry together with an unchanged tree.
 */
using Engine.Logging;

namespace Shell.Tests.Resources;

public class FileUtilitySamePathTests
{
    [Theory]
    [InlineData("f", "f")]
    [InlineData("f", "./f")]
    [InlineData("./f", "sub/../f")]
    [InlineData("sub/../f", "sub//..//f")]
    public void Move_and_Copy_onto_the_same_file_leave_it_as_it_is(string source, string target)
    {
        using var dir = new TempDir();
        // The folder has to exist so that sub/.. also resolves where the system walks the path
        // segment by segment.
        Directory.CreateDirectory(dir.File("sub"));
        File.WriteAllText(dir.File("f"), "content");

        FileUtility.Copy(dir.Path + "/" + source, dir.Path + "/" + target);
        FileUtility.Move(dir.Path + "/" + source, dir.Path + "/" + target);

        Assert.Equal("content", File.ReadAllText(dir.File("f")));
    }

    [Theory]
    [InlineData("src/sub")]
    [InlineData("src/new/deeper")]
    [InlineData("src")]
    [InlineData("src/sub/..")]
    [InlineData("other/../src/./x")]
    public void DeepCopy_into_its_own_folder_is_refused_before_anything_is_written(string target)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("src/sub"));
        File.WriteAllText(dir.File("src/a.txt"), "a");
        File.WriteAllText(dir.File("src/sub/b.txt"), "b");
        // Holds relative names only, so the later comparison shows added or lost entries, not
        // changed content.
        string[] before = Tree(dir.Path);
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Written += OnLog;
        try
        {
            FileUtility.DeepCopy(dir.File("src"), dir.Path + "/" + target, null, null);
        }
        finally { Log.Written -= OnLog; }

        Assert.Equal(before, Tree(dir.Path));
        Assert.Contains(errors, e => e.Contains("DeepCopy refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// "src2" begins with the text "src", so a prefix test that ignores the separator would wrongly
    /// refuse this copy.
    /// </summary>
    [Fact]
    public void DeepCopy_into_a_sibling_whose_name_begins_like_the_source_still_copies()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("src"));
        File.WriteAllText(dir.File("src/a.txt"), "a");

        FileUtility.DeepCopy(dir.File("src"), dir.File("src2"), null, null);

        Assert.Equal("a", File.ReadAllText(dir.File("src2/a.txt")));
    }

    /// <summary>
    /// Sorted because the file system promises no order of entries.
    /// </summary>
    private static string[] Tree(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order().ToArray();
}
