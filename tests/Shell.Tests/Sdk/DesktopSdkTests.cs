/*
 * Tests the desktop implementation behind the scripts' SDK calls, the local bridge that finds host
 * methods by name, and the options read from environment variables. In the SDK tests UseDesktop
 * sets the options first, a script call follows, and Host.Step delivers the answers to the
 * callbacks on Sdk. Copying, queries, analytics and exit take effect without a step. Callbacks
 * write to the shared fired list, so its order is the order of delivery.
 */
using System.Collections;
using Engine.Device;
using Engine.Json;

namespace Shell.Tests.Sdk;

/// <summary>The scripts' bridge calls served by the desktop stand-in.</summary>
public class DesktopSdkTests : SdkTestBase
{
    private readonly string folder = Directory.CreateTempSubdirectory("desktop-sdk-").FullName;
    private readonly List<string> fired = new();

    /// <summary>
    /// Copies the given options with the data folder swapped for this test's temporary one, which
    /// keeps the written files out of the user's real data.
    /// </summary>
    private void UseDesktop(PlatformOptions? options = null)
    {
        PlatformServices.Options = (options ?? new PlatformOptions { AccountName = "ann" }) with { DataFolder = folder };
    }

    /// <summary>
    /// The base class is torn down before the folder is deleted, and the static clipboard writer is
    /// cleared so it does not keep feeding this test's list.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Clipboard.Writer = null;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Login_answers_with_the_local_account()
    {
        UseDesktop(new PlatformOptions { AccountName = "Zoë" });
        Sdk.loginsuccess_callback = fired.Add;

        SdkScript.Login("MainCamera");
        SdkScript.Relogin("MainCamera");
        SdkScript.swtichLogin("MainCamera");
        // Answers are queued, not given inside the call; the step below delivers the three
        // together.
        Assert.Empty(fired);
        Host.Step();

        Assert.Equal(3, fired.Count);
        // Login, relogin and switching all answer with the same account, so the derived id is
        // stable between calls.
        Assert.Single(fired.Distinct());
        var account = JsonNode.Parse(fired[0]);
        Assert.Equal("Zoë", account["name"].ToString());
        Assert.Matches("^local-[0-9a-f]{16}$", account["id"].ToString());
    }

    [Fact]
    public void The_account_id_setting_wins_over_the_derived_one()
    {
        UseDesktop(new PlatformOptions { AccountName = "ann", AccountId = "42" });
        Sdk.loginsuccess_callback = fired.Add;

        SdkScript.Login("MainCamera");
        Host.Step();

        // With AccountId set, the id is passed on as it stands, without the "local-" prefix.
        Assert.Equal("{\"id\":\"42\",\"name\":\"ann\"}", fired.Single());
    }

    [Theory]
    [InlineData("{\"productId\":\"gem60\",\"order_id\":\"A1\"}", "gem60|A1")]
    [InlineData("{\"productid\":\"gem60\",\"price\":6}", "gem60|dev-")]
    [InlineData("{\"price\":6}", "|dev-")]
    public void Development_payments_succeed_with_product_and_order(string order, string expectedStart)
    {
        UseDesktop(new PlatformOptions { DevelopmentPayments = true });
        // Joins product and order with a bar. Both productId and productid are accepted, a given
        // order_id is kept, and a missing one is replaced by an id starting with "dev-". Without a
        // product the part before the bar is empty.
        Sdk.paySuccess_delegate = (product, orderId) => fired.Add(product + "|" + orderId);

        SdkScript.StartPay("MainCamera", order);
        Host.Step();

        Assert.StartsWith(expectedStart, Assert.Single(fired));
    }

