/*
 * Tests fonts that are read from disk piece by piece. They must draw the same pixels as a font
 * held in memory, survive the file being emptied while in use, and fail with a clear error when
 * the file is junk or missing. xUnit creates the class anew for each test, so each has its own
 * folder, which Dispose removes.
 */
using Engine.Assets;
using Engine.UI.Fonts;

namespace Engine.Tests.Fonts;

public sealed class FileFontTests : IDisposable
{
    private const string Drawn = "中文字体，English 123";
    private readonly string folder = Directory.CreateTempSubdirectory("filefont-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void A_font_from_disk_draws_what_the_same_font_in_memory_draws_and_reads_only_the_parts_it_needs()
    {
        var fromDisk = Font.FromFile(TestFiles.FontPath);
        var inMemory = new Font("wqy", File.ReadAllBytes(TestFiles.FontPath));

        var pages = new[] { fromDisk, inMemory }.Select(font =>
        {
            var face = FontFace.Of(font);
            // Both fonts get the same characters in the same order, so glyphs land in the same
            // places and whole pages can be compared.
            foreach (char c in Drawn) face.AtlasFor(40).Get(c);
            return Assert.Single(face.Pages).Pixels;
        }).ToArray();

        Assert.Equal("wqy-microhei", fromDisk.name);
        Assert.Null(fromDisk.Data);
        Assert.Equal(pages[1], pages[0]);
        var source = Assert.IsType<FileFontSource>(fromDisk.Source);
        // Checked after drawing, when the needed parts have been read: at least one byte, at most
        // a quarter of the file.
        Assert.InRange(source.BytesRead, 1, source.Length / 4);
    }

    [Fact]
    public void A_font_file_cut_short_underneath_keeps_the_glyphs_already_read_and_draws_the_rest_as_nothing()
    {
        var path = Path.Combine(folder, "cut.ttf");
        File.Copy(TestFiles.FontPath, path);
        var face = FontFace.Of(Font.FromFile(path));
        Assert.NotNull(face.AtlasFor(30).Get('中').Page);

        // Truncate empties the file, and the share mode permits other open handles to it.
        File.Open(path, FileMode.Truncate, FileAccess.Write, FileShare.ReadWrite).Dispose();
        using var log = new LogCapture();
        // A new size needs a new atlas, so '中' is drawn again after the file is empty, while '龍'
        // was never read. It still has an advance, and asking for it twice logs one warning.
        var later = face.AtlasFor(31);

        Assert.NotNull(later.Get('中').Page);
        Assert.Null(later.Get('龍').Page);
        Assert.True(later.Get('龍').Advance > 0);
        Assert.Contains("could not be read from the file", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_font_file_that_is_not_a_font_is_refused_when_it_opens_and_a_missing_one_at_once()
    {
        var path = Path.Combine(folder, "junk.ttf");
        File.WriteAllBytes(path, new byte[10_000]);

        var e = Assert.Throws<InvalidDataException>(() => FontFace.Of(Font.FromFile(path)));
        Assert.Equal("Font 'junk' is not a TrueType or OpenType file", e.Message);
        Assert.Throws<FileNotFoundException>(() => Font.FromFile(Path.Combine(folder, "none.ttf")));
    }

    [Fact]
    public void A_font_refused_for_lack_of_bytes_leaves_nothing_that_fails_when_collected()
    {
        Assert.Throws<ArgumentNullException>(() => new Font("none", (byte[])null!));
        // A finalizer can run even for an object whose constructor threw, and an exception there
        // would end the process. Collecting now makes that happen inside this test.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
