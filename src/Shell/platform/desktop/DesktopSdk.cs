using Engine.Device;
using Engine.Json;
using Engine.Logging;

/// <summary>
/// The host class of the platform SDK as a desktop provides it. Its public methods are the class's static
/// methods, under their names and with their arguments; answers go to the named node in a later frame.
/// Arguments are not logged: they may carry payment data.
/// </summary>
public sealed class DesktopSdk(PlatformOptions options)
{
    public const string ClassName = "com.vopa.sdk.game.CallbackCenterStelm";

    public static IHostBridge CreateBridge(PlatformOptions options) =>
        new LocalHostBridge(new Dictionary<string, object> { [ClassName] = new DesktopSdk(options) });

    private LocalAccount Account => LocalAccount.From(options);

    public void startLogin(string cameraName, bool relogin) => LogIn(cameraName, relogin ? "relogin" : "login");

    // A switch on a desktop lands on the same local account.
    public void swtichLogin(string cameraName) => LogIn(cameraName, "account switch");

    public void startGetPayInfo(string cameraName) => Trace("startGetPayInfo", "nothing to fetch on a desktop");

    public void startPay(string cameraName, string jsonparam)
    {
        if (!options.DevelopmentPayments)
        {
            Trace("startPay", "payments are off (development payments not enabled)");
            HostMessenger.Send(cameraName, "PayFail", "payments are not available on this desktop build");
            return;
        }
        if (!JsonNode.TryParse(jsonparam ?? "", out var order) || !order.IsObject)
        {
            Trace("startPay", "the payment parameters are not a JSON object");
            HostMessenger.Send(cameraName, "PayFail", "payment parameters must be a JSON object");
            return;
        }
        string product = Member(order, "productid") ?? "";
        string orderId = Member(order, "orderid") ?? "dev-" + Guid.NewGuid().ToString("N");
        Trace("startPay", "development payment granted without charge");
        HostMessenger.Send(cameraName, "PaySuccess", product + "|" + orderId);
    }

    public void onPaySuccess(string cameraName, string param) => Trace("onPaySuccess", "noted");

    // No video player on the desktop stand-in: the video finishes and closes at once.
    public void openAv(string cameraName, string path, int skip, string color)
    {
        Trace("openAv", "video skipped");
        HostMessenger.Send(cameraName, "FinishSuccess", path);
        HostMessenger.Send(cameraName, "closeAv", path);
    }

    public void startShowInfo(string cameraName) => Trace("startShowInfo", $"local account '{Account.Name}' ({Account.Id})");

    public void copyString(string str)
    {
        Clipboard.Text = str ?? "";
        Trace("copyString", "copied to the clipboard");
    }

    public void openShare(string cameraName, string type, string img, string url, string title, string content)
    {
        Trace("openShare", "shared");
        HostMessenger.Send(cameraName, "ShareSuccess", type);
    }

    public void sendExtraData(string cameraName, string jsonparam) => Trace("sendExtraData", "noted");

    public void onFinish(string cameraName, int type)
    {
        Trace("onFinish", $"code {type}; quitting");
        Application.Quit();
    }

    public string getChannelId() => options.ChannelId;

    public string getDeviceName() => options.DeviceName;

    public string invokeMethod(string jsonparam)
    {
        Trace("invokeMethod", "no SDK methods on a desktop; answering empty");
        return "";
    }

    private void LogIn(string cameraName, string what)
    {
        var account = Account;
        Trace("startLogin", $"{what} as local account '{account.Name}'");
        HostMessenger.Send(cameraName, "LoginSuccess", account.ToJson());
    }

    // A member whose name matches ignoring case and underscores ("productId", "product_id"), as text.
    private static string? Member(JsonNode obj, string plainName) =>
        obj.Members.Where(m => m.Key.Replace("_", "").Equals(plainName, StringComparison.OrdinalIgnoreCase))
            .Select(m => m.Value.IsNone ? null : m.Value.ToString()).FirstOrDefault();

    private static void Trace(string method, string what) => Log.Info($"SDK: {method}: {what}");
}
