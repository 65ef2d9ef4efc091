/*
 * Checks how the packaged version file, the kept version file and the per-file bookkeeping decide
 * which downloads stay valid. Each test boots a packaged JSON through its own VersionFixture, may
 * write a kept file, runs the check, then reads the outcome from HotUpdateManager and the static
 * AppDefine, AppManager and EncryAsset. Boot has to precede Check and WriteKept, because it loads
 * the package that the check compares against and leaves the run-time key in EncryAsset.secret
 * that kept files are written with.
 */
using AssetManager;
using Engine.Json;
using Engine.Logging;
using Orv.DownLoad;

namespace Shell.Tests.Resources;

public class VersionCheckTests : IDisposable
{
    /// <summary>
    /// The md5 "pa" differs from the "ka" used in kept lists, so an assertion can tell which list
    /// is in force.
    /// </summary>
    private const string Packaged5 =
        "{\"ver\":5,\"split\":1,\"canupdate\":true,\"lanstr\":\"zh\",\"reslist\":[{\"name\":\"a.dat\",\"md5\":\"pa\",\"size\":1}]}";

    private readonly VersionFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stands for a downloaded file that no list names; it disappears when a check empties the
    /// folder.
    /// </summary>
    private string Marker => Path.Combine(f.Folders.Downloaded, "bundle.dat");

    [Fact]
    public void Boot_reads_the_packaged_file_into_the_application_state_and_the_run_time_key()
    {
        f.Boot(Packaged5);

        Assert.True(AppDefine.splitPackage);
        Assert.True(AppDefine.hotUpdate);
        Assert.Equal("zh", AppDefine.languagestr);
        Assert.Equal(5, AppDefine.packageVersion);
        Assert.Equal("a.dat", (string)AppDefine.packBundleJson![0]["name"]);
        // Both names hold one node object, not equal copies, so a change made through either shows
        // in the other.
        Assert.Same(AppDefine.packBundleJson, f.Hot.packageJson!["reslist"]);
        // The package version ends the key, so a kept file written under another version cannot be
        // read with this one.
        Assert.Equal(WindowManager.secret + "x" + Orv.Tools.OrvFileHelper.secret + "5", EncryAsset.secret);
        Assert.Matches("^[a-z]{12}$", WindowManager.secret);
        Assert.Equal(14, Orv.Tools.OrvFileHelper.secret.Length);
    }

    [Theory]
    [InlineData("{\"ver\":2,\"reslist\":[],\"split\":1,\"canupdate\":1,\"lanstr\":\"\"}", true, true)]
    [InlineData("{\"ver\":2,\"reslist\":[],\"split\":2,\"canupdate\":0,\"lanstr\":\"\"}", false, false)]
    [InlineData("{\"ver\":2,\"reslist\":[],\"split\":true,\"canupdate\":false,\"lanstr\":\"\"}", true, false)]
    [InlineData("{\"ver\":2,\"reslist\":[],\"split\":\"true\",\"lanstr\":\"\"}", false, false)]
    [InlineData("{\"lanstr\":\"en\"}", false, false)]
    public void Split_and_canupdate_count_as_true_only_for_1_or_true(string json, bool split, bool canUpdate)
    {
        // Starts splitPackage at the opposite of the expected value, so a boot that left it
        // untouched would fail.
        AppDefine.splitPackage = AppDefine.hotUpdate = !split;

        f.Boot(json);

        Assert.Equal((split, canUpdate), (AppDefine.splitPackage, AppDefine.hotUpdate));
    }

    [Fact]
    public void Missing_ver_and_reslist_give_0_and_none()
    {
        // A stale 9 shows that a missing "ver" writes 0 rather than leaving the old number.
        AppDefine.packageVersion = 9;
        f.Boot("{\"lanstr\":\"en\"}");

        Assert.Equal(0, AppDefine.packageVersion);
        Assert.Null(AppDefine.packBundleJson);
        Assert.Equal("en", AppDefine.languagestr);
    }

    /// <summary>
    /// Truncated text still reaches the flag step, which sets split to false, and then fails on
    /// "lanstr" like the first row. With null no file is written, so the fetch itself fails.
    /// </summary>
    [Theory]
    [InlineData("{\"ver\":5,\"reslist\":[],\"split\":1}", true)]
    [InlineData("{\"ver\":5,", false)]
    [InlineData(null, null)]
    public void A_packaged_file_without_lanstr_unreadable_or_missing_stops_the_sequence_at_that_step(string? packaged, bool? split)
    {
        if (packaged is not null) f.WritePackaged(packaged);
        string secretBefore = EncryAsset.secret;
        AppDefine.splitPackage = split != true;
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test.
        Log.Written += OnLog;
        try
        {
            Assert.False(f.Run(f.Hot.LaunchStreamingAssetVersion()));
        }
        finally { Log.Written -= OnLog; }

        // The sequence stops before the key and the version are set, so even the row with "ver" 5
        // leaves packageVersion at 0.
        Assert.Equal(secretBefore, EncryAsset.secret);
        Assert.Equal(0, AppDefine.packageVersion);
        if (packaged is null) Assert.Contains(errors, e => e.Contains(VersionFile.Name) && e.Contains("could not be fetched"));
        else
        {
            Assert.Equal(split, AppDefine.splitPackage); // the flags are applied before the missing "lanstr" fails
            Assert.Contains(errors, e => e.Contains("lanstr"));
        }
    }

