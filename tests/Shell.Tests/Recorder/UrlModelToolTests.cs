/*
 * Drives the recorder screen as a user and the game scripts would: buttons and the name field on
 * one side, LuaUtil calls on the other. RecorderFixture supplies the host, the screen template and
 * a local service. Starting with a name creates or reopens a module on that service, after which
 * reported addresses are logged and stored under its id. Answers arrive in later frames, so the
 * helpers wait for a new log line before a test goes on. UrlModelMain.mIns is static and is
 * destroyed in the fixture's Dispose.
 */
using System.Numerics;
using System.Text;
using Engine.Scene;
using Engine.UI;
using Shell.Tests.Fixtures;

namespace Shell.Tests.Recorder;

public class UrlModelToolTests : RecorderFixture
{
    /// <summary>
    /// Returns the addresses of the rows in use. Rows released by a refresh stay in the container
    /// but inactive, so inactive children are skipped.
    /// </summary>
    private static string[] Rows(UrlModelTool tool) =>
        Enumerable.Range(0, tool.urlcontent!.childCount).Select(tool.urlcontent.GetChild)
            .Where(r => r.name == "item" && r.activeSelf).Select(r => r.GetComponentInChildren<Text>(true)!.text).ToArray();

    [Fact]
    public void The_recorder_is_added_once_and_its_buttons_open_and_close_the_panel_log_and_tip()
    {
        var tool = OpenRecorder();
        var first = UrlModelMain.mIns;
        var another = new Node("another");
        LuaUtil.AddloadUrlModule(another);
        host.Step();
        Assert.Same(first, UrlModelMain.mIns);
        // The second call finds a recorder already there and leaves the new node without a
        // component.
        Assert.Null(another.GetComponent<UrlModelMain>());

        Assert.False(tool.showpanel!.activeSelf);
        tool.recordbtn!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(tool.showpanel.activeSelf);
        tool.data.Insertlog("first");
        tool.openlogbtn!.onClick.Invoke();
        Assert.True(tool.logobj!.activeSelf);
        Assert.Equal("first\n*********************\n", tool.logtext!.text);
        tool.loselogbtn!.onClick.Invoke();
        tool.closeshowbtn!.onClick.Invoke();
        Assert.False(tool.logobj.activeSelf || tool.showpanel.activeSelf);
    }

    [Fact]
    public void Without_its_screen_template_the_recorder_says_so_and_ignores_reports()
    {
        // Clearing the roots set by the fixture takes the screen template away, and has to happen
        // before the recorder is added.
        Engine.Resources.Resources.SetRoots();
        var errors = new List<string>();
        void Seen(Engine.Logging.LogLevel level, string text) => errors.Add(text);
        Engine.Logging.Log.Written += Seen;
        // The error is logged during the call itself. Log.Written is static, so the handler is
        // removed even if the call throws.
        try { LuaUtil.AddloadUrlModule(new Node("host")); }
        finally { Engine.Logging.Log.Written -= Seen; }
        host.Step();

        Assert.Contains("Resources下无法找到httpmodelroot!", errors);
        Assert.NotNull(UrlModelMain.mIns);
        Assert.Null(UrlModelMain.mIns!.ctrl);
        LuaUtil.UploadUrlData("http://g/a", "x=1");
        // The instance exists without a controller, so reports are ignored and adding the recorder
        // again does not retry the screen.
        LuaUtil.AddloadUrlModule(new Node("again"));
        Assert.Null(UrlModelMain.mIns.ctrl);
    }

    [Fact]
    public void Starting_without_a_name_shows_the_tip_and_does_not_record()
    {
        var tool = OpenRecorder();
        tool.startbtn!.onClick.Invoke();

        Assert.False(tool.bstart);
        Assert.True(tool.tips!.activeSelf);
        Assert.Equal("请输入功能名称", tool.tiptxt!.text);
        tool.tipclose!.onClick.Invoke();
        Assert.False(tool.tips.activeSelf);
    }

    [Fact]
    public void Recording_reports_requests_once_each_and_a_new_start_lists_what_the_module_has_without_its_first_element()
    {
        var tool = OpenRecorder();
        LuaUtil.UploadUrlData("http://game/api/ignored", "x=1"); // not recording yet
        StartRecording(tool, "login");
        Assert.Equal(("结束", "录制中"), (tool.starttxt!.text, tool.recordtxt!.text));
        string mid = tool.data.modelid;
        Assert.Equal(mid + "模块登陆成功!", tool.data.logdata[^1]);
        Assert.Empty(Rows(tool));

        Report(tool, "http://game/api/login", "name=bob");
        // Repeats are judged by address alone: different parameters still count as a duplicate,
        // and the first detail, name=bob, is kept.
        Report(tool, "http://game/api/login", "name=eve");
        Assert.Equal(["上报成功http://game/api/login", "重复上报http://game/api/login"], tool.data.logdata[^2..]);
        Assert.Equal("http://game/api/login?name=bob", tool.data.Getulist(mid)!["http://game/api/login"]);

        // The same button stops a running recording, and both captions switch back.
        tool.startbtn!.onClick.Invoke();
        Assert.Equal(("开始", "录制"), (tool.starttxt.text, tool.recordtxt.text));
        LuaUtil.UploadUrlData("http://game/api/after", "");
        // A few frames give a wrongly sent report time to show up before the count is checked.
        host.RunFrames(5);
        Assert.Single(tool.data.Getulist(mid)!);

        // The service answers the module's name first, then its addresses; the name is never a row.
        tool.data.urllist.Clear();
        StartRecording(tool, "login");
        Assert.Equal(["http://game/api/login"], Rows(tool));
        var row = tool.urlcontent!.GetChild(0);
        row.GetComponentInChildren<Button>(true)!.onClick.Invoke();
        // The local list was cleared, so this detail came from the service. It carries the
        // parameters as they were sent, each byte of name=bob in hexadecimal, whereas the locally
        // recorded one was plain.
        Assert.Equal("http://game/api/login?%6e%61%6d%65%3d%62%6f%62", tool.detailtxt!.text);
    }

