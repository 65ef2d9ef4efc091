/*
 * Pins down how JsonNode reads, changes and writes JSON. Most tests parse a text and compare the
 * result of ToJson with an exact string, so number format, escapes and member order are all part
 * of what is checked. Others build nodes through Add and SetMember, or check which exception a
 * wrong access or a malformed text raises. The tests share no state, so they can run in any order.
 */
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonNodeTests
{
    /// <summary>
    /// Input and output must be equal character for character, so a new case has to be written as
    /// ToJson writes it: no spaces, and control characters in the writer's own escapes.
    /// </summary>
    [Theory]
    [InlineData("{\"b\":1,\"a\":[true,false,null],\"c\":{\"z\":\"x\",\"y\":-2}}")]
    [InlineData("[1,9223372036854775807,-9223372036854775808,1.5,\"\"]")]
    [InlineData("\"text\"")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("{\"中文\":\"名字 \\\"q\\\" \\\\ \\n\\t\\u0001\"}")]
    public void Compact_text_survives_a_round_trip_in_member_order(string json) =>
        Assert.Equal(json, JsonNode.Parse(json).ToJson());

    [Fact]
    public void White_space_is_dropped_and_members_keep_the_order_of_the_text()
    {
        var node = JsonNode.Parse(" { \"z\" : 1 ,\n \"a\" : [ 1 , 2 ] , \"m\" : { } } ");

        Assert.Equal(["z", "a", "m"], node.Keys);
        Assert.Equal("{\"z\":1,\"a\":[1,2],\"m\":{}}", node.ToJson());
    }

    /// <summary>
    /// The kind follows from the text: 4294967296 is 2^32, too large for an int, and becomes Long,
    /// while a fraction or an exponent gives Double even for a whole value. A whole double keeps
    /// ".0" when written, so 1e3 comes back as 1000.0 and would be read as Double again.
    /// </summary>
    [Theory]
    [InlineData("5", JsonType.Int, "5")]
    [InlineData("-7", JsonType.Int, "-7")]
    [InlineData("4294967296", JsonType.Long, "4294967296")]
    [InlineData("9223372036854775807", JsonType.Long, "9223372036854775807")]
    [InlineData("2.0", JsonType.Double, "2.0")]
    [InlineData("1e3", JsonType.Double, "1000.0")]
    [InlineData("0.1", JsonType.Double, "0.1")]
    public void Numbers_keep_their_kind_and_integers_are_written_without_a_fraction(string text, JsonType kind, string written)
    {
        var node = JsonNode.Parse(text);

        Assert.Equal(kind, node.JsonKind);
        Assert.Equal(written, node.ToJson());
    }

    [Fact]
    public void A_64_bit_size_stays_exact()
    {
        var entry = new JsonNode();
        // The number is 2^53 + 1. A detour through double would round it to 9007199254740992, so
        // the exact comparison below shows that neither writing nor reading takes one.
        entry.SetMember("size", 9_007_199_254_740_993L); // not representable as a double

        var back = JsonNode.Parse(entry.ToJson());

        Assert.Equal(9_007_199_254_740_993L, (long)back["size"]);
    }

    [Fact]
    public void A_new_node_becomes_an_object_or_an_array_by_its_first_operation()
    {
        var obj = new JsonNode();
        obj.SetMember("k", "v");
        var arr = new JsonNode();
        arr.Add(3);

        Assert.True(obj.IsObject);
        Assert.True(arr.IsArray);
        // The refused calls come before the texts are compared, so the comparison also proves that
        // they left both nodes unchanged.
        Assert.Throws<InvalidOperationException>(() => obj.Add(1));
        Assert.Throws<InvalidOperationException>(() => arr.SetMember("k", 1));
        Assert.Equal("{\"k\":\"v\"}", obj.ToJson());
        Assert.Equal("[3]", arr.ToJson());
    }

    [Fact]
    public void Setting_an_existing_member_keeps_its_position()
    {
        var node = JsonNode.Parse("{\"name\":\"a\",\"md5\":\"old\",\"size\":1}");

        // Both ways of setting, SetMember and the indexer, replace a value in place; only the
        // unknown name "extra" goes to the end.
        node.SetMember("md5", "new");
        node["size"] = 2;
        node.SetMember("extra", true);

        Assert.Equal("{\"name\":\"a\",\"md5\":\"new\",\"size\":2,\"extra\":true}", node.ToJson());
    }

    [Fact]
    public void Script_numbers_that_are_whole_become_integers()
    {
        var arr = new JsonNode();
        // A double handed to Add is stored by value, so 3.0 is written as 3, unlike a parsed
        // "2.0", which stays a double. 1e12 shows the same for a whole number beyond the int
        // range.
        arr.Add(3.0);
        arr.Add(3.25);
        arr.Add(1e12);
        arr.Add((object?)null);

        Assert.Equal("[3,3.25,1000000000000,null]", arr.ToJson());
    }

    /// <summary>
    /// ToString differs from ToJson for scalars: a string loses its quotes, true becomes "True" and
    /// null becomes empty text. An array still gives its JSON.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("12", "12")]
    [InlineData("-12345678901", "-12345678901")]
    [InlineData("1.25", "1.25")]
    [InlineData("true", "True")]
    [InlineData("null", "")]
    [InlineData("[1,\"a\"]", "[1,\"a\"]")]
    public void Scalar_text(string json, string text) => Assert.Equal(text, JsonNode.Parse(json).ToString());

    [Fact]
    public void Missing_members_wrong_kinds_and_bad_indices_throw()
    {
        var node = JsonNode.Parse("{\"a\":[1]}");

        // The indexer throws for a missing name where Get returns null, so Get is the one to use
        // for optional members.
        Assert.Throws<KeyNotFoundException>(() => node["b"]);
        Assert.Null(node.Get("b"));
        Assert.Throws<ArgumentOutOfRangeException>(() => node["a"][1]);
        Assert.Throws<InvalidOperationException>(() => node["a"]["x"]);
        Assert.Throws<InvalidCastException>(() => (long)node["a"]);
    }

    /// <summary>
    /// The tab in "a\tb" is a real tab character inside the JSON string, which must be escaped
    /// there, whereas "\\x" reaches the parser as an unknown escape. "[01]" and "[1.]" break the
    /// number grammar.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1,2")]
    [InlineData("{\"a\":1} x")]
    [InlineData("tru")]
    [InlineData("{'a':1}")]
    [InlineData("[01]")]
    [InlineData("[1.]")]
    [InlineData("[-]")]
    [InlineData("[\"a\tb\"]")]
    [InlineData("[\"\\x\"]")]
    [InlineData("[\"\\u12G4\"]")]
    [InlineData("[\"open]")]
    [InlineData("[1,,2]")]
    [InlineData("[1] /* open")]
    [InlineData("[nulls]")]
    [InlineData("{\"a\" 1}")]
    public void Parse_errors_are_reported(string text)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse(text));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    /// <summary>
    /// The parser takes more than strict JSON: comments, one trailing comma and a leading byte
    /// order mark. 12345678901234567890 exceeds the long range and falls back to a double, and -0
    /// is written as a plain 0.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, ]", "[1,2]")]
    [InlineData("{\"a\": 1, } // trailing comma and comment", "{\"a\":1}")]
    [InlineData("/* lead */ [ /* inner */ true ]", "[true]")]
    [InlineData("[\"\\u4e2d\\/\\b\\f\\r\"]", "[\"中/\\b\\f\\r\"]")]
    [InlineData("[12345678901234567890]", "[1.2345678901234567E+19]")]
    [InlineData("[-0, 0.5e-3, 1E+2]", "[0,0.0005,100.0]")]
    [InlineData("\uFEFF{}", "{}")]
    public void Accepted_forms(string text, string json) => Assert.Equal(json, JsonNode.Parse(text).ToJson());

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void A_name_given_twice_keeps_its_first_place_and_its_last_value(int members)
    {
        var names = Enumerable.Range(0, members).Select(i => $"\"m{i}\":{i}");
        var node = JsonNode.Parse("{" + string.Join(",", names) + ",\"m1\":\"again\",\"last\":true}");

        // Only "last" adds a member, as the second "m1" overwrites the first: with 3 members the
        // count is 4 and index 1 holds "again".
        Assert.Equal(members + 1, node.Count);
        Assert.Equal("again", node[1].ToString());
        Assert.Equal("again", node["m1"].ToString());
        Assert.True(node["last"].AsBool);
        Assert.Equal(members - 1, (int)node[$"m{members - 1}"]);
    }

    [Fact]
    public void Nesting_is_limited_and_the_limit_itself_is_read()
    {
        // The outermost array has a single element, hence the count of 1. The 100,000 brackets
        // must end in a parse exception; unlimited recursion could exhaust the stack, which would
        // end the whole test process.
        Assert.Equal(1, JsonNode.Parse(new string('[', 255) + "1" + new string(']', 255)).Count);
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse(new string('[', 100_000)));
        Assert.Contains("deeper than 256", e.Message);
    }

    [Fact]
    public void Members_can_be_removed_and_looked_up_again_in_a_large_object()
    {
        var node = JsonNode.Parse("{" + string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"k{i}\":{i}")) + "}");

        // Removing k3 moves the later members up by one, so k4 must still be found by name at its
        // new place. Set again, k3 is the last of 20, at index 19.
        Assert.True(node.Remove("k3"));
        node.SetMember("k3", "back");

        Assert.Null(node.Get("k30"));
        Assert.Equal(4, (int)node["k4"]);
        Assert.Equal(19, node.Keys.ToList().IndexOf("k3"));
        Assert.Equal("back", node[19].ToString());
    }

    [Fact]
    public void Parse_error_names_the_line()
    {
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse("{\n\"a\": 1,\n\"b\": ]\n}"));
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void Invalid_utf8_is_a_parse_error_and_a_byte_order_mark_is_skipped()
    {
        // The bytes 0xFF and 0xFE occur nowhere in valid UTF-8, so the text between the quotes
        // cannot be decoded.
        Assert.Throws<JsonParseException>(() => JsonNode.Parse([(byte)'"', 0xFF, 0xFE, (byte)'"']));
        Assert.Equal(1, (int)JsonNode.Parse([0xEF, 0xBB, 0xBF, (byte)'[', (byte)'1', (byte)']'])[0]);
    }

    /// <summary>
    /// On failure the out node is still usable and writes itself as null, so callers need no null
    /// check. The string and byte overloads must agree.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", true, "{\"a\":1}")]
    [InlineData("{\"a\":", false, "null")]
    [InlineData("", false, "null")]
    public void TryParse_answers_with_the_node_or_false_and_an_empty_node(string text, bool ok, string json)
    {
        Assert.Equal(ok, JsonNode.TryParse(text, out var fromText));
        Assert.Equal(ok, JsonNode.TryParse(System.Text.Encoding.UTF8.GetBytes(text), out var fromBytes));
        Assert.Equal(json, fromText.ToJson());
        Assert.Equal(json, fromBytes.ToJson());
    }
}