    /// <summary>
    /// Equal versions count as new enough: 5 against package 5 keeps the folder, while 4 empties it
    /// and puts the package list in force.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(7, true)]
    [InlineData(4, false)]
    public void A_kept_file_at_least_as_new_as_the_package_is_kept(int keptVer, bool kept)
    {
        f.Boot(Packaged5);
        f.WriteKept(keptVer, "[{\"name\":\"a.dat\",\"md5\":\"ka\",\"size\":2}]");
        File.WriteAllText(Marker, "downloaded");

        Assert.Equal(-1, f.Check());

        Assert.Equal(kept, File.Exists(Marker));
        Assert.Equal(kept ? keptVer : 5, AppDefine.resVersion);
        Assert.Equal(kept ? "ka" : "pa", (string)AppDefine.resBundleJson![0]["md5"]);
        Assert.Equal(kept, File.Exists(VersionFile.KeptPath()));
        Assert.Same(kept ? f.Hot.downJson : f.Hot.packageJson, f.Hot.downJson);
        Assert.True(Directory.Exists(f.Folders.Downloaded));
    }

    [Fact]
    public void Without_a_kept_file_the_folder_is_created_empty_and_the_package_list_is_the_one_in_force()
    {
        f.Boot(Packaged5);
        // Booting alone does not create the download folder; the check does.
        Assert.False(Directory.Exists(f.Folders.Downloaded));

        f.Check();

        Assert.Empty(Directory.GetFileSystemEntries(f.Folders.Downloaded));
        Assert.Equal(5, AppDefine.resVersion);
        Assert.Same(AppDefine.packBundleJson, AppDefine.resBundleJson);
    }

    [Fact]
    public void ClearResource_empties_the_folder_even_under_a_newer_kept_file_and_is_reset()
    {
        f.Boot(Packaged5);
        f.WriteKept(7);
        File.WriteAllText(Marker, "downloaded");
        // Version 7 against package 5 would normally be kept, so only this flag can cause the
        // clearing. The check sets it back to false, which makes it good for one check.
        AppManager.clearResource = true;

        f.Check();

        Assert.False(AppManager.clearResource);
        Assert.Empty(Directory.GetFileSystemEntries(f.Folders.Downloaded));
        Assert.Equal(5, AppDefine.resVersion);
    }

    /// <summary>
    /// The wrong key makes the kept file read as version 0, whatever number it holds. Against
    /// package 5 that is older, so the folder is emptied; against package 0 it is equal, so the
    /// folder stays and resVersion is 0.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void A_kept_file_written_under_another_package_version_reads_as_version_0(int packageVersion, bool kept)
    {
        f.Boot($"{{\"ver\":{packageVersion},\"lanstr\":\"\",\"reslist\":[]}}");
        f.WriteKept(9, secret: VersionFile.RuntimeKey(packageVersion + 1));
        File.WriteAllText(Marker, "downloaded");

        f.Check();

        Assert.Equal(kept, File.Exists(Marker));
        Assert.Equal(kept ? 0 : packageVersion, AppDefine.resVersion);
    }

    /// <summary>
    /// No list is in force until a check has run. The file therefore needs downloading although its
    /// md5 matches the package, and both updates return None without writing.
    /// </summary>
    [Fact]
    public void Before_the_first_check_every_file_must_be_downloaded_and_nothing_is_written()
    {
        f.Boot(Packaged5);

        Assert.True(f.App.CheckFileVersion("a.dat", "pa"));
        Assert.Equal(DownLoadErrorCode.None, f.App.UpdateVersionFile("a.dat", "x", 1));
        Assert.Equal(DownLoadErrorCode.None, f.App.UpdateLocalVersion(9));
        Assert.False(Directory.Exists(f.Folders.Downloaded));
    }

    /// <summary>
    /// Name and md5 are both case-sensitive. For the doubled b.dat only "kb1", the first entry, is
    /// compared, and a name not listed must be downloaded even when the md5 given is empty.
    /// </summary>
    [Theory]
    [InlineData("a.dat", "ka", false)]
    [InlineData("a.dat", "KA", true)]
    [InlineData("A.dat", "ka", true)]
    [InlineData("b.dat", "kb1", false)]
    [InlineData("new.dat", "", true)]
    public void CheckFileVersion_compares_the_first_entry_of_the_name_exactly(string name, string md5, bool mustDownload)
    {
        f.Boot(Packaged5);
        f.WriteKept(6, "[{\"name\":\"a.dat\",\"md5\":\"ka\",\"size\":2},{\"name\":\"b.dat\",\"md5\":\"kb1\"},{\"name\":\"b.dat\",\"md5\":\"kb2\"}]");
        f.Check();

        Assert.Equal(mustDownload, f.App.CheckFileVersion(name, md5));
    }

