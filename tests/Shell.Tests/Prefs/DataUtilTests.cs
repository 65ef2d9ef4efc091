/*
 * Exercises DataUtil, which keeps a value in the preference store together with two companion
 * entries: a 32-digit hexadecimal check and the index of the salt used for it. A read recomputes
 * the check and gives the caller's default when the value is absent or does not match. The tests
 * write through DataUtil, look at or alter the raw entries through Store, and read back through
 * DataUtil. EditStoredFile is the route for changes made behind the store's back, and a child
 * process shows that the file alone carries the values.
 */
using System.Numerics;
using Engine.Json;
using Shell.Tests.Resources;
using Store = Engine.Prefs.Prefs;

namespace Shell.Tests.Prefs;

public class DataUtilTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this initializer and Dispose bracket
    /// every case with its own folders.
    /// </summary>
    private readonly DataFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void Values_read_back_with_their_check_and_absent_ones_give_the_default()
    {
        DataUtil.SetInt("i", 5);
        DataUtil.SetInt("neg", -123);
        DataUtil.SetBool("b", true);
        DataUtil.SetFloat("f", 1.2345f);
        // The text mixes a space, separators, a non-ASCII letter and a percent sign, all of which
        // escaping must bring back unchanged.
        DataUtil.SetString("s", "a b&c=d 中/+%");

        Assert.Equal(5, DataUtil.GetInt("i", 7));
        Assert.Equal(-123, DataUtil.GetDefaultInt("neg"));
        Assert.True(DataUtil.GetDefaultBool("b"));
        Assert.Equal(1.2345f, DataUtil.GetFloat("f", 9f));
        Assert.Equal("a b&c=d 中/+%", DataUtil.GetString("s", "x"));
        Assert.Equal(7, DataUtil.GetInt("none", 7));
        Assert.True(DataUtil.GetBool("none", true));
        Assert.Equal(2.5f, DataUtil.GetFloat("none", 2.5f));
        Assert.Equal("d", DataUtil.GetString("none", "d"));
        Assert.Equal("", DataUtil.GetDefaultString("none"));
    }

    [Fact]
    public void Strings_are_stored_escaped_and_every_value_has_its_check_and_salt_entries()
    {
        DataUtil.SetString("s", "a b&c");
        DataUtil.SetInt("i", 1);

        // The raw entry holds the escaped form: the space becomes + and & becomes %26. An edit
        // made straight in the store has to use this form.
        Assert.Equal("a+b%26c", Store.GetString("s"));
        foreach (var key in new[] { "s", "i" })
        {
            Assert.Matches("^[0-9a-f]{32}$", Store.GetString(key + "_encryption_check"));
            // The default -1 lies outside the range, so a missing salt entry fails as well as a
            // wrong one.
            Assert.InRange(Store.GetInt(key + "_used_key", -1), 0, 39);
        }
    }

    /// <summary>
    /// The ways an entry can be altered. The last three members change the salt index and share the
    /// default branch of the switch below.
    /// </summary>
    public enum Tamper { StoredValue, CheckEntry, MissingCheck, SaltOutOfRange, NegativeSalt, OtherSalt }

    [Theory]
    [InlineData(Tamper.StoredValue)]
    [InlineData(Tamper.CheckEntry)]
    [InlineData(Tamper.MissingCheck)]
    [InlineData(Tamper.SaltOutOfRange)]
    [InlineData(Tamper.NegativeSalt)]
    [InlineData(Tamper.OtherSalt)]
    public void A_value_edited_in_the_stored_file_reads_as_the_default_and_is_not_repaired(Tamper tamper)
    {
        DataUtil.SetInt("i", 5);
        DataUtil.SetFloat("f", 1.2345f);
        DataUtil.SetString("s", "text");
        Store.Save();
        string fileBefore = File.ReadAllText(Store.FilePath);

        EditStoredFile(file =>
        {
            switch (tamper)
            {
                case Tamper.StoredValue:
                    file["int"]["i"] = 6;
                    // The float check works on thousandths, so the change must cross one: 1.2345
                    // gives 1234 and 1.2355 gives 1235. A smaller edit could pass unnoticed.
                    file["float"]["f"] = 1.2355;
                    file["string"]["s"] = "texT";
                    break;
                case Tamper.CheckEntry:
                    foreach (var k in new[] { "i", "f", "s" }) file["string"][k + "_encryption_check"] = new string('0', 32);
                    break;
                case Tamper.MissingCheck:
                    foreach (var k in new[] { "i", "f", "s" }) file["string"].Remove(k + "_encryption_check");
                    break;
                default:
                    foreach (var k in new[] { "i", "f", "s" })
                    {
                        int salt = (int)file["int"][k + "_used_key"];
                        // 40 and -1 fall just outside the valid 0 to 39. The last case stays
                        // inside by wrapping, for example 39 to 0, so there the mismatch of the
                        // check itself must reject the value.
                        file["int"][k + "_used_key"] = tamper switch
                        {
                            Tamper.SaltOutOfRange => 40,
                            Tamper.NegativeSalt => -1,
                            _ => (salt + 1) % 40,
                        };
                    }
                    break;
            }
        });

        Assert.Equal(7, DataUtil.GetInt("i", 7));
        Assert.Equal(9f, DataUtil.GetFloat("f", 9f));
        Assert.Equal("d", DataUtil.GetString("s", "d"));
        Store.Save();
        // If reading a bad value had restored the old entries, this save would have written the
        // earlier text again. The key also stays present, so a rejected value is not deleted.
        Assert.NotEqual(fileBefore, File.ReadAllText(Store.FilePath));
        Assert.True(Store.HasKey("i"));
    }

    [Fact]
    public void The_float_check_covers_the_value_to_a_thousandth()
    {
        DataUtil.SetFloat("f", 1.2345f);
        EditStoredFile(file => file["float"]["f"] = 1.2349); // floor(1234.9) is still 1234

        Assert.Equal(1.2349f, DataUtil.GetFloat("f", 0f));
    }

    [Theory]
    [InlineData(-1.2345f)]
    [InlineData(0f)]
    [InlineData(123456.7f)]
    [InlineData(3.4e30f)]
    public void Floats_of_any_size_and_sign_pass_their_own_check(float value)
    {
        // The check multiplies by 1000 and floors, so negative, zero and huge values are its edge
        // cases: 3.4e30 becomes 3.4e33, far beyond a 64-bit integer.
        DataUtil.SetFloat("f", value);
        Assert.Equal(value, DataUtil.GetFloat("f", 42f));
    }

    [Fact]
    public void Float_lists_and_vectors()
    {
        DataUtil.SetFloatArray("list", [1.5f, -2f, 0.1f]);
        // Setting an empty or null list leaves the stored one untouched, which is why the three
        // numbers are still read below.
        DataUtil.SetFloatArray("list", []);
        DataUtil.SetFloatArray("list", null);
        DataUtil.SetVector3("v", new Vector3(1, 2.5f, -3));
        DataUtil.SetFloatArray("two", [1, 2]);

        Assert.Equal([1.5f, -2f, 0.1f], DataUtil.GetDefaultFloatArray("list"));
        Assert.Equal("1.5|-2|0.1", DataUtil.GetDefaultString("list"));
        // The default value and count apply when the key is absent; a stored list comes back
        // whole, here three numbers although the count is 1.
        Assert.Equal([1.5f, -2f, 0.1f], DataUtil.GetFloatArray("list", 9f, 1));
        Assert.Equal([2f, 2f, 2f], DataUtil.GetFloatArray("missing", 2f, 3));
        Assert.Empty(DataUtil.GetDefaultFloatArray("missing"));
        Assert.Equal(new Vector3(1, 2.5f, -3), DataUtil.GetVector3("v"));
        // A vector needs three numbers, so a valid list of two reads as zero, the same as a
        // missing key.
        Assert.Equal(Vector3.Zero, DataUtil.GetVector3("two"));
        Assert.Equal(Vector3.Zero, DataUtil.GetVector3("missing"));
    }

    [Fact]
    public void A_float_list_that_fails_its_check_reads_as_no_numbers()
    {
        DataUtil.SetFloatArray("list", [1, 2, 3]);
        EditStoredFile(file => file["string"]["list"] = "1|2|4");

        Assert.Empty(DataUtil.GetDefaultFloatArray("list"));
        // A failed check differs from a missing key: the result is empty, not two copies of 5.
        Assert.Empty(DataUtil.GetFloatArray("list", 5f, 2));
    }

    [Fact]
    public void ClearData_removes_the_three_entries_and_ClearAll_everything()
    {
        DataUtil.SetInt("a", 1);
        DataUtil.SetInt("b", 2);
        // This entry goes in without a check or salt, showing that ClearAll empties the whole
        // store and not just what DataUtil wrote.
        Store.SetInt("foreign", 3);

        DataUtil.ClearData("a");
        Assert.False(Store.HasKey("a") || Store.HasKey("a_encryption_check") || Store.HasKey("a_used_key"));
        Assert.Equal(2, DataUtil.GetInt("b", 0));

        DataUtil.ClearAll();
        Assert.False(Store.HasKey("b") || Store.HasKey("foreign"));
    }

    [Fact]
    public void Values_written_by_one_process_are_read_back_by_a_new_process()
    {
        ChildProcess.Run("prefs-write", folders.Writable, "gold=120", "level=-4");

        Assert.Equal("gold=120\nlevel=-4\nnone=-1\n", ChildProcess.Run("prefs-read", folders.Writable, "gold", "level", "none").Replace("\r", ""));
        // The child changed the file, so this process reads it again before asking for the value.
        Store.Reload();
        Assert.Equal(120, DataUtil.GetInt("gold", 0));
    }

    // Saves, edits the stored file as an outsider would, and makes the store read it again.
    private static void EditStoredFile(Action<JsonNode> edit)
    {
        // Pending values must reach the file first, or the edit would work on entries that are not
        // there yet.
        Store.Save();
        var file = JsonNode.Parse(File.ReadAllText(Store.FilePath));
        edit(file);
        File.WriteAllText(Store.FilePath, file.ToJson());
        // Without a reload the store could go on answering from memory and the edit would go
        // untested.
        Store.Reload();
    }
}
