using Engine.Device;

/// <summary>Device information for the scripts.</summary>
public static class PlatUtil
{
    // Script-owned values; the shell never reads them.
    public static int os = 2;
    public static int iosGen = 0;
    public static int systemSize = 4;

    public static string DeviceModel => SystemInfo.deviceModel;
    public static string DeviceName => SystemInfo.deviceName;

    /// <summary>The device kind as its text name: Unknown, Handheld, Console or Desktop.</summary>
    public static string DeviceType => SystemInfo.deviceType.ToString();

    /// <summary>In megabytes.</summary>
    public static int SystemMemorySize => SystemInfo.systemMemorySize;

    public static string OperatingSystem => SystemInfo.operatingSystem;
    public static string DeviceUniqueIdentifier => SystemInfo.deviceUniqueIdentifier;
}
