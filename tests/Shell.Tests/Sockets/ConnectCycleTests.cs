/*
 * Connects and closes one client a thousand times against a local server and checks that no socket
 * thread or socket remains. The client's States list drives the loop, while the counts come from
 * the process's own entries under /proc, so the test needs Linux. Threads and sockets go away with
 * a delay, so the checks poll through Wait.Until.
 */
using DevServers.Tcp;

namespace Shell.Tests.Sockets;

public class ConnectCycleTests
{
    [Fact]
    public void A_thousand_connect_close_cycles_leave_no_thread_or_socket_behind()
    {
        using var server = new TcpGameServer().Start();
        // Taken after the server starts, so its listening socket is part of the baseline.
        int socketsBefore = OpenSockets();
        var client = new ProbeTemplate(server);
        try
        {
            for (int i = 1; i <= 1000; i++)
            {
                client.ConnectSever();
                // Each cycle adds two states, one for the connection and one for the loss: cycle 3
                // waits for 5 here and for 6 after Close.
                Assert.True(Wait.Until(() => client.States.Count == 2 * i - 1), $"cycle {i}: no connection");
                // Proves that the name match finds the threads at all; otherwise the final check
                // for zero would pass with nothing measured.
                if (i == 1) Assert.True(Wait.Until(() => SocketThreads() >= 2), "the socket threads are not seen");
                client.Close();
                Assert.True(Wait.Until(() => client.States.Count == 2 * i), $"cycle {i}: no loss reported");
            }
            Assert.Equal(1000, server.AcceptedCount);
            Assert.True(Wait.Until(() => SocketThreads() == 0), $"{SocketThreads()} socket threads still running");
            Assert.True(Wait.Until(() => server.ConnectionCount == 0 && OpenSockets() <= socketsBefore),
                $"sockets before {socketsBefore}, after {OpenSockets()}");
        }
        finally { client.DestroySelf(); }
    }

    // Thread names as the system shows them (cut to 15 characters).
    private static int SocketThreads() =>
        Directory.GetDirectories("/proc/self/task").Count(task =>
        {
            // A thread can end between the listing and the read; it then counts as gone.
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                return name.StartsWith("SendSocketThr") || name.StartsWith("ReceiveSocketT");
            }
            catch (IOException) { return false; }
        });

    private static int OpenSockets() =>
        new DirectoryInfo("/proc/self/fd").GetFileSystemInfos().Count(fd =>
        {
            try { return fd.LinkTarget?.StartsWith("socket:") == true; }
            catch (IOException) { return false; }
        });
}
