/// <summary>
/// The platform seams the shell uses right now. Each one is built from <see cref="Options"/> as its desktop
/// implementation on first use; hosts and tests may put another in place. Main thread only.
/// </summary>
public static class PlatformServices
{
    private static PlatformOptions? options;
    private static IHostBridge? hostBridge;
    private static IAnalytics? analytics;
    private static ICrashReporter? crashReporter;

    public static PlatformOptions Options
    {
        get => options ??= PlatformOptions.FromEnvironment();
        set
        {
            options = value ?? throw new ArgumentNullException(nameof(value));
            ResetServices();
        }
    }

    public static IHostBridge HostBridge
    {
        get => hostBridge ??= DesktopSdk.CreateBridge(Options);
        set => hostBridge = value;
    }

    public static IAnalytics Analytics
    {
        get => analytics ??= new JsonLinesAnalytics(Options.ResolvedDataFolder);
        set => analytics = value;
    }

    public static ICrashReporter CrashReporter
    {
        get => crashReporter ??= new CrashLogReporter(Options.ResolvedDataFolder);
        set => crashReporter = value;
    }

    /// <summary>Forgets the options and every service; the next use builds the desktop ones again.</summary>
    public static void Reset()
    {
        options = null;
        ResetServices();
    }

    private static void ResetServices()
    {
        hostBridge = null;
        analytics = null;
        crashReporter = null;
    }
}
