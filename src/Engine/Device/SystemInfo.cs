using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Device;

public enum DeviceType { Unknown, Handheld, Console, Desktop }

/// <summary>
/// What the machine is: model, name, kind, memory, operating system and a stable per-machine id.
/// Read from the machine on first use; hosts and tests may set them. Any thread.
/// </summary>
public static class SystemInfo
{
    private static string? model, machineName, os, uniqueId;
    private static int? memoryMegabytes;
    private static DeviceType? kind;

    public static string deviceModel { get => model ??= ReadModel(); set => model = value; }

    public static string deviceName { get => machineName ??= Environment.MachineName; set => machineName = value; }

    public static DeviceType deviceType
    {
        get => kind ??= Application.isMobilePlatform ? DeviceType.Handheld : DeviceType.Desktop;
        set => kind = value;
    }

    /// <summary>Physical memory available to the process, in megabytes.</summary>
    public static int systemMemorySize
    {
        get => memoryMegabytes ??= (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => memoryMegabytes = value;
    }

    public static string operatingSystem { get => os ??= RuntimeInformation.OSDescription; set => os = value; }

    /// <summary>A hash of the machine's id and this application's identifier: stable here, useless elsewhere.</summary>
    public static string deviceUniqueIdentifier { get => uniqueId ??= MakeUniqueId(); set => uniqueId = value; }

    private static string ReadModel()
    {
        string? product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        return string.IsNullOrWhiteSpace(product) ? RuntimeInformation.OSArchitecture + " PC" : product.Trim();
    }

    private static string MakeUniqueId()
    {
        string machine = ReadFirstLine("/etc/machine-id") ?? Environment.MachineName + "/" + Environment.UserName;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine.Trim() + "|" + Application.identifier));
        return Convert.ToHexStringLower(hash)[..40];
    }

    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
