/*
 * Tests UrlModelData, the recorder's in-memory state: a bounded log and, for each module id, a map
 * from address to detail. No host or service is involved; each test fills a fresh instance and
 * reads it back.
 */
namespace Shell.Tests.Recorder;

public class UrlModelDataTests
{
    [Fact]
    public void The_log_keeps_its_first_line_and_the_newest_49_and_prints_each_with_the_separator()
    {
        var data = new UrlModelData();
        for (int i = 0; i < 51; i++) data.Insertlog("line " + i);

        Assert.Equal(50, data.logdata.Count);
        Assert.Equal("line 0", data.logdata[0]);
        Assert.Equal("line 2", data.logdata[1]);
        Assert.Equal("line 50", data.logdata[^1]);

        var small = new UrlModelData();
        small.Insertlog("a");
        small.Insertlog("b");
        Assert.Equal("a\n*********************\nb\n*********************\n", small.Getlogoutput());
        Assert.Equal("", new UrlModelData().Getlogoutput());
    }

    [Theory]
    [InlineData(null, "/a", "/a?x", false)]
    [InlineData("1", "/a", null, false)]
    [InlineData("1", "/a", "/a?x", true)]
    public void Insertulist_needs_a_module_and_a_detail(string? model, string? url, string? detail, bool expected)
    {
        var data = new UrlModelData();
        Assert.Equal(expected, data.Insertulist(model, url, detail));
        // Getulist gives null for a module without entries, and comparing with true turns that
        // into false.
        Assert.Equal(expected, data.Getulist(model)?.ContainsKey(url!) == true);
    }

    [Fact]
    public void An_address_is_recorded_once_per_module()
    {
        var data = new UrlModelData();
        Assert.True(data.Insertulist("1", "/a", "/a?x=1"));
        // The repeat is refused and leaves the first detail in place; the same address under
        // another module is separate.
        Assert.False(data.Insertulist("1", "/a", "/a?x=2"));
        Assert.True(data.Insertulist("2", "/a", "/a?x=3"));

        Assert.Equal("/a?x=1", data.Getulist("1")!["/a"]);
        Assert.Equal("/a?x=3", data.Getulist("2")!["/a"]);
        Assert.Null(data.Getulist("3"));
    }
}
