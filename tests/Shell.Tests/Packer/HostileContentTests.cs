/*
 * Checks that the Packer turns down broken content and overlapping output folders without harming
 * its input. Each row of BadContent carries a setup name, which Make turns into files on disk, and
 * the file and fault that the error line must show. Links and names with invalid bytes are made
 * outside the fixture's Write, the latter through libc, so these tests need a system that offers
 * both.
 */
using System.Runtime.InteropServices;
using System.Text;
using Packer;

namespace Shell.Tests.Packer;

/// <summary>Content that used to crash the Packer, or make it delete its input, is refused with one line naming the file.</summary>
public class HostileContentTests
{
    /// <summary>
    /// Good content to which each test adds one fault. The setups rely on bundles/ui existing,
    /// because neither a symbolic link nor open creates missing parent folders.
    /// </summary>
    private static ContentFixture Content() => new ContentFixture()
        .Write("bundles/ui/bg.png", ContentFixture.Png(2, 2))
        .Write("resources/[uiroot].json", """{"name": "[uiroot]"}""")
        .Write("files/channelcfg.txt", "vopamove");

    public static TheoryData<string, string, string> BadContent() => new()
    {
        // setup, the file the line names, the fault it gives
        { "letter case", "bundles/ui/icon.png", "differs from bundles/ui/Icon.png only in letter case" },
        { "ui beside ui.dat", "bundles/ui.dat", "ends in .dat: name a bundle folder without it" },
        { "x.dat with a template", "bundles/x.dat", "ends in .dat" },
        { "broken link", "bundles/ui/gone.png", "is a symbolic link to" },
        { "name not UTF-8", "bundles/ui/bad\uFFFD.txt", "has a name that is not valid UTF-8" },
        { "folder name not UTF-8", "bundles/bad\uFFFD", "has a name that is not valid UTF-8" },
        { "oversized WAV chunk", "bundles/ui/click.wav", "chunk 'data' at byte 36 claims 2147483640 bytes" },
        { "sprite over itself", "bundles/ui/self.sprite.json", "reference cycle: 'self.sprite.json' -> 'self.sprite.json'" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_exits_with_1_and_one_line_naming_the_file_and_the_fault(string setup, string file, string fault)
    {
        using var content = Content();
        Make(content, setup);

        Assert.Equal(1, PackerCli.Run(content.ContentDir, content.OutDir, out var error));
        // Dropping empty entries removes the piece after the final newline, so Single proves that
        // exactly one line was written.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: {file}: ", line);
        Assert.Contains(fault, line);
    }

    public static TheoryData<string> Overlaps() => ["the same", "inside the content", "holding the content", "the same through a link"];

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void An_output_folder_that_overlaps_the_content_is_refused_before_anything_is_touched(string overlap)
    {
        using var content = Content();
        // The last arm serves "the same through a link": it creates alias beside the content
        // folder and passes the link's own path.
        string outDir = overlap switch
        {
            "the same" => content.ContentDir,
            "inside the content" => Path.Combine(content.ContentDir, "files"),
            "holding the content" => content.Root,
            _ => Directory.CreateSymbolicLink(Path.Combine(content.Root, "alias"), content.ContentDir).FullName,
        };
        // Taken after the switch, because the alias link is itself a new entry and would otherwise
        // look like a change.
        var before = Snapshot(content.Root);

        var e = Assert.Throws<PackException>(() => content.Pack(outDir));
        // The error carries the folder as the caller gave it; for the link that is the alias path,
        // not its target.
        Assert.Equal(outDir, e.File);
        Assert.Contains("choose", e.Reason);
        Assert.Equal(before, Snapshot(content.Root));
    }

    [Fact]
    public void An_empty_output_folder_name_exits_with_1()
    {
        using var content = Content();
        Assert.Equal(1, PackerCli.Run(content.ContentDir, "", out var error));
        Assert.StartsWith("error: '': is no output folder name", error);
    }

    [Fact]
    public void A_sibling_whose_name_starts_like_the_content_is_no_overlap()
    {
        // The output is named content-out, which begins with the text "content". Comparing paths
        // as plain string prefixes would wrongly refuse it; whole folder names have to be
        // compared.
        using var content = Content();
        var result = content.Pack(content.ContentDir + "-out");
        Assert.True(File.Exists(Path.Combine(result.PackagedDir, "channelcfg.txt")));
    }

    private static void Make(ContentFixture content, string setup)
    {
        string dir = content.ContentDir;
        switch (setup)
        {
            case "letter case":
                // Needs a case-sensitive file system; elsewhere the second write would replace the
                // first and leave nothing to clash.
                content.Write("bundles/ui/Icon.png", ContentFixture.Png(1, 1)).Write("bundles/ui/icon.png", ContentFixture.Png(1, 1));
                break;
            case "ui beside ui.dat":
                // The existing folder ui already packs to a bundle called ui.dat, so this folder
                // would claim the same name.
                content.Write("bundles/ui.dat/notes.txt", "x");
                break;
            case "x.dat with a template":
                content.Write("bundles/x.dat/Panel.json", """{"name": "Panel"}""");
                break;
            case "broken link":
                File.CreateSymbolicLink(Path.Combine(dir, "bundles/ui/gone.png"), Path.Combine(dir, "nowhere.png"));
                break;
            case "name not UTF-8":
                // The byte 0xFF cannot occur in valid UTF-8, so the name has to be put together as
                // bytes.
                CreateFileNamed([.. Encoding.UTF8.GetBytes(Path.Combine(dir, "bundles/ui/bad")), 0xFF, .. ".txt"u8]);
                break;
            case "folder name not UTF-8":
                Directory.CreateDirectory(Path.Combine(dir, "bundles/draft"));
                File.WriteAllText(Path.Combine(dir, "bundles/draft/a.txt"), "a");
                // .NET makes the folder under a plain name and rename then gives it the raw one.
                // Both paths must end in a zero byte, and rename returns 0 on success.
                Assert.Equal(0, rename(Encoding.UTF8.GetBytes(Path.Combine(dir, "bundles/draft\0")), [.. Encoding.UTF8.GetBytes(Path.Combine(dir, "bundles/bad")), 0xFF, 0]));
                break;
            case "oversized WAV chunk":
                content.Write("bundles/ui/click.wav", WavWithDataSize(0x7FFFFFF8));
                break;
            case "sprite over itself":
                content.Write("bundles/ui/self.sprite.json", """{"texture": "self.sprite.json"}""");
                break;
        }
    }

    /// <summary>
    /// The RIFF header takes 12 bytes and the fmt chunk 8 + 16, so the data chunk starts at byte
    /// 36, as the expected message says. Only 8 bytes of data follow, whatever size claims. With
    /// 0x7FFFFFF8 (2147483640), adding the data's offset of 44 goes past int.MaxValue, so a bounds
    /// check in 32-bit signed arithmetic would wrap round.
    /// </summary>
    private static byte[] WavWithDataSize(uint size)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8); w.Write(44); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(size); w.Write(0L);
        w.Flush();
        return s.ToArray();
    }

    // .NET names files by UTF-8 text, so a name that is not UTF-8 is made through the C library.
    private static void CreateFileNamed(byte[] path)
    {
        // The path needs its closing zero byte because a byte array is passed to C as it stands.
        // 0x1A4 is octal 644: the owner may write, others only read.
        int fd = open([.. path, 0], 0x41 /* O_WRONLY | O_CREAT */, 0x1A4);
        Assert.True(fd >= 0, $"open failed: {Marshal.GetLastPInvokeError()}");
        close(fd);
    }

    /// <summary>
    /// SetLastError stores errno right after the call, so that CreateFileNamed can report it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc")]
    private static extern int rename(byte[] from, byte[] to);

    /// <summary>
    /// Lists a file as its relative path and length, such as "content/files/channelcfg.txt 8", and
    /// a folder with a closing slash. Sorting is needed because the file system promises no order.
    /// </summary>
    private static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p) + (File.Exists(p) ? $" {new FileInfo(p).Length}" : "/"))
            .Order(StringComparer.Ordinal).ToList();
}
