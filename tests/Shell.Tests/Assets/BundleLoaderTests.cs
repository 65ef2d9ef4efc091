/*
 * Tests how bundles are opened, counted, read and closed through AssetBundleManager, with the
 * singleton loader's records as evidence. Each test packs small bundles, starts PackedGame, issues
 * loads and then compares reference counts, asset text and exact log lines. Synchronous loads
 * finish within the call, while the other two kinds need frames, which RunUntil supplies. The
 * loader outlives a single test, so PackedGame closes every bundle at both ends, and the assembly
 * runs its tests one at a time.
 */
using AssetManager;
using Engine.Assets;
using Engine.Bundles;
using Orv.Tools;
using Shell.Tests.Packer;

namespace Shell.Tests.Assets;

public class BundleLoaderTests
{
    private static AssetBundleLoadOperation Loader => AssetBundleLoadOperation.mIns;

    /// <summary>
    /// The readme text is a parameter so that two packs with the same bundle names can be told
    /// apart by what a read returns.
    /// </summary>
    private static ContentFixture TwoBundles(string text = "packaged") => new ContentFixture()
        .Write("bundles/a/readme.txt", text)
        .Write("bundles/a/more/other.txt", "other")
        .Write("bundles/b/b.txt", "b");

    /// <summary>
    /// The bundle must be open and hold the asset: a null result throws on reading the text and so
    /// fails the test.
    /// </summary>
    private static string Text(string bundle, string asset) => ((TextAsset)Loader.LoadSyncAsset(bundle, asset)!).text;

