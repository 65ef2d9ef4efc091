/*
 * Covers how LocalizationManager picks its language: the saved value if it passes its check,
 * otherwise one derived from the device language and saved. Start imitates an application start by
 * clearing the cached static value, reloading the store and running one host frame. The tests
 * change the device language or the stored entries between starts and compare the resulting code.
 */
using Engine.Device;
using Engine.Hosting;
using Shell.Tests.Resources;
using Store = Engine.Prefs.Prefs;

namespace Shell.Tests.Prefs;

public class LanguageTests : IDisposable
{
    private readonly DataFolders folders = new();
    /// <summary>
    /// The device language is static, so it is kept here and put back in Dispose to leave other
    /// tests unaffected.
    /// </summary>
    private readonly SystemLanguage savedLanguage = Application.systemLanguage;

    public void Dispose()
    {
        Application.systemLanguage = savedLanguage;
        LocalizationManager.privateLanguage = -1;
        folders.Dispose();
    }

    // One start of the application: a fresh host, the manager started, the store read from its file.
    private static int Start()
    {
        // Without this reset the static cache would carry the previous start's language over and
        // the store would not be consulted.
        LocalizationManager.privateLanguage = -1;
        Store.Reload();
        using var host = new HeadlessHost();
        ManagerCenter.AddManager<LocalizationManager>();
        host.Step();
        return LocalizationManager.LocalLanguage;
    }

    [Theory]
    [InlineData(SystemLanguage.Chinese, 40)]
    [InlineData(SystemLanguage.Unknown, 10)]
    [InlineData(SystemLanguage.ChineseTraditional, 41)]
    [InlineData(SystemLanguage.Japanese, 22)]
    public void A_first_start_takes_the_device_language_and_saves_it_at_once(SystemLanguage device, int expected)
    {
        Application.systemLanguage = device;

        Assert.Equal(expected, Start());

        // Reloading drops unsaved changes, so the value found next must have been written to the
        // file during the start.
        Store.Reload();
        Assert.Equal(expected, DataUtil.GetInt(LocalizationManager.locallantag, -1));
    }

    [Fact]
    public void A_second_start_reads_the_saved_language_back_and_does_not_write_it_again()
    {
        Application.systemLanguage = SystemLanguage.Chinese;
        Start();
        Application.systemLanguage = SystemLanguage.English;
        string check = Store.GetString("languagesavedata_encryption_check");
        var written = File.GetLastWriteTimeUtc(Store.FilePath);
        // The file time is moved back five minutes so that a rewrite shows even if it comes within
        // the clock's resolution.
        File.SetLastWriteTimeUtc(Store.FilePath, written.AddMinutes(-5));

        Assert.Equal(40, Start());

        Assert.Equal(check, Store.GetString("languagesavedata_encryption_check"));
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(Store.FilePath));
    }

    [Fact]
    public void A_tampered_saved_language_is_derived_again()
    {
        Application.systemLanguage = SystemLanguage.French;
        Start();
        // Writing through Store leaves the old check in place, so 23 no longer matches it. The
        // result must come from German, 15.
        Store.SetInt("languagesavedata", 23);
        Store.Save();
        Application.systemLanguage = SystemLanguage.German;

        Assert.Equal(15, Start());
    }

    [Fact]
    public void Writing_the_language_saves_only_a_change()
    {
        Application.systemLanguage = SystemLanguage.English;
        Start();
        // The deleted check serves as a marker, since any write of the language would create it
        // again. English already gave 10, so setting 10 must not bring it back.
        Store.DeleteKey("languagesavedata_encryption_check");

        LocalizationManager.LocalLanguage = 10;
        Assert.False(Store.HasKey("languagesavedata_encryption_check"));

        LocalizationManager.LocalLanguage = 14;
        Assert.Equal(14, LocalizationManager.LocalLanguage);
        Assert.Equal(14, DataUtil.GetInt("languagesavedata", -1));
    }
}
