/*
 * Tests the LuaUtil helpers that scripts call: text encoding and trimming, the hit test by node
 * name, and fetching text over HTTP. The hit test and the fetch rely on a running HeadlessHost,
 * because layout, input and callbacks advance with its frames. Each test therefore steps the host
 * after changing the scene or the pointer, before it checks the outcome.
 */
using System.Numerics;
using System.Text;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Shell.Tests.Fixtures;

namespace Shell.Tests.Recorder;

public sealed class ScriptServicesTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);

    public ScriptServicesTests()
    {
        Screen.width = 1280;
        Screen.height = 720;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Letters and digits are encoded too, unlike ordinary URL escaping: "A9" becomes %41%39. The
    /// two UTF-8 bytes of é give %c3%a9, and null reads as empty text.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData(" ", "%20")]
    [InlineData("a b", "%61%20%62")]
    [InlineData("A9", "%41%39")]
    [InlineData("é\n", "%c3%a9%0a")]
    public void UrlEncode_writes_every_utf8_byte_as_lower_case_hex(string? text, string expected) =>
        Assert.Equal(expected, LuaUtil.UrlEncode(text));

    [Theory]
    [InlineData("  name \t\n", "name")]
    [InlineData("a b", "a b")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void StringTrim_drops_white_space_at_both_ends(string? text, string expected) =>
        Assert.Equal(expected, LuaUtil.StringTrim(text));

    [Fact]
    public void CheckFirstTouchObjByName_tests_the_front_most_hit_under_the_first_touch_or_the_origin()
    {
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var corner = new Node("corner", canvas);
        var rect = corner.AddComponent<UIRect>();
        // With anchors and pivot at zero, the corner covers the screen from (0, 0) to (100, 100).
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(100, 100);
        corner.AddComponent<Image>();
        var cover = new Node("cover", corner);
        cover.AddComponent<UIRect>().sizeDelta = new Vector2(40, 40);
        cover.AddComponent<Image>();
        host.Step();

        // No finger: the point (0, 0), where the cover (centred on the corner's origin) is in front.
        Assert.True(LuaUtil.CheckFirstTouchObjByName("cover"));
        Assert.False(LuaUtil.CheckFirstTouchObjByName("corner"));

        // (80, 80) lies inside the corner but outside the cover, which reaches 20 from the origin,
        // so the front-most hit changes.
        host.Input.PointerDown(0, new Vector2(80, 80));
        host.Step();
        Assert.True(LuaUtil.CheckFirstTouchObjByName("corner"));
        Assert.False(LuaUtil.CheckFirstTouchObjByName("cover"));
        // Here the finger is over neither node. The false result also shows that a touch which
        // hits nothing does not fall back to the origin.
        host.Input.PointerMove(0, new Vector2(600, 400));
        host.Step();
        Assert.False(LuaUtil.CheckFirstTouchObjByName("corner"));
        Assert.False(LuaUtil.CheckFirstTouchObjByName(null));
    }

    [Fact]
    public void LoadWWWRes_hands_the_fetched_text_over_in_a_later_frame_and_never_throws()
    {
        using var server = new LoopbackHttpServer((req, _) => req.Url!.AbsolutePath == "/t"
            ? new(200, Encoding.UTF8.GetBytes("文本")) : new(404, []));
        // With no AssetBundleManager in the scene the call returns without invoking the callback;
        // null arguments are tolerated as well.
        LuaUtil.LoadWWWRes(server.Url("/t"), _ => Assert.Fail("called without the asset manager"));
        LuaUtil.LoadWWWRes(null, null);

        new Node("Kernel").AddComponent<AssetBundleManager>();
        var texts = new List<string>();
        LuaUtil.LoadWWWRes(server.Url("/t"), texts.Add);
        LuaUtil.LoadWWWRes(server.Url("/missing"), texts.Add);
        LuaUtil.LoadWWWRes("not a url", texts.Add);
        // Even the malformed address reports through a later frame, so callers can rely on no
        // callback running inside the call.
        Assert.Empty(texts);
        Assert.True(host.RunUntil(() => texts.Count == 3, TimeSpan.FromSeconds(10)), "the fetches did not finish");
        // The fetches may finish in any order, hence the sort. The 404 and the malformed address
        // both deliver empty text, so a caller cannot tell failure from an empty answer.
        Assert.Equal(["", "", "文本"], texts.Order());
        Assert.Equal("", LuaUtil.GetPlayerIp());
    }
}
