using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Downloads;

/// <summary>
/// A loopback HTTP server whose every answer is chunked without end (or, with a length, announces one it
/// then exceeds by never stopping). Counts the body bytes it managed to send.
/// </summary>
public sealed class EndlessServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private long sent;

    public EndlessServer(long? announcedLength = null)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/endless.dat";
        _ = Task.Run(() => Serve(announcedLength));
    }

    public string Url { get; }

    public long Sent => Interlocked.Read(ref sent);

    private async Task Serve(long? announcedLength)
    {
        var chunk = new byte[64 * 1024];
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using var c = client;
                var stream = c.GetStream();
                try
                {
                    // The request is never read to its end: the answer starts at once.
                    _ = await stream.ReadAsync(new byte[4096], stop.Token);
                    string head = announcedLength is long n
                        ? $"HTTP/1.1 200 OK\r\nContent-Length: {n}\r\n\r\n"
                        : "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                    var size = Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n");
                    while (true)
                    {
                        if (announcedLength is null) await stream.WriteAsync(size, stop.Token);
                        await stream.WriteAsync(chunk, stop.Token);
                        if (announcedLength is null) await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
                        Interlocked.Add(ref sent, chunk.Length);
                    }
                }
                catch (Exception) { } // the client went away
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
