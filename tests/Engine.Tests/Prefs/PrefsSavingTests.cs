/*
 * Checks when changed preferences reach the disk. The tests set values through the static store,
 * advance a headless game loop frame by frame and read the file itself, since the store would
 * answer from memory. Each test first creates its own data folder and, where it uses a host,
 * disposes that host before the folder, so a save on quitting still has somewhere to go.
 */
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Store = Engine.Prefs.Prefs;

namespace Engine.Tests.Prefs;

public class PrefsSavingTests
{
    /// <summary>
    /// Parses the file afresh on each call; null means there is no file yet or no entry under "int"
    /// for the key.
    /// </summary>
    private static int? SavedInt(string key) =>
        File.Exists(Store.FilePath) && JsonNode.Parse(File.ReadAllBytes(Store.FilePath))["int"].Get(key) is { } node ? (int)node : null;

    [Fact]
    public void A_change_is_on_disk_at_the_end_of_its_frame()
    {
        using var folder = new TempDataFolder();
        using var host = new HeadlessHost();
        host.Step();
        Store.SetInt("gold", 5);
        Assert.Null(SavedInt("gold"));

        host.Step();

        Assert.Equal(5, SavedInt("gold"));
    }

    [Fact]
    public void A_burst_of_changes_is_written_a_few_times_a_second_and_its_last_value_arrives()
    {
        using var folder = new TempDataFolder();
        using var host = new HeadlessHost(1f / 60f);
        var seen = new List<int?>();
        for (int frame = 1; frame <= 60; frame++)
        {
            Store.SetInt("n", frame);
            host.Step();
            if (seen.Count == 0 || seen[^1] != SavedInt("n")) seen.Add(SavedInt("n"));
        }
        // One second of frames at one write per quarter second.
        Assert.InRange(seen.Count, 2, 5);
        Assert.Equal(1, seen[0]);

        // Twenty frames at 1/60 s are a third of a second, longer than the quarter-second gap, so
        // a held-back last value must have been written.
        host.RunFrames(20);

        Assert.Equal(60, SavedInt("n"));
    }

    [Fact]
    public void A_pause_saves_at_once()
    {
        using var folder = new TempDataFolder();
        using var host = new HeadlessHost();
        host.Step();
        Store.SetInt("a", 1);
        host.Step();
        Store.SetInt("a", 2);

        // No frame runs after the second change, so only the pause can have written the 2.
        host.Loop.SendPause(true);

        Assert.Equal(2, SavedInt("a"));
    }

    [Fact]
    public void Unfinished_writes_of_the_file_are_removed_when_it_is_read_and_nothing_else()
    {
        using var folder = new TempDataFolder();
        string hex = Guid.NewGuid().ToString("N");
        string[] leftovers = [$"{Store.FileName}.{hex}.writing", $"{Store.FileName}.{Guid.NewGuid():N}.writing"];
        // Near misses of the temporary name: another file's prefix, an extra part before the id,
        // no id, and an unrelated name.
        string[] others = [$"notes.txt.{hex}.writing", $"{Store.FileName}.x.{hex}.writing", $"{Store.FileName}.writing", "keep.writing"];
        foreach (var name in leftovers.Concat(others)) File.WriteAllText(Path.Combine(folder.Path, name), "{\"int\":{");
        Store.Reload();

        Assert.False(Store.HasKey("a"));

        foreach (var name in leftovers) Assert.False(File.Exists(Path.Combine(folder.Path, name)), name);
        foreach (var name in others) Assert.True(File.Exists(Path.Combine(folder.Path, name)), name);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_tried_again_after_a_pause_not_every_frame()
    {
        using var folder = new TempDataFolder();
        folder.BlockWrites();
        int errors = 0;
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error && text.StartsWith("PREFS:")) errors++; }
        Log.Written += OnLog;
        try
        {
            using var host = new HeadlessHost(0.1f);
            Store.SetInt("k", 1);
            host.RunFrames(30); // three seconds
            // One error in three seconds and a second by six: the retry waits longer than a 0.1 s
            // frame.
            Assert.Equal(1, errors);
            host.RunFrames(30);
            Assert.Equal(2, errors);
        }
        finally { Log.Written -= OnLog; }
    }
}
