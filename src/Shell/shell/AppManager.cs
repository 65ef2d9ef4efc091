using Engine.Device;
using Orv.Tools;

/// <summary>The application manager: boot counter, login flags, pause and quit hooks, screen sleep.</summary>
public partial class AppManager : Singleton<AppManager>
{
    public static int loginCount = 1;
    public static bool bautologin;
    public static int logintype = 1;
    public static bool blockoperate;
    public static bool clearResource;

    public CallbackVArg<bool>? OnAppPause;
    public CallbackVoid? OnAppQuit;

    /// <summary>Runs at every boot: the scripts register their hooks again afterwards.</summary>
    public void Lauch()
    {
        blockoperate = false;
        OnAppPause = null;
        OnAppQuit = null;
    }

    public static void ApplicationQuit() => Application.Quit();

    public static void DoMobileVibration(int millisecond) { }

    protected override void Start() => Screen.sleepTimeout = Screen.NeverSleep;

    protected override void OnApplicationFocus(bool focused) =>
        Screen.sleepTimeout = focused ? Screen.NeverSleep : Screen.SystemSetting;

    protected override void OnApplicationPause(bool paused) => OnAppPause?.Invoke(paused);

    protected override void OnApplicationQuit() => OnAppQuit?.Invoke();
}
