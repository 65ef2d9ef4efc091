/*
 * Checks how OrvIpv6 chooses address and family for a connect: outside iOS the host is kept with
 * IPv4, on iOS the answer of NativeQuery, written as address&&family, decides. NativeQuery and
 * Application.platform are static, so what a test sets is put back in a finally block and cannot
 * leak into later tests.
 */
using System.Net.Sockets;
using Engine.Device;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

public class OrvIpv6Tests
{
    [Fact]
    public void Outside_ios_the_family_is_ipv4_and_the_platform_is_not_asked()
    {
        OrvIpv6.NativeQuery = (_, _) => throw new InvalidOperationException("must not be called");
        try
        {
            Assert.Equal("example.org&&ipv4", OrvIpv6.GetIPv6("example.org", "80"));
            // The address text is not examined: "::1" comes back unchanged, still with the IPv4
            // family.
            OrvIpv6.GetIPType("::1", "80", out var ip, out var family);
            Assert.Equal(("::1", AddressFamily.InterNetwork), (ip, family));
        }
        finally { OrvIpv6.NativeQuery = null; }
    }

    [Theory]
    [InlineData("64:ff9b::7f00:1&&ipv6", "64:ff9b::7f00:1", AddressFamily.InterNetworkV6)]
    [InlineData("10.0.0.1&&ipv4", "1.2.3.4", AddressFamily.InterNetwork)]
    [InlineData("64:ff9b::1", "1.2.3.4", AddressFamily.InterNetwork)]
    [InlineData("", "1.2.3.4", AddressFamily.InterNetwork)]
    [InlineData(null, "1.2.3.4", AddressFamily.InterNetwork)]
    public void On_ios_only_an_ipv6_answer_changes_the_address(string? answer, string expectedIp, AddressFamily expectedFamily)
    {
        var platform = Application.platform;
        Application.platform = RuntimePlatform.IPhonePlayer;
        OrvIpv6.NativeQuery = answer is null ? null : (_, _) => answer;
        try
        {
            OrvIpv6.GetIPType("1.2.3.4", "80", out var ip, out var family);
            Assert.Equal((expectedIp, expectedFamily), (ip, family));
        }
        finally
        {
            Application.platform = platform;
            OrvIpv6.NativeQuery = null;
        }
    }
}
