/*
 * Prepares and tears down the shared state for the SdkScript tests. Recording services go in
 * first, then a tagged camera node, and InitManager last, so that the bridge lands on that camera.
 * Much of this state is static, so Dispose must reset whatever a test may have changed.
 */
using System.Reflection;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;

namespace Shell.Tests.Sdk;

/// <summary>A headless engine with a main camera carrying the bridge, and recording platform services.</summary>
public abstract class SdkTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly RecordingHostBridge Bridge = new();
    protected readonly RecordingAnalytics Analytics = new();
    protected readonly RecordingCrashReporter Crashes = new();
    protected readonly Node Camera;

    protected SdkTestBase()
    {
        PlatformServices.HostBridge = Bridge;
        PlatformServices.Analytics = Analytics;
        PlatformServices.CrashReporter = Crashes;
        Camera = new Node("MainCamera") { tag = SdkScript.MainCameraTag };
        SdkScript.InitManager();
    }

    protected SdkScript Sdk => SdkScript.mIns ?? throw new InvalidOperationException("no SdkScript instance");

    public virtual void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        CUtil.Netstrength = CUtil.Wifistrength = 0;
        OrvLogger.enableMsg = OrvLogger.enableWarning = false;
        // The account field is private and static, hence reflection. Renaming it makes GetField
        // return null and every Dispose throw.
        typeof(SdkScript).GetField("account", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
    }
}
