/*
 * Tests how MiniJson converts JSON nodes to dates, booleans and numbers, and how LuaJson builds a
 * JSON tree from script values. The MiniJson conversions answer none or unfitting input with a
 * fallback value, whereas LuaJson throws on a missing key, a wrong kind or an index out of range.
 */
using Engine.Json;

namespace Shell.Tests.Resources;

public class JsonHelperTests
{
    /// <summary>
    /// Whatever follows the seconds is dropped, be it a fraction or other text, and a date alone
    /// means midnight. An empty string has a fixed fallback date of its own, unlike none.
    /// </summary>
    [Theory]
    [InlineData("\"2020-05-06\"", "2020-05-06 00:00:00")]
    [InlineData("\"2020-05-06 07:08:09.123\"", "2020-05-06 07:08:09")]
    [InlineData("\"2020-05-06 07:08:09\"", "2020-05-06 07:08:09")]
    [InlineData("\"\"", "1990-10-10 00:00:00")]
    [InlineData("\"2020-05-06 23:59:59 and more\"", "2020-05-06 23:59:59")]
    public void ToDate(string json, string expected) =>
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), MiniJson.ToDate(JsonNode.Parse(json)));

    [Fact]
    public void ToDate_of_none_is_the_smallest_date_and_of_an_unreadable_text_is_now()
    {
        Assert.Equal(DateTime.MinValue, MiniJson.ToDate(null));
        // The fallback is the current time, so the clock is read before and after the call to
        // bracket it.
        var before = DateTime.Now;
        var date = MiniJson.ToDate(new JsonNode("05/06/2020 7:08"));
        Assert.InRange(date, before, DateTime.Now);
    }

    /// <summary>
    /// Just the number 1 and the literal true count as true; "1.0" and the quoted "true" do not.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"true\"", false)]
    [InlineData("1.0", false)]
    [InlineData("{}", false)]
    public void ToBoolean(string json, bool expected) => Assert.Equal(expected, MiniJson.ToBoolean(JsonNode.Parse(json)));

    [Fact]
    public void None_reads_as_the_empty_value_of_each_kind()
    {
        Assert.Equal(0, MiniJson.ToInt16(null));
        Assert.Equal(0, MiniJson.ToInt32(null));
        Assert.Equal(0L, MiniJson.ToInt64(null));
        Assert.Equal(0d, MiniJson.ToDouble(null));
        Assert.Equal(0f, MiniJson.ToSingle(null));
        Assert.False(MiniJson.ToBoolean(null));
        Assert.Equal("", MiniJson.ToString(null));
    }

    /// <summary>
    /// A value that does not fit gives 0 and is not wrapped or truncated: 70000 is above the Int16
    /// limit of 32767, so it reads as 0 and not 4464, and 2.5 read as an integer is 0, not 2.
    /// Quoted numbers are read like bare ones.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12, 12L, 12d)]
    [InlineData("\"-7\"", -7, -7, -7L, -7d)]
    [InlineData("70000", 0, 70000, 70000L, 70000d)]
    [InlineData("9000000000", 0, 0, 9000000000L, 9e9)]
    [InlineData("2.5", 0, 0, 0L, 2.5)]
    [InlineData("\"x\"", 0, 0, 0L, 0d)]
    public void Numbers_are_read_from_the_scalar_text(string json, int i16, int i32, long i64, double d)
    {
        var node = JsonNode.Parse(json);
        Assert.Equal((i16, i32, i64, d, (float)d), (MiniJson.ToInt16(node), MiniJson.ToInt32(node), MiniJson.ToInt64(node), MiniJson.ToDouble(node), MiniJson.ToSingle(node)));
    }

    [Fact]
    public void LuaJson_builds_objects_and_arrays_from_script_values()
    {
        var obj = new LuaJson();
        obj.AddElement("id", 3.0);
        obj.AddElement("name", "名");
        obj.SetJson("n", "7");
        var list = new LuaJson();
        list.AddList(1.5);
        list.AddList(true);
        list.AddList(obj);
        // Adding id again replaces its value but keeps its first position. It happens after obj
        // went into list, so the 4 in the expected text also shows that the list holds obj itself
        // and not a copy.
        obj.AddElement("id", 4L);

        Assert.Equal("[1.5,true,{\"id\":4,\"name\":\"名\",\"n\":\"7\"}]", list.ToLuaStr());
        Assert.Equal("名", list.GetIndex(2)["name"].ToString());
        Assert.Equal("7", obj.GetJson("n").ToString());
        Assert.Throws<KeyNotFoundException>(() => obj.GetJson("missing"));
        // obj already holds named members, so it can no longer take list items.
        Assert.Throws<InvalidOperationException>(() => obj.AddList(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetIndex(3));
    }
}