    [Fact]
    public void A_name_with_and_without_dat_is_one_bundle_counted_twice_and_closed_by_the_second_release()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);

        // Both spellings lead to one record, so the file is opened once, with one success line,
        // while the count rises to 2.
        AssetBundleManager.LoadSyncAssetBundles(["a", "a.dat"]);
        Assert.Equal(2, Loader.GetABLoadRecord("a")!.refCount);
        Assert.Equal(1, game.Count("<color=#43CD80>a.dat</color> load success"));
        Assert.True(AssetBundleManager.IsLoadedAssetBundles(["a.dat", "a"]));
        Assert.False(AssetBundleManager.IsLoadedAssetBundles(["a", "b"]));
        // An empty list counts as not loaded, although no name in it is missing.
        Assert.False(AssetBundleManager.IsLoadedAssetBundles([]));

        var readme = AssetBundleManager.LoadAsset("a", "readme");
        Assert.Same(readme, AssetBundleManager.LoadAsset("a.dat", "readme"));

        // The first release takes the count from 2 to 1, so assets stay readable; the second takes
        // it to 0, which removes the record and, with true passed, destroys the asset already
        // handed out.
        AssetBundleManager.UnLoadAssetBundles(true, ["a"]);
        Assert.Equal("packaged", Text("a", "readme"));
        AssetBundleManager.UnLoadAssetBundles(true, ["a.dat"]);
        Assert.Null(Loader.GetABLoadRecord("a"));
        Assert.True(readme!.IsDestroyed);
        Assert.Equal(1, game.Count("<color=#CD5C5C>a.dat</color> unload success"));

        // Releasing a bundle that is not open only logs a line naming it, and the empty name adds
        // no second such line for a.dat.
        AssetBundleManager.UnLoadAssetBundles(false, ["a", ""]);
        Assert.Equal(1, game.Count("卸载了一个未加载的Bundle: <color=#CD0000>a.dat</color>"));
    }

    [Fact]
    public void Two_asynchronous_loads_started_in_one_frame_open_the_bundle_once()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        int done = 0;

        // No frame runs between the two requests, so the second arrives while the first is
        // pending. It joins that load: one success line, count 2, and both callbacks run.
        AssetBundleManager.LoadAsyncAssetBundles(() => done++, ["a"]);
        AssetBundleManager.LoadAsyncAssetBundles(() => done++, ["a.dat"]);
        Assert.True(game.RunUntil(() => done == 2));

        Assert.Equal(2, Loader.GetABLoadRecord("a")!.refCount);
        Assert.Equal(1, game.Count("<color=#43CD80>a.dat</color> load success"));
    }

    [Fact]
    public void A_synchronous_load_during_an_asynchronous_one_fails_and_the_other_names_still_load()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        bool done = false;

        AssetBundleManager.LoadAsyncAssetBundles(() => done = true, ["a"]);
        // The pending load of a makes the synchronous one fail with a log line, but the loop over
        // names goes on and b opens.
        AssetBundleManager.LoadSyncAssetBundles(["a", "b"]);
        Assert.Equal(1, game.Count("a.dat正在被异步加载, 同步加载失败"));
        Assert.Null(Loader.GetABLoadRecord("a"));
        Assert.Equal(1, Loader.GetABLoadRecord("b")!.refCount);

        Assert.True(game.RunUntil(() => done));
        // The count is 1, not 2: the failed synchronous request left no reference behind.
        Assert.Equal(1, Loader.GetABLoadRecord("a")!.refCount);
    }

    [Fact]
    public void Empty_lists_call_back_at_once_and_a_missing_callback_still_loads()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        int calls = 0;
        AssetBundleManager.LoadAsyncAssetBundles(() => calls++, []);
        AssetBundleManager.LoadIntelligentAssetBundle(() => calls++, null);
        // No frame has run yet, so both callbacks must have been made inside the calls, for the
        // empty list and for null alike.
        Assert.Equal(2, calls);

        AssetBundleManager.LoadAsyncAssetBundles(null, ["b"]);
        // Without a callback there is nothing to wait on, so the record itself shows that the load
        // has ended.
        Assert.True(game.RunUntil(() => Loader.GetABLoadRecord("b") is not null));
    }

    public enum LoadKind { Sync, Async, Intelligent }

    /// <summary>
    /// Runs one load to its end whichever kind is asked for. The synchronous case returns early
    /// because it has no callback to set done; the others step frames until it is set.
    /// </summary>
    private static void Load(PackedGame game, LoadKind kind, string name)
    {
        bool done = false;
        switch (kind)
        {
            case LoadKind.Sync: AssetBundleManager.LoadSyncAssetBundles([name]); return;
            case LoadKind.Async: AssetBundleManager.LoadAsyncAssetBundles(() => done = true, [name]); break;
            case LoadKind.Intelligent: AssetBundleManager.LoadIntelligentAssetBundle(() => done = true, [name]); break;
        }
        Assert.True(game.RunUntil(() => done));
    }

    [Theory]
    [InlineData(LoadKind.Sync)]
    [InlineData(LoadKind.Async)]
    [InlineData(LoadKind.Intelligent)]
    public void The_downloaded_copy_wins_over_the_packaged_one(LoadKind kind)
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        Load(game, kind, "a");
        Assert.Equal("packaged", Text("a", "readme"));
        // The packaged copy must be closed first. Otherwise the second load would only raise the
        // count of the open bundle and the downloaded file would not be read.
        AssetBundleManager.UnLoadAllAssetBundles();

        using var newer = TwoBundles("downloaded");
        newer.Pack();
        game.Download(newer.UpdateDir, "a.dat");
        Load(game, kind, "a");
        Assert.Equal("downloaded", Text("a", "readme"));
    }

    public enum Damage { Truncated, CorruptTable, Empty }

    [Theory]
    [InlineData(Damage.Truncated, LoadKind.Sync)]
    [InlineData(Damage.Truncated, LoadKind.Async)]
    [InlineData(Damage.Truncated, LoadKind.Intelligent)]
    [InlineData(Damage.CorruptTable, LoadKind.Sync)]
    [InlineData(Damage.CorruptTable, LoadKind.Async)]
    [InlineData(Damage.CorruptTable, LoadKind.Intelligent)]
    [InlineData(Damage.Empty, LoadKind.Sync)]
    [InlineData(Damage.Empty, LoadKind.Async)]
    [InlineData(Damage.Empty, LoadKind.Intelligent)]
    public void A_damaged_bundle_logs_load_fail_and_leaves_no_record(Damage damage, LoadKind kind)
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        string path = game.PackagedBundlePath("a.dat");
        var bytes = File.ReadAllBytes(path);
        // Truncated drops the last 3 bytes, CorruptTable inverts one byte 5 places past the
        // header, which itself starts after EncryAsset.offset bytes, and Empty leaves a file of
        // length 0.
        File.WriteAllBytes(path, damage switch
        {
            Damage.Truncated => bytes[..(bytes.Length - 3)],
            Damage.CorruptTable => Flip(bytes, EncryAsset.offset + BundleFormat.HeaderSize + 5),
            _ => [],
        });

        // Load asserts that the callback comes, so for the two frame-driven kinds this also proves
        // that a failed load still reports its end.
        Load(game, kind, "a");
        game.Host.Step();

        Assert.Equal(1, game.Count("<color=#CD0000>a.dat</color> load fail"));
        Assert.Null(Loader.GetABLoadRecord("a"));
        Assert.Null(Loader.LoadSyncAsset("a", "readme"));
        Assert.Contains(game.Lines, l => l.StartsWith("BUNDLE: "));
    }

    /// <summary>
    /// XOR with 0xFF inverts all eight bits, so the byte is sure to change, as 0x41 becomes 0xBE.
    /// The array is changed in place and returned for use in the switch.
    /// </summary>
    private static byte[] Flip(byte[] bytes, long at)
    {
        bytes[at] ^= 0xFF;
        return bytes;
    }

    [Fact]
    public void Closing_everything_during_an_asynchronous_load_lets_it_finish_with_a_fresh_record()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["a", "b"]);
        AssetBundleManager.AddToCommonAssets("b");
        bool done = false;

        // Releasing a removes its record, so the next load really starts again and is still
        // pending when everything is closed.
        AssetBundleManager.UnLoadAssetBundles(false, ["a"]);
        AssetBundleManager.LoadAsyncAssetBundles(() => done = true, ["a"]);
        AssetBundleManager.UnLoadAllAssetBundles();
        // Closing everything also clears the common mark set on b.
        Assert.False(Loader.IsCommonAssetBundle("b.dat"));
        Assert.True(game.RunUntil(() => done));

        // The pending load survives the closing and creates a new record with count 1, while b,
        // which nobody asked for again, stays closed.
        Assert.Equal(1, Loader.GetABLoadRecord("a")!.refCount);
        Assert.Null(Loader.GetABLoadRecord("b"));
        Assert.Equal("packaged", Text("a", "readme"));
    }

    [Fact]
    public void Asset_reads_cache_log_only_where_they_should_and_preloading_fills_the_cache()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        // Reading from a bundle that is not open gives null without a log line.
        Assert.Null(AssetBundleManager.LoadAsset("a", "readme"));
        Assert.Empty(game.Lines);

        AssetBundleManager.LoadSyncAssetBundles(["a"]);
        game.ClearLog();
        // An empty asset name is logged, but the unknown name that follows is not, so the log
        // still holds a single line.
        Assert.Null(AssetBundleManager.LoadAsset("a", ""));
        Assert.Equal(["a.dat未加载或资源()不在ab包中, 同步加载失败"], game.Lines);
        Assert.Null(AssetBundleManager.LoadAsset("a", "nothing"));
        Assert.Single(game.Lines);

        Asset? fromAsync = null;
        bool called = false;
        AssetBundleManager.LoadAsyncAsset(a => { fromAsync = a; called = true; }, "a", "readme");
        Assert.True(game.RunUntil(() => called));
        // The asynchronous read leaves its asset in the cache, so the synchronous read returns the
        // same instance.
        Assert.Same(fromAsync, AssetBundleManager.LoadAsset("a", "readme"));

        called = false;
        // Unlike the synchronous read, the asynchronous one logs a name that the bundle does not
        // hold, and it still calls back, with null.
        AssetBundleManager.LoadAsyncAsset(a => { fromAsync = a; called = true; }, "a", "nothing");
        Assert.True(game.RunUntil(() => called));
        Assert.Null(fromAsync);
        Assert.Contains("a.dat未加载或资源(nothing)不在ab包中, 异步加载失败", game.Lines);

        AssetBundleManager.PreLoadAllAsset("a");
        Assert.Equal("other", Text("a", "more/other.txt"));
        Assert.Null(AssetBundleManager.LoadLuaAsset("b", "missing"));
    }

    [Fact]
    public void The_intelligent_load_reads_the_packed_start_up_scripts_in_the_headless_host()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        bool done = false;
        AssetBundleManager.LoadIntelligentAssetBundle(() => done = true, ["lanchcomres.dat"]);
        Assert.True(game.RunUntil(() => done));

        // Scripts are stored under a hash of their path, with + between the folder and the file
        // name and no extension.
        var script = AssetBundleManager.LoadLuaAsset("lanchcomres.dat", OrvFileHelper.GetFileNameMd5("start+startup"))!;
        // PackXor changes the array it is given, so the decoding runs on a clone. Applying XOR
        // with the packing key restores the source bytes.
        var bytes = (byte[])script.bytes.Clone();
        EncryAsset.PackXor(bytes, EncryAsset.setsec);
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.ContentDir, "scripts/start/startup.lua")), bytes);
        Assert.Equal(1, game.Count("<color=#43CD80>lanchcomres.dat</color> load success"));
    }

    [Fact]
    public void The_sample_game_packs_and_its_entry_module_comes_out_of_the_intelligent_load()
    {
        // Uses the sample game's own content folder instead of small made-up bundles, so a break
        // in the sample's pack settings or entry script shows here.
        using var content = new ContentFixture(packJson: "").CopyFrom(ContentFixture.SampleContentDir());
        using var game = new PackedGame(content);
        bool done = false;
        AssetBundleManager.LoadIntelligentAssetBundle(() => done = true, ["lanchcomres"]);
        Assert.True(game.RunUntil(() => done));

        var entry = AssetBundleManager.LoadLuaAsset("lanchcomres.dat", OrvFileHelper.GetFileNameMd5("start+startup"))!;
        var source = (byte[])entry.bytes.Clone();
        EncryAsset.PackXor(source, EncryAsset.setsec);
        Assert.Contains("startup", System.Text.Encoding.UTF8.GetString(source));
        Assert.True(File.Exists(Path.Combine(content.PackagedDir, "bg_logo.png")));
    }

    [Fact]
    public void Launch_closes_every_bundle_and_is_ready_afterwards()
    {
        using var content = TwoBundles();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["a", "b"]);
        var manager = AssetBundleManager.mIns!;
        Assert.True(manager.IsReady);
        manager.Launch();
        Assert.True(manager.IsReady);
        Assert.Null(Loader.GetABLoadRecord("a"));
        // Both open bundles are closed by Launch, each with its own log line. PackedGame relies on
        // the same effect to start from an empty loader.
        Assert.Equal(2, game.Lines.Count(l => l.EndsWith(" unload success")));
    }
}