    [Theory]
    [InlineData(false, "{\"productid\":\"gem60\"}")]
    [InlineData(true, "not json")]
    [InlineData(true, "[1]")]
    public void Payments_fail_outside_development_mode_or_with_bad_parameters(bool development, string order)
    {
        UseDesktop(new PlatformOptions { DevelopmentPayments = development });
        // The callback must stay silent in three cases: payments switched off, text that does not
        // parse, and valid JSON that is an array and not an object.
        Sdk.paySuccess_delegate = (p, o) => fired.Add(p + o);

        SdkScript.StartPay("MainCamera", order);
        Host.Step();

        Assert.Empty(fired);
    }

    [Fact]
    public void Share_and_video_answer_success_finish_and_close()
    {
        UseDesktop();
        Sdk.shareSuccess_callback = p => fired.Add("share:" + p);
        Sdk.finishVideo_callback = p => fired.Add("finish:" + p);
        Sdk.closeAv_callback = p => fired.Add("close:" + p);

        SdkScript.OpenShare("MainCamera", "wechat", "img.png", "http://x", "title", "text");
        SdkScript.openAv("MainCamera", "intro.mp4", 1, "000000");
        Host.Step();

        // One openAv call gives two answers, finish before close, both carrying the video name.
        Assert.Equal(["share:wechat", "finish:intro.mp4", "close:intro.mp4"], fired);
    }

    [Fact]
    public void Copy_sets_the_window_clipboard_and_queries_answer_from_settings()
    {
        UseDesktop(new PlatformOptions { ChannelId = "steam", DeviceName = "box" });
        Clipboard.Writer = fired.Add;

        SdkScript.CopyString("invite-code");

        // Copying reaches the writer at once, with no step, and the text also stays readable in
        // Clipboard.Text.
        Assert.Equal(["invite-code"], fired);
        Assert.Equal("invite-code", Clipboard.Text);
        Assert.Equal("steam", SdkScript.GetChannelId());
        Assert.Equal("box", SdkScript.GetDeviceName());
        Assert.Equal("", SdkScript.InvokeSdkMethod("{}"));
    }

