/*
 * Gives scripts the outgoing half of the SDK bridge. Most functions pass their arguments unchanged
 * to CallHost or CallHostString, which open the host's bridge class, call the static method named
 * by the string and release the handle. Those strings must match the host's method names exactly.
 * The camera name goes along as the first argument in calls that take one, and failures reach the
 * caller except in ApplicationExit.
 */
using Engine.Device;

public partial class SdkScript
{
    /// <summary>The node name the exit call passes, whichever node carries the bridge.</summary>
    private const string ExitNodeName = "MainCamera";

    public static void Login(string cameraName)
    {
        // Without a network the request is dropped silently: no host call is made and no exception
        // tells the script. Relogin and Switchlogin skip this test.
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        CallHost("startLogin", cameraName, false);
    }

    /// <summary>
    /// Same host method as Login; only the last argument, true instead of false, tells the two
    /// apart.
    /// </summary>
    public static void Relogin(string cameraName) => CallHost("startLogin", cameraName, true);

    public static void Switchlogin(string cameraName) => CallHost("startLogin", cameraName, false);

    /// <summary>
    /// Calls a host method of its own, not the startLogin that Switchlogin uses; the spelling is
    /// part of the host's name.
    /// </summary>
    public static void swtichLogin(string cameraName) => CallHost("swtichLogin", cameraName);

    public static void getPayInfo(string cameraName) => CallHost("startGetPayInfo", cameraName);

    public static void StartPay(string cameraname, string jsonparam) => CallHost("startPay", cameraname, jsonparam);

    public static void OnPaySuccess(string cameraName, string param) => CallHost("onPaySuccess", cameraName, param);

    public static void openAv(string cameraName, string path, int skip, string color) =>
        CallHost("openAv", cameraName, path, skip, color);

    /// <summary>
    /// An instance method, unlike the other host calls here, so the caller needs the component, for
    /// example from mIns.
    /// </summary>
    public void ShowUserInfo(string cameraName) => CallHost("startShowInfo", cameraName);

    public static void CopyString(string str) => CallHost("copyString", str);

    public static void OpenShare(string cameraName, string type, string img, string url, string title, string content) =>
        CallHost("openShare", cameraName, type, img, url, title, content);

    public static void sendExtraData(string cameraname, string jsonparam) => CallHost("sendExtraData", cameraname, jsonparam);

    public static void OnFinish(string cameraName, int type) => CallHost("onFinish", cameraName, type);

    /// <summary>Asks the host to finish; never fails towards the caller (the back key lands here).</summary>
    public static void ApplicationExit(int type)
    {
        // Same host method as OnFinish, but with the fixed node name and with failures only
        // logged. SwitchAccount relies on this to reach its callback afterwards.
        try { CallHost("onFinish", ExitNodeName, type); }
        catch (Exception e) { OrvLogger.LogWarning("SDK: onFinish failed: " + e.Message); }
    }

    public static string? GetChannelId() => CallHostString("getChannelId");

    public static string? GetDeviceName() => CallHostString("getDeviceName");

    public static string? InvokeSdkMethod(string jsonparam) => CallHostString("invokeMethod", jsonparam);

    /// <summary>The address-and-family form of the socket layer; on this platform every host is IPv4.</summary>
    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";

    public static void GameExit() => Application.Quit();

    public static void OnCrashReporterStart(string ioskey, string androidkey, string tchannelid)
    {
        var agent = CrashReportAgent.GetOrCreate();
        agent.appKey = androidkey;
        agent.channelId = tchannelid;
        agent.startOnLaunch = true;
    }
}