    [Fact]
    public void A_refresh_reuses_released_rows_and_stacks_them_one_under_another()
    {
        var tool = OpenRecorder();
        StartRecording(tool, "shop");
        foreach (var page in new[] { "a", "b", "c" }) Report(tool, "http://game/" + page, "");
        tool.startbtn!.onClick.Invoke();
        // Reopening the module lists its three addresses, and the next reopening lists them again.
        // Three children in the end, not six, prove that rows are reused.
        StartRecording(tool, "shop");
        tool.startbtn.onClick.Invoke();
        StartRecording(tool, "shop");
        tool.showpanel!.SetActive(true);
        // The panel must be visible and a frame must pass before the row positions are measured.
        host.Step();

        Assert.Equal(["http://game/a", "http://game/b", "http://game/c"], Rows(tool));
        Assert.Equal(3, tool.urlcontent!.childCount);
        var tops = Enumerable.Range(0, 3).Select(i => Centre(tool.urlcontent.GetChild(i)).Y).ToArray();
        // Y grows upwards, so the first row has the largest value; the gap of more than 30 rules
        // out overlapping rows.
        Assert.True(tops[0] > tops[1] + 30 && tops[1] > tops[2] + 30, string.Join(", ", tops));
    }

    [Fact]
    public void The_requests_are_form_posts_with_the_fields_in_order_and_an_unreadable_answer_changes_nothing()
    {
        var bodies = new List<string>();
        using var server = new LoopbackHttpServer((req, body) =>
        {
            lock (bodies) bodies.Add(req.Url!.AbsolutePath + " " + req.ContentType + " " + Encoding.UTF8.GetString(body));
            return new(200, Encoding.UTF8.GetBytes("not json"));
        });
        // Replaces the fixture's service address before any request is made, so both posts reach
        // this server. The fixture's Dispose resets the address and the key.
        UrlModelSettings.serviceBase = server.Url("");
        UrlModelSettings.appkey = "0123456789abcdef0123456789abcdef";
        var tool = OpenRecorder();
        tool.modelnameinput!.text = "商店";
        tool.startbtn!.onClick.Invoke();
        Wait(() => bodies.Count == 1, "no create request");
        // The report is sent although the create answer could not be read, so recording begins
        // with the button press and not with the answer.
        LuaUtil.UploadUrlData("http://g/a", "k=v");
        Wait(() => bodies.Count == 2, "no report request");
        host.RunFrames(5);

        const string sign = "sign=a9b7ba70783b617e9998dc4dd82eb3c5"; // MD5 of "1000"
        const string form = "/openapi/module/create.html application/x-www-form-urlencoded appid=1000&appkey=0123456789abcdef0123456789abcdef&";
        Assert.Equal(form + "name=%E5%95%86%E5%BA%97&" + sign, bodies[0]);
        // The parameters are encoded twice: k=v first becomes %6b%3d%76, then form encoding turns
        // each % into %25. The module id is empty because no readable answer supplied one.
        Assert.Equal(form + "url=http%3A%2F%2Fg%2Fa%3F%256b%253d%2576&mid=&" + sign, bodies[1]);
        Assert.Equal(("", 0), (tool.data.modelid, tool.data.logdata.Count));
    }

    [Fact]
    public void The_name_field_takes_typed_text_once_clicked_until_a_press_elsewhere()
    {
        var tool = OpenRecorder();
        tool.recordbtn!.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        // The field has not been clicked yet, so this text must go nowhere.
        host.Input.Type("ignored");
        host.Step();
        Assert.Equal("", tool.modelnameinput!.text);

        host.Tap(Centre(tool.modelnameinput.node));
        host.Input.Type("商店x");
        host.Step();
        // Backspace removes the x and leaves the two Chinese characters, so typed text and key
        // presses both reach the focused field.
        host.Input.KeyDown(Engine.Input.KeyCode.Backspace);
        host.Step();
        host.Input.KeyUp(Engine.Input.KeyCode.Backspace);
        Assert.Equal("商店", tool.modelnameinput.text);

        // (5, 5) lies outside the field, so the press takes the focus away and the next text is
        // ignored.
        host.Tap(new Vector2(5, 5));
        host.Input.Type("more");
        host.Step();
        Assert.Equal("商店", tool.modelnameinput.text);
    }

    // The overlay canvas at the design size: world corners are screen pixels.
    private static Vector2 Centre(Node node)
    {
        // Corners 0 and 2 are diagonally opposite, so their average is the centre whatever the
        // pivot.
        var corners = new Vector3[4];
        node.GetComponent<UIRect>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void Dragging_the_record_button_moves_it_with_the_pointer()
    {
        var tool = OpenRecorder();
        var button = tool.recordbtn!;
        var at = Centre(button);
        var before = button.localPosition;

        host.Input.PointerDown(0, at);
        host.Step();
        // The offsets are measured from the press point, not from the previous move. Adding them
        // up would shift the button by 120 instead of 60.
        foreach (var step in new[] { 20f, 40f, 60f })
        {
            host.Input.PointerMove(0, at + new Vector2(-step, -step / 2));
            host.Step();
        }
        host.Input.PointerUp(0, at + new Vector2(-60, -30));
        host.Step();

        // The result must be exact: a start threshold that swallowed the first pixels, or a jump
        // of the button's centre to the pointer, would show here.
        Assert.Equal(before + new Vector3(-60, -30, 0), button.localPosition);
    }
}
