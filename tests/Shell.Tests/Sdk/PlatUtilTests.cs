/*
 * Checks that PlatUtil reports fixed desktop values for platform and size, and reads the rest from
 * the running machine.
 */
using Engine.Device;

namespace Shell.Tests.Sdk;

public class PlatUtilTests
{
    [Fact]
    public void Device_information_is_read_from_the_machine()
    {
        Assert.Equal((2, 0, 4), (PlatUtil.os, PlatUtil.iosGen, PlatUtil.systemSize));
        Assert.Equal("Desktop", PlatUtil.DeviceType);
        Assert.True(PlatUtil.SystemMemorySize > 0);
        Assert.Equal(Environment.MachineName, PlatUtil.DeviceName);
        Assert.False(string.IsNullOrWhiteSpace(PlatUtil.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(PlatUtil.OperatingSystem));
        // Forty lowercase hex digits; SystemInfo must report the same identifier.
        Assert.Matches("^[0-9a-f]{40}$", PlatUtil.DeviceUniqueIdentifier);
        Assert.Equal(PlatUtil.DeviceUniqueIdentifier, SystemInfo.deviceUniqueIdentifier);
    }
}
