/*
 * Checks that SocketOptions refuses a bad value and keeps its settings, and that a Scope confines
 * a change to the flow that made it and the tasks started from there.
 */
using Orv.Sockets;

namespace Shell.Tests.Sockets;

public class SocketSettingsTests
{
    /// <summary>
    /// Each setter is stored as a delegate and runs inside the test's own scope, not while the
    /// table is built.
    /// </summary>
    public static TheoryData<string, Action> OutOfRange => new()
    {
        { "ConnectTimeoutMs must be at least 1 ms; found 0", () => SocketOptions.ConnectTimeoutMs = 0 },
        { "ConnectTimeoutMs must be at least 1 ms; found -5", () => SocketOptions.ConnectTimeoutMs = -5 },
        { "HeartbeatIntervalMs must be at least 0 ms; found -1", () => SocketOptions.HeartbeatIntervalMs = -1 },
        { "MaxPacketSize must be at least the 46-byte header; found 45", () => SocketOptions.MaxPacketSize = 45 },
        { "a clock is required", () => SocketOptions.Time = null! },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_out_of_range_are_refused_with_what_was_expected_and_found(string message, Action set)
    {
        using var scope = SocketOptions.Scope();
        // Taken before the bad assignment, so the comparison at the end shows that a refused value
        // left all four settings alone.
        var before = (SocketOptions.ConnectTimeoutMs, SocketOptions.HeartbeatIntervalMs, SocketOptions.MaxPacketSize, SocketOptions.Time);
        var e = Assert.ThrowsAny<ArgumentException>(set);
        Assert.Contains(message, e.Message);
        Assert.Equal(before, (SocketOptions.ConnectTimeoutMs, SocketOptions.HeartbeatIntervalMs, SocketOptions.MaxPacketSize, SocketOptions.Time));
    }

    [Fact]
    public async Task A_scope_changes_its_own_flow_and_what_it_starts_only()
    {
        int outside = SocketOptions.ConnectTimeoutMs;
        using var go = new ManualResetEventSlim();
        // Started before the scope opens, so it does not inherit it. The event holds its read back
        // until the scope has set 5, otherwise it could pass by reading too early.
        var elsewhere = Task.Run(() => { go.Wait(); return SocketOptions.ConnectTimeoutMs; });   // another test, say
        using (SocketOptions.Scope())
        {
            SocketOptions.ConnectTimeoutMs = 5;
            Assert.Equal(5, await Task.Run(() => SocketOptions.ConnectTimeoutMs));
            go.Set();
            Assert.Equal(outside, await elsewhere);
        }
        Assert.Equal(outside, SocketOptions.ConnectTimeoutMs);
    }
}
