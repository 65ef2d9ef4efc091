/*
 * Checks that the static SdkScript methods pass the right method name and arguments to the host's
 * Java class, and that results and failures come back as callers expect. Each test calls SdkScript
 * and then reads the recording bridge, which keeps the calls and counts opened and released class
 * handles. Failures are staged by naming a method in FailingMethods or a class in MissingClasses.
 * The fixture from the base class supplies the SdkScript instance and undoes static changes
 * afterwards.
 */
using Engine.Device;

namespace Shell.Tests.Sdk;

public class SdkCallsTests : SdkTestBase
{
    private const string JavaClass = "com.vopa.sdk.game.CallbackCenterStelm";

    /// <summary>
    /// Each row holds a label, the call, the expected host method and its arguments. The calls are
    /// lambdas because the rows are built apart from the test instance: mIns in the ShowUserInfo
    /// row is read only when the test runs the action, after the base constructor has made the
    /// bridge.
    /// </summary>
    public static TheoryData<string, Action, string, object?[]> Calls => new()
    {
        { "Login", () => SdkScript.Login("Cam"), "startLogin", ["Cam", false] },
        { "Relogin", () => SdkScript.Relogin("Cam"), "startLogin", ["Cam", true] },
        { "Switchlogin", () => SdkScript.Switchlogin("Cam"), "startLogin", ["Cam", false] },
        { "swtichLogin", () => SdkScript.swtichLogin("Cam"), "swtichLogin", ["Cam"] },
        { "getPayInfo", () => SdkScript.getPayInfo("Cam"), "startGetPayInfo", ["Cam"] },
        { "StartPay", () => SdkScript.StartPay("Cam", "{\"a\":1}"), "startPay", ["Cam", "{\"a\":1}"] },
        { "OnPaySuccess", () => SdkScript.OnPaySuccess("Cam", "p"), "onPaySuccess", ["Cam", "p"] },
        { "openAv", () => SdkScript.openAv("Cam", "v.mp4", 1, "000000"), "openAv", ["Cam", "v.mp4", 1, "000000"] },
        { "ShowUserInfo", () => SdkScript.mIns!.ShowUserInfo("Cam"), "startShowInfo", ["Cam"] },
        { "CopyString", () => SdkScript.CopyString("text"), "copyString", ["text"] },
        { "OpenShare", () => SdkScript.OpenShare("Cam", "t", "i", "u", "ti", "c"), "openShare", ["Cam", "t", "i", "u", "ti", "c"] },
        { "sendExtraData", () => SdkScript.sendExtraData("Cam", "{}"), "sendExtraData", ["Cam", "{}"] },
        { "OnFinish", () => SdkScript.OnFinish("Cam", 7), "onFinish", ["Cam", 7] },
        { "ApplicationExit", () => SdkScript.ApplicationExit(3), "onFinish", ["MainCamera", 3] },
        { "GetChannelId", () => SdkScript.GetChannelId(), "getChannelId", [] },
        { "GetDeviceName", () => SdkScript.GetDeviceName(), "getDeviceName", [] },
        { "InvokeSdkMethod", () => SdkScript.InvokeSdkMethod("{\"m\":1}"), "invokeMethod", ["{\"m\":1}"] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_reaches_its_method_with_arguments_in_order_and_releases_the_handle(string _, Action call, string method, object?[] args)
    {
        call();

        var only = Assert.Single(Bridge.Calls);
        Assert.Equal(new HostCall(JavaClass, method, args).ToString(), only.ToString());
        // Compares the runtime types as well, so that the number 1 and the text "1" cannot pass
        // for each other, whatever the text form shows.
        Assert.Equal(args.Select(a => a?.GetType()), only.Args.Select(a => a?.GetType()));
        // One handle per call, released once. A method that reused or kept a handle would break
        // these counts.
        Assert.Equal(1, Bridge.OpenedHandles);
        Assert.Equal(1, Bridge.ReleasedHandles);
    }

    [Fact]
    public void String_results_come_back_from_the_host()
    {
        Bridge.Results["getChannelId"] = "ch-9";
        Bridge.Results["getDeviceName"] = "phone";
        Bridge.Results["invokeMethod"] = "{\"ok\":true}";

        Assert.Equal("ch-9", SdkScript.GetChannelId());
        Assert.Equal("phone", SdkScript.GetDeviceName());
        Assert.Equal("{\"ok\":true}", SdkScript.InvokeSdkMethod("{}"));
    }

    [Fact]
    public void Host_failures_reach_the_caller_and_the_handle_is_still_released()
    {
        Bridge.FailingMethods.Add("startPay");
        Assert.Throws<HostBridgeException>(() => SdkScript.StartPay("Cam", "{}"));
        // The handle was opened before startPay failed, so equal counts prove that it is released
        // on the failure path too.
        Assert.Equal(Bridge.OpenedHandles, Bridge.ReleasedHandles);

        // Now the class itself cannot be found, which makes both a void call and one with a result
        // throw.
        Bridge.MissingClasses.Add(JavaClass);
        Assert.Throws<HostBridgeException>(() => SdkScript.CopyString("x"));
        Assert.Throws<HostBridgeException>(() => SdkScript.GetChannelId());
    }

    [Fact]
    public void Back_key_exit_sends_exactly_one_finish_with_the_camera_name_and_code_2()
    {
        SdkScript.ApplicationExit(2);

        var finish = Assert.Single(Bridge.Calls);
        Assert.Equal("onFinish", finish.MethodName);
        Assert.Equal(["MainCamera", 2], finish.Args);
    }

    [Fact]
    public void Exit_swallows_a_missing_class_and_a_failing_host()
    {
        Bridge.FailingMethods.Add("onFinish");
        // No assertion is needed around the call: unlike StartPay above, ApplicationExit must not
        // let the exception out, and one that escaped would fail the test.
        SdkScript.ApplicationExit(2);
        Assert.Equal(Bridge.OpenedHandles, Bridge.ReleasedHandles);

        Bridge.MissingClasses.Add(JavaClass);
        SdkScript.ApplicationExit(2);
        // The one recorded call is the failed onFinish from before. With the class missing, the
        // second exit adds none.
        Assert.Single(Bridge.Calls);
    }

    [Fact]
    public void Login_without_reachability_does_nothing_while_the_other_logins_go_ahead()
    {
        // This is a static setting; the base class puts it back to reachable in Dispose.
        Application.internetReachability = NetworkReachability.NotReachable;

        SdkScript.Login("Cam");
        Assert.Empty(Bridge.Calls);
        Assert.Equal(0, Bridge.OpenedHandles);

        SdkScript.Relogin("Cam");
        SdkScript.Switchlogin("Cam");
        // The second argument tells the two apart: true from Relogin, false from Switchlogin.
        Assert.Equal([true, false], Bridge.CallsTo("startLogin").Select(c => c.Args[1]));
    }

    /// <summary>
    /// The port has no effect on the result, even when empty, and a host name comes back as it was
    /// given, not resolved to an address.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.1", "8080", "10.0.0.1&&ipv4")]
    [InlineData("10.0.0.1", "", "10.0.0.1&&ipv4")]
    [InlineData("game.example.org", "1", "game.example.org&&ipv4")]
    public void GetIPv6_gives_the_host_with_the_ipv4_family(string host, string port, string expected) =>
        Assert.Equal(expected, SdkScript.GetIPv6(host, port));
}
