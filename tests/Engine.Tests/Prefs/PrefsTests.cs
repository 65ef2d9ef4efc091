/*
 * Checks what the preference store returns and what it puts in its file. The store is static and
 * follows the application's data folder, so each test opens a temporary folder before touching it
 * and the folder's disposal puts the former path back. Values go in through the setters, and come
 * back either from memory, after a reload, or by reading the JSON file directly. The file holds
 * one section for each kind of value: int, float and string.
 */
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Engine.Scene;
using Store = Engine.Prefs.Prefs;

namespace Engine.Tests.Prefs;

public class PrefsTests
{
    [Fact]
    public void Values_of_each_kind_read_back_and_absent_or_other_kinds_give_the_default()
    {
        using var folder = new TempDataFolder();
        Store.SetInt("i", -5);
        Store.SetFloat("f", 1.2345f);
        Store.SetString("s", "a b&c 中");

        Assert.Equal(-5, Store.GetInt("i"));
        Assert.Equal(1.2345f, Store.GetFloat("f"));
        Assert.Equal("a b&c 中", Store.GetString("s"));
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal(0f, Store.GetFloat("missing"));
        Assert.Equal("", Store.GetString("missing"));
        // The kinds are not converted into one another: "i" holds the int -5, yet reading it as a
        // float gives the passed default 2.
        Assert.Equal(7, Store.GetInt("s", 7));
        Assert.Equal("d", Store.GetString("i", "d"));
        Assert.Equal(2f, Store.GetFloat("i", 2f));
    }

    [Fact]
    public void A_key_holds_one_value_whose_kind_follows_the_last_write()
    {
        using var folder = new TempDataFolder();
        Store.SetInt("k", 1);
        Store.SetString("k", "x");

        // The int is gone rather than hidden, so the key cannot end up in two sections of the
        // file.
        Assert.Equal(0, Store.GetInt("k"));
        Assert.Equal("x", Store.GetString("k"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll()
    {
        using var folder = new TempDataFolder();
        Store.SetInt("a", 1);
        Store.SetInt("b", 2);

        Store.DeleteKey("a");
        Assert.False(Store.HasKey("a"));
        Assert.True(Store.HasKey("b"));

        Store.DeleteAll();
        Assert.False(Store.HasKey("b"));
        Assert.True(Store.Save());
        // Deleting everything leaves a file with its three empty sections, not a missing file.
        Assert.Equal("{\"int\":{},\"float\":{},\"string\":{}}", File.ReadAllText(Store.FilePath));
    }

    [Fact]
    public void Saved_values_are_read_back_from_the_file_bit_for_bit()
    {
        using var folder = new TempDataFolder();
        // These are values a text format easily loses: the sign of negative zero, the smallest and
        // largest magnitudes, and NaN and infinity, which JSON numbers cannot express.
        float[] floats = [1.2345f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.NegativeInfinity, 3f];
        for (int i = 0; i < floats.Length; i++) Store.SetFloat("f" + i, floats[i]);
        Store.SetInt("min", int.MinValue);
        Store.SetString("s", "\"quoted\"\n");
        Assert.True(Store.Save());

        Store.Reload();

        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(Store.GetFloat("f" + i)));
        Assert.Equal(int.MinValue, Store.GetInt("min"));
        Assert.Equal("\"quoted\"\n", Store.GetString("s"));
        // A finished save must leave no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.writing"));
    }

    [Fact]
    public void Quitting_the_game_loop_saves_what_was_written_up_to_the_quit_hooks()
    {
        using var folder = new TempDataFolder();
        // The inner block ends the host, and with it the loop, before the file is read below; the
        // folder outlives both.
        using (var host = new HeadlessHost())
        {
            new Node("quitter").AddComponent<WritesOnQuit>();
            host.Step();
            Store.SetInt("level", 12);
            // The value was set after the last step, so it is still only in memory and the quit
            // has to save it.
            Assert.False(File.Exists(Store.FilePath));
        }

        var saved = JsonNode.Parse(File.ReadAllText(Store.FilePath));
        Assert.Equal(12, (int)saved["int"]["level"]);
        Assert.Equal("bye", (string)saved["string"]["last"]);
    }

    private sealed class WritesOnQuit : Behaviour
    {
        /// <summary>
        /// Writes during the quit itself, so the test passes only if the final save comes after
        /// this hook.
        /// </summary>
        protected override void OnApplicationQuit() => Store.SetString("last", "bye");
    }

    [Fact]
    public void Moving_the_data_folder_saves_pending_changes_to_the_old_file_and_reads_the_new_one()
    {
        using var first = new TempDataFolder();
        Store.SetInt("k", 1);
        // Creating the second folder changes the data path while k = 1 is unsaved. Disposing it
        // switches back to the first path, where the 1 must be found in the old file and not the 2
        // written meanwhile.
        using (var second = new TempDataFolder())
        {
            Assert.False(Store.HasKey("k"));
            Store.SetInt("k", 2);
            Store.Save();
        }

        Assert.Equal(1, Store.GetInt("k"));
        Assert.True(File.Exists(Path.Combine(first.Path, Store.FileName)));
    }

    /// <summary>
    /// The cases are text that does not parse, valid JSON whose root is not an object, and an
    /// object mixing entries of the right and the wrong kind. From the last, only b = 3 and d =
    /// "ok" survive.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"a\":\"text\",\"b\":3},\"string\":{\"c\":5,\"d\":\"ok\"},\"float\":{\"e\":true}}")]
    public void A_damaged_file_keeps_what_is_readable(string content)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(Path.Combine(folder.Path, Store.FileName), content);
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Log.Written += OnLog;
        try
        {
            Assert.False(Store.HasKey("a"));
            Assert.False(Store.HasKey("c"));
            Assert.False(Store.HasKey("e"));
            bool wellFormed = content.StartsWith('{');
            Assert.Equal(wellFormed ? 3 : 0, Store.GetInt("b"));
            Assert.Equal(wellFormed ? "ok" : "", Store.GetString("d"));
            // The array case is left out here: the test makes no claim about a warning for it.
            if (content != "[1,2]") Assert.Contains(warnings, w => w.Contains(Store.FileName));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Save_reports_a_folder_that_cannot_be_made()
    {
        using var folder = new TempDataFolder();
        folder.BlockWrites();

        Store.SetInt("k", 1);

        Assert.False(Store.Save());
    }
}