    [Fact]
    public void UpdateVersionFile_changes_only_the_first_entry_of_a_duplicated_name_and_appends_new_names_in_key_order()
    {
        f.Boot(Packaged5);
        f.WriteKept(6, "[{\"name\":\"b.dat\",\"md5\":\"kb1\",\"size\":1},{\"name\":\"b.dat\",\"md5\":\"kb2\",\"size\":2}]");
        f.Check();

        Assert.Equal(DownLoadErrorCode.None, f.App.UpdateVersionFile("b.dat", "nb", 10));
        // This size exceeds the 32-bit range, so it has to survive the update and the written JSON
        // as a 64-bit number.
        Assert.Equal(DownLoadErrorCode.None, f.App.UpdateVersionFile("c.dat", "nc", 5_000_000_000));

        Assert.Equal(
            "{\"ver\":6,\"reslist\":[{\"name\":\"b.dat\",\"md5\":\"nb\",\"size\":10},{\"name\":\"b.dat\",\"md5\":\"kb2\",\"size\":2}," +
            "{\"name\":\"c.dat\",\"md5\":\"nc\",\"size\":5000000000}]}",
            f.ReadKept().ToJson());
    }

    /// <summary>
    /// Without a kept file, the list in force is the package's own node, so the update alters
    /// packBundleJson as well. The file written carries the package version, 5.
    /// </summary>
    [Fact]
    public void UpdateVersionFile_under_the_package_list_also_changes_packBundleJson()
    {
        f.Boot(Packaged5);
        f.Check();

        f.App.UpdateVersionFile("a.dat", "fresh", 3);

        Assert.Equal("fresh", (string)AppDefine.packBundleJson![0]["md5"]);
        Assert.Equal(5, (int)f.ReadKept()["ver"]);
        Assert.False(f.App.CheckFileVersion("a.dat", "fresh"));
    }

    /// <summary>
    /// The larger of the two versions is written: 3 against package 6 gives 6, and 8 gives 8.
    /// AppDefine.resVersion stays at 6, as no new check has read the file.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(8, 8)]
    public void UpdateLocalVersion_writes_at_least_the_package_version_and_leaves_resVersion(int asked, int written)
    {
        f.Boot("{\"ver\":6,\"lanstr\":\"\",\"reslist\":[{\"name\":\"a.dat\",\"md5\":\"pa\",\"size\":1}]}");
        f.Check();

        Assert.Equal(DownLoadErrorCode.None, f.App.UpdateLocalVersion(asked));

        var kept = f.ReadKept();
        Assert.Equal(written, (int)kept["ver"]);
        Assert.Equal("[{\"name\":\"a.dat\",\"md5\":\"pa\",\"size\":1}]", kept["reslist"].ToJson());
        Assert.Equal(6, AppDefine.resVersion);
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_list_in_memory_keeps_the_change()
    {
        f.Boot(Packaged5);
        f.Check();
        // This non-recursive delete works because the check left the folder empty. Later writes
        // then have no directory to go to and fail.
        Directory.Delete(f.Folders.Downloaded);

        Assert.Equal(DownLoadErrorCode.IOException, f.App.UpdateVersionFile("a.dat", "x", 1));
        Assert.Equal(DownLoadErrorCode.IOException, f.App.UpdateLocalVersion(1));
        Assert.False(f.App.CheckFileVersion("a.dat", "x"));
    }

    /// <summary>
    /// Round trip: the bookkeeping writes version 8 under the current key, so the second check can
    /// read it, finds 8 at least as new as 5, and loads the list with z.dat in it.
    /// </summary>
    [Fact]
    public void A_kept_file_written_by_the_bookkeeping_is_kept_by_the_next_check()
    {
        f.Boot(Packaged5);
        f.Check();
        f.App.UpdateVersionFile("z.dat", "mz", 4);
        f.App.UpdateLocalVersion(8);
        File.WriteAllText(Marker, "downloaded");

        f.Check();

        Assert.True(File.Exists(Marker));
        Assert.Equal(8, AppDefine.resVersion);
        Assert.False(f.App.CheckFileVersion("z.dat", "mz"));
    }

    [Fact]
    public void Lauch_clears_the_manager()
    {
        f.Boot(Packaged5);
        f.Check();
        // Any value other than -1 would do here; it makes the reset visible.
        f.Hot.downErrCode = 3;

        f.Hot.Lauch();

        Assert.Null(f.Hot.packageJson);
        Assert.Null(f.Hot.downJson);
        Assert.Equal(-1, f.Hot.downErrCode);
    }

    /// <summary>
    /// Bytes that are not JSON and a null array both yield a usable node with "ver" 0, so callers
    /// can compare versions without a separate error path.
    /// </summary>
    [Fact]
    public void Unreadable_bytes_parse_as_version_0()
    {
        Assert.Equal("{\"ver\":0}", HotUpdateManager.ToJson([0xFF, 0x00, 0x7B]).ToJson());
        Assert.Equal("{\"ver\":0}", HotUpdateManager.ToJson(null).ToJson());
        Assert.Equal(JsonType.Int, HotUpdateManager.ToJson("{\"ver\":3}"u8.ToArray())["ver"].JsonKind);
    }
}