    [Fact]
    public void The_other_calls_answer_nothing()
    {
        UseDesktop();
        // Subscribed so that an answer to getPayInfo would show up in the list.
        Sdk.getPayInfoSuccess_delegate = () => fired.Add("payinfo");

        SdkScript.getPayInfo("MainCamera");
        SdkScript.OnPaySuccess("MainCamera", "p");
        SdkScript.sendExtraData("MainCamera", "{}");
        Sdk.ShowUserInfo("MainCamera");
        Host.Step();

        Assert.Empty(fired);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void The_back_key_exit_quits_the_program()
    {
        UseDesktop();

        SdkScript.ApplicationExit(2);

        // The quit request is set during the call itself.
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Analytics_go_to_the_events_file_with_a_kept_device_id()
    {
        UseDesktop(new PlatformOptions { ChannelId = "steam" });

        SdkScript.OnAnalyticsStart(false, "");
        SdkScript.OnAnalyticsEvent("open_shop", "k", null);
        SdkScript.SetAccountID("a1");
        SdkScript.SetAccountLevel(3);
        string deviceId = SdkScript.GetDeviceId();

        var lines = File.ReadAllLines(Path.Combine(folder, "analytics", "events.jsonl")).Select(JsonNode.Parse).ToArray();
        Assert.Equal(["start", "event", "account", "account.level"], lines.Select(l => l["kind"].ToString()));
        Assert.Equal((SdkScript.analyticsAppId, "steam"), (lines[0]["appId"].ToString(), lines[0]["channel"].ToString()));
        // The device id is added to the event's parameters even though the event was sent with a
        // null value.
        Assert.Equal(("open_shop", deviceId), (lines[1]["id"].ToString(), lines[1]["params"]["DeviceId"].ToString()));
        Assert.Equal(3, (int)lines[3]["value"]);
        Assert.Matches("^[0-9a-f]{32}$", deviceId);
        // A second instance on the same folder reports the same id, so it is kept on disk and not
        // made anew per run.
        Assert.Equal(deviceId, new JsonLinesAnalytics(folder).DeviceId);
    }
}

/// <summary>
/// The bridge is given a dictionary from class name to object, and what scripts see as static
/// methods are instance methods of that object.
/// </summary>
public class LocalHostBridgeTests
{
    /// <summary>
    /// Its methods cover a call with mixed argument types and a call that throws.
    /// </summary>
    private sealed class Sample
    {
        public string echo(string text, int times, bool loud) => string.Concat(Enumerable.Repeat(loud ? text.ToUpperInvariant() : text, times));
        public void fail() => throw new InvalidOperationException("inside");
    }

    private readonly LocalHostBridge bridge = new(new Dictionary<string, object> { ["a.B"] = new Sample() });

    [Fact]
    public void Calls_a_method_by_name_and_argument_kinds()
    {
        using var cls = bridge.OpenClass("a.B");
        Assert.Equal("HIHI", cls.CallStatic("echo", "hi", 2, true));
    }

    /// <summary>
    /// Arguments must match the parameters in order and kind: swapping the number and the flag
    /// fails, as does null for an int. The message lists the kinds passed. Inherited methods such
    /// as ToString are not reachable, and an exception inside the host method is wrapped with class
    /// and method name.
    /// </summary>
    [Theory]
    [InlineData("echo", new object?[] { "hi", true, 2 }, "no static method echo(String, Boolean, Int32)")]
    [InlineData("echo", new object?[] { "hi" }, "no static method echo(String)")]
    [InlineData("echo", new object?[] { "hi", null, true }, "no static method echo(String, null, Boolean)")]
    [InlineData("ToString", new object?[0], "no static method 'ToString'")]
    [InlineData("fail", new object?[0], "a.B.fail failed: inside")]
    public void Missing_methods_wrong_arguments_and_host_errors_fail_with_a_clear_message(string method, object?[] args, string message)
    {
        using var cls = bridge.OpenClass("a.B");
        var e = Assert.Throws<HostBridgeException>(() => cls.CallStatic(method, args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_class_fails_and_a_released_handle_cannot_be_used()
    {
        Assert.Contains("'a.C' not found", Assert.Throws<HostBridgeException>(() => bridge.OpenClass("a.C")).Message);

        // No using here, since the test releases the handle itself and then expects the next call
        // to throw.
        var cls = bridge.OpenClass("a.B");
        cls.Dispose();
        Assert.Throws<ObjectDisposedException>(() => cls.CallStatic("echo", "x", 1, false));
    }
}

public class PlatformOptionsTests
{
    [Fact]
    public void Environment_overrides_the_defaults()
    {
        var options = PlatformOptions.FromEnvironment(new Hashtable
        {
            ["ORV_SDK_ACCOUNT"] = "bob",
            ["ORV_SDK_ACCOUNT_ID"] = "9",
            ["ORV_SDK_CHANNEL"] = "c",
            ["ORV_SDK_DEVICE_NAME"] = "d",
            ["ORV_SDK_DEV_PAY"] = "0",
        });

        Assert.Equal(("bob", "9", "c", "d", false),
            (options.AccountName, options.AccountId, options.ChannelId, options.DeviceName, options.DevelopmentPayments));
        // An empty variable counts as unset. The comparison is by value, so it covers the options
        // as a whole.
        Assert.Equal(new PlatformOptions(), PlatformOptions.FromEnvironment(new Hashtable { ["ORV_SDK_ACCOUNT"] = "" }));
    }

    [Fact]
    public void A_bad_flag_says_what_was_expected()
    {
        // A flag that is neither 1 nor 0 is rejected, not read as false, and the error names the
        // variable.
        var e = Assert.Throws<FormatException>(() => PlatformOptions.FromEnvironment(new Hashtable { ["ORV_SDK_DEV_PAY"] = "maybe" }));
        Assert.Contains("ORV_SDK_DEV_PAY must be 1 or 0", e.Message);
    }
}
