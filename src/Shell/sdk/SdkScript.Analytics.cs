// The analytics service: sessions, events, account and missions. Only the session, event and device-id calls
// swallow failures; the others let them reach the calling script.
public partial class SdkScript
{
    /// <summary>
    /// Filled when the class's static fields are initialised, so the build must define the setting:
    /// a missing one throws there and surfaces as a TypeInitializationException.
    /// </summary>
    public static string analyticsAppId = SdkBuildSettings.AnalyticsAppId;

    /// <summary>
    /// Null until SetAccountID stores the handle; the four setters that use it do nothing before
    /// that, so the id has to be set first.
    /// </summary>
    private static IAnalyticsAccount? account;

    private static IAnalytics Analytics => PlatformServices.Analytics;

    /// <summary>Ends analytics when <paramref name="bend"/>; otherwise starts it with <paramref name="key"/> ("" = the default id).</summary>
    public static void OnAnalyticsStart(bool bend, string? key)
    {
        // GetChannelId runs inside the try as well, so a failing host bridge also ends as a logged
        // warning. Only "" selects the default id; a null key is passed on as null.
        try
        {
            if (bend) Analytics.End();
            else Analytics.Start(key == "" ? analyticsAppId : key, GetChannelId());
        }
        catch (Exception e) { OrvLogger.LogWarning("SDK: analytics start failed: " + e.Message); }
    }

    public static void OnAnalyticsEvent(string actionId, string? key, object? obj)
    {
        // GetDeviceId catches its own failures, so an event still goes out, with "" as its
        // DeviceId, when the lookup fails.
        try { Analytics.Event(actionId, new Dictionary<string, string> { ["DeviceId"] = GetDeviceId() }); }
        catch (Exception e) { OrvLogger.LogWarning("SDK: analytics event failed: " + e.Message); }
    }

    public static string GetDeviceId()
    {
        try { return Analytics.DeviceId; }
        catch (Exception e)
        {
            OrvLogger.LogWarning("SDK: analytics device id failed: " + e.Message);
            return "";
        }
    }

    public static void SetAccountID(string accountId) => account = Analytics.SetAccount(accountId);

    public static void SetAccountName(string accountName) => account?.SetName(accountName);

    public static void SetAccountLevel(int level) => account?.SetLevel(level);

    /// <summary>
    /// 1 maps to Male and every other number, 0 included, to Female.
    /// </summary>
    public static void SetAccountSex(int gender) => account?.SetGender(gender == 1 ? AnalyticsGender.Male : AnalyticsGender.Female);

    public static void SetAccountServer(string server) => account?.SetServer(server);

    public static void OnMissionBegin(string missionId) => Analytics.MissionBegin(missionId);

    public static void OnMissionCompleted(string missionId) => Analytics.MissionCompleted(missionId);

    public static void OnMissionFailed(string missionId) => Analytics.MissionFailed(missionId, "挑战失败");
}
