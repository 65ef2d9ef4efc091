/*
 * Checks the way back from the host: an answer names a node, a method and a payload, and SdkScript
 * turns it into a callback or a changed setting. Bridge.SendAnswer only queues the answer;
 * Host.Step delivers it on the thread that runs the frame, so tests must step before they look.
 * Callbacks are optional and are set on the instance that the base class created. Account switches
 * also send an exit call back to the host, which the recording bridge shows.
 */
using Engine.Logging;

namespace Shell.Tests.Sdk;

public class SdkMessagesTests : SdkTestBase
{
    private readonly List<string> fired = new();

    /// <summary>
    /// Fills every callback with one that adds a tagged line to the list, so a test sees both the
    /// callback it expects and any that fired by mistake.
    /// </summary>
    private void RecordEveryCallback()
    {
        var sdk = Sdk;
        sdk.loginsuccess_callback = p => fired.Add("login:" + p);
        sdk.paySuccess_delegate = (product, order) => fired.Add($"pay:{product}:{order}");
        sdk.finishVideo_callback = p => fired.Add("finish:" + p);
        sdk.shareSuccess_callback = p => fired.Add("share:" + p);
        sdk.closeAv_callback = p => fired.Add("close:" + p);
        sdk.switchAccount_callback = () => fired.Add("switch");
        sdk.logout_callback = () => fired.Add("logout");
        sdk.exit_callback = () => fired.Add("exit");
        sdk.recoversuccess_callback = p => fired.Add("recover:" + p);
        sdk.getPayInfoSuccess_delegate = () => fired.Add("payinfo");
    }

    private void Answer(string method, string? payload)
    {
        Bridge.SendAnswer("MainCamera", method, payload);
        Host.Step();
    }

    /// <summary>
    /// A null expectation means that no callback may fire. The pay payload is split at '|':
    /// "p1|o9|extra" gives product p1 and order o9 and drops the rest, "p1" gives an empty order,
    /// and an empty or null payload is ignored.
    /// </summary>
    [Theory]
    [InlineData("LoginSuccess", "{\"id\":\"7\"}", "login:{\"id\":\"7\"}")]
    [InlineData("PaySuccess", "p1|o9", "pay:p1:o9")]
    [InlineData("PaySuccess", "p1|o9|extra", "pay:p1:o9")]
    [InlineData("PaySuccess", "p1", "pay:p1:")]
    [InlineData("PaySuccess", "", null)]
    [InlineData("PaySuccess", null, null)]
    [InlineData("PayFail", "no money", null)]
    [InlineData("FinishSuccess", "v1", "finish:v1")]
    [InlineData("ShareSuccess", "wx", "share:wx")]
    [InlineData("closeAv", "v1", "close:v1")]
    [InlineData("LogOut", null, "logout")]
    [InlineData("LogOut", "", "logout")]
    [InlineData("Exit", null, "exit")]
    public void Each_answer_calls_its_callback(string method, string? payload, string? expected)
    {
        RecordEveryCallback();

        Answer(method, payload);

        Assert.Equal(expected is null ? [] : [expected], fired);
        Assert.Empty(Bridge.Calls);
    }

    [Fact]
    public void Answers_arrive_in_a_later_frame_on_the_main_thread()
    {
        int? threadSeen = null;
        Sdk.loginsuccess_callback = _ => threadSeen = Environment.CurrentManagedThreadId;

        var sender = new Thread(() => Bridge.SendAnswer("MainCamera", "LoginSuccess", "x"));
        sender.Start();
        sender.Join();
        // The sending thread has finished by now, so a callback run directly on it would already
        // have set the value.
        Assert.Null(threadSeen);

        Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, threadSeen);
    }

    [Fact]
    public void Answers_without_a_callback_or_an_addressee_are_dropped_without_errors()
    {
        var errors = new List<string>();
        // Collects error lines only. Exceptions raised while answers are delivered might end up in
        // the log instead of reaching the test, so both ways are covered.
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Written += Listen;
        try
        {
            foreach (var method in new[] { "LoginSuccess", "PaySuccess", "FinishSuccess", "ShareSuccess", "closeAv", "LogOut", "Exit" })
                Bridge.SendAnswer("MainCamera", method, "a|b");
            Bridge.SendAnswer("NoSuchNode", "LoginSuccess", "x");
            Host.Step();
        }
        finally { Log.Written -= Listen; }

        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("LoginSuccess", "登录成功")]
    [InlineData("ShareSuccess", "进入分享")]
    public void Login_and_share_answers_log_their_line(string method, string line)
    {
        // The message log has to be switched on for these lines to appear; the base class switches
        // it off again in Dispose.
        OrvLogger.enableMsg = true;
        var lines = new List<string>();
        void Listen(LogLevel _, string text) => lines.Add(text);
        Log.Written += Listen;
        try { Answer(method, "x"); }
        finally { Log.Written -= Listen; }

        Assert.Contains(line, lines);
    }

    [Theory]
    [InlineData("SwitchAccount")]
    [InlineData("ChangeAccount")]
    public void Account_switch_exits_with_code_5_before_the_callback_and_not_at_all_without_one(string method)
    {
        // First round without a callback: the answer must not send an exit either.
        Answer(method, null);
        Assert.Empty(Bridge.Calls);

        int callsSeenByCallback = -1;
        // Counts the exits from inside the callback. A count of 1 proves that onFinish went out
        // first; 0 would mean the order was reversed.
        Sdk.switchAccount_callback = () => callsSeenByCallback = Bridge.CallsTo("onFinish").Count();
        Answer(method, null);

        var finish = Assert.Single(Bridge.Calls);
        Assert.Equal(["MainCamera", 5], finish.Args);
        Assert.Equal(1, callsSeenByCallback);
    }

    [Theory]
    [InlineData("3,4", 3, 4)]
    [InlineData("3", 3, 7)]
    [InlineData("-2, 15", -2, 15)]
    [InlineData("1,2,3", 5, 7)]
    [InlineData("", 5, 7)]
    [InlineData("3,x", 5, 7)]
    [InlineData("strong", 5, 7)]
    public void Signal_strength_report_sets_the_utility_values(string code, int net, int wifi)
    {
        // Known starting values, so that the rows can tell "left alone" from "set". "3" changes
        // only the first value, giving 3 and 7. "1,2,3" and "3,x" change neither, so a valid first
        // number is not applied when the rest is wrong.
        CUtil.Netstrength = 5;
        CUtil.Wifistrength = 7;

        Answer("NetWorkBack", code);

        Assert.Equal((net, wifi), (CUtil.Netstrength, CUtil.Wifistrength));
    }
}
