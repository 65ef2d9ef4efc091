/*
 * Checks how SdkScript's analytics methods turn calls from scripts into calls on the analytics
 * service. The base class installs recording fakes, so a test calls a static SdkScript method and
 * then reads what Analytics recorded, mostly as text. The channel id comes from the host bridge,
 * which is why the constructor prepares an answer for getChannelId. The application id is static,
 * so it is saved per test and put back in Dispose.
 */
namespace Shell.Tests.Sdk;

public class SdkAnalyticsTests : SdkTestBase
{
    private readonly string defaultAppId = SdkScript.analyticsAppId;

    public SdkAnalyticsTests() => Bridge.Results["getChannelId"] = "ch1";

    public override void Dispose()
    {
        // The id is static and outlives the test instance. Without this, the all-digit id set in
        // one test would reach the default-id test.
        SdkScript.analyticsAppId = defaultAppId;
        base.Dispose();
    }

    [Fact]
    public void The_default_application_id_is_the_build_setting()
    {
        Assert.Equal("5F0A9B27C4E8D136AB02F97E4C5D8A13", SdkScript.analyticsAppId);
    }

    [Theory]
    [InlineData(false, "", "start(5F0A9B27C4E8D136AB02F97E4C5D8A13, ch1)")]
    [InlineData(false, null, "start(, ch1)")]
    [InlineData(false, "ABC", "start(ABC, ch1)")]
    [InlineData(true, "", "end()")]
    [InlineData(true, null, "end()")]
    public void Analytics_start_and_end(bool bend, string? key, string expected)
    {
        SdkScript.OnAnalyticsStart(bend, key);

        var call = Assert.Single(Analytics.Calls);
        Assert.Equal(expected, call.ToString());
        // The text form shows null and an empty string alike, as in "start(, ch1)", so null has to
        // be checked on the raw value.
        if (!bend && key is null) Assert.Null(call.Values[0]);
    }

    [Fact]
    public void An_empty_key_uses_the_application_id_scripts_set()
    {
        SdkScript.analyticsAppId = "00000000000000000000000000000001";
        SdkScript.OnAnalyticsStart(false, "");
        Assert.Equal("00000000000000000000000000000001", Analytics.Calls.Single().Values[0]);
    }

    [Fact]
    public void An_event_carries_only_the_device_id()
    {
        Analytics.FixedDeviceId = "dev-42";

        SdkScript.OnAnalyticsEvent("level_up", "ignored", new object());

        var call = Assert.Single(Analytics.Calls);
        Assert.Equal("level_up", call.Values[0]);
        // The second and third arguments of OnAnalyticsEvent leave no trace: the map holds the
        // device id and nothing else.
        Assert.Equal(new Dictionary<string, string> { ["DeviceId"] = "dev-42" }, call.Values[1]);
    }

    [Fact]
    public void Session_event_and_device_id_swallow_failures()
    {
        // From here the fake service throws. The calls below have no guard, so an escaping
        // exception fails the test.
        Analytics.Failure = new InvalidOperationException("analytics down");

        SdkScript.OnAnalyticsStart(false, "");
        SdkScript.OnAnalyticsStart(true, "");
        SdkScript.OnAnalyticsEvent("e", "", null);
        Assert.Equal("", SdkScript.GetDeviceId());

        // The service works again, so the only failure left is the channel id lookup. The empty
        // list shows that start is not reported without it.
        Analytics.Failure = null;
        Bridge.FailingMethods.Add("getChannelId");
        SdkScript.OnAnalyticsStart(false, "");
        Assert.Empty(Analytics.Calls);
    }

    [Fact]
    public void Account_details_need_an_account_and_go_to_the_latest_one()
    {
        SdkScript.SetAccountName("early");
        SdkScript.SetAccountLevel(1);
        SdkScript.SetAccountSex(1);
        SdkScript.SetAccountServer("s0");
        // No account id has been set yet, so the four details are dropped, not kept for later:
        // "early" does not turn up after SetAccountID either.
        Assert.Empty(Analytics.Calls);

        SdkScript.SetAccountID("a1");
        SdkScript.SetAccountID("a2");
        SdkScript.SetAccountName("Ann");
        SdkScript.SetAccountLevel(12);
        // Sex 1 maps to Male, while both 0 and 2 map to Female.
        SdkScript.SetAccountSex(1);
        SdkScript.SetAccountSex(0);
        SdkScript.SetAccountSex(2);
        SdkScript.SetAccountServer("s3");

        Assert.Equal(
            ["account(a1)", "account(a2)", "account.name(a2, Ann)", "account.level(a2, 12)", "account.gender(a2, Male)",
             "account.gender(a2, Female)", "account.gender(a2, Female)", "account.server(a2, s3)"],
            Analytics.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void Missions_report_begin_completion_and_failure_with_its_cause()
    {
        SdkScript.OnMissionBegin("m1");
        SdkScript.OnMissionCompleted("m1");
        SdkScript.OnMissionFailed("m2");

        Assert.Equal(["mission.begin(m1)", "mission.completed(m1)", "mission.failed(m2, 挑战失败)"],
            Analytics.Calls.Select(c => c.ToString()));
    }
}
