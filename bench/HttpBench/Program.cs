using System.Diagnostics;
using DevServers.Http;
using Engine.Hosting;
using Engine.Logging;

namespace HttpBench;

/// <summary>
/// Requests per second through the shell's script-facing GetData (main-thread hand-back included) against plain
/// HttpClient calls to the same local file, at the same number of requests in flight.
/// </summary>
public static class Program
{
    private const int Requests = 3000;
    private const int Rounds = 5;
    private static readonly int[] InFlight = { 1, 8, 64 };

    public static int Main()
    {
        Log.ToConsole = false;
        var root = Directory.CreateTempSubdirectory("httpbench-").FullName;
        File.WriteAllBytes(Path.Combine(root, "payload.bin"), new byte[2048]);
        using var services = HttpServices.Start(new HttpServicesOptions { FilesRoot = root });
        var url = services.FilesUrl + "/payload.bin";
        using var host = new HeadlessHost(frameDelta: 0);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });

        Console.WriteLine($"best of {Rounds} rounds of {Requests} GETs of 2 KiB from {url}; the shell's frames run back to back");
        Console.WriteLine($"{"in flight",10} {"GetData req/s",15} {"HttpClient req/s",17} {"ratio",7}");
        foreach (int k in InFlight)
        {
            // Warm both paths (connections, JIT) before measuring.
            ThroughShell(host, url, 200, k);
            Direct(client, url, 200, k).GetAwaiter().GetResult();
            // Alternate the two and keep each one's best round: other load on the machine hits both alike.
            double shell = 0, direct = 0;
            for (int round = 0; round < Rounds; round++)
            {
                shell = Math.Max(shell, ThroughShell(host, url, Requests, k));
                direct = Math.Max(direct, Direct(client, url, Requests, k).GetAwaiter().GetResult());
            }
            Console.WriteLine($"{k,10} {shell,15:F0} {direct,17:F0} {shell / direct,7:F2}");
        }
        Directory.Delete(root, true);
        return 0;
    }

    // Keeps k requests in flight; each callback (on the main thread) sends the next. Stays on the main thread.
    private static double ThroughShell(HeadlessHost host, string url, int count, int k)
    {
        int sent = 0, done = 0, failed = 0;
        void SendOne()
        {
            sent++;
            HttpManager.GetData(false, false, "GET", url, "", "", 10000, (status, _) =>
            {
                done++;
                if (status != 200) failed++;
                if (sent < count) SendOne();
            });
        }
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < k && sent < count; i++) SendOne();
        while (done < count) host.Step();
        clock.Stop();
        if (failed > 0) throw new InvalidOperationException($"{failed} shell requests failed");
        return count / clock.Elapsed.TotalSeconds;
    }

    private static async Task<double> Direct(HttpClient client, string url, int count, int k)
    {
        int sent = 0;
        async Task Lane()
        {
            while (Interlocked.Increment(ref sent) <= count) await client.GetByteArrayAsync(url);
        }
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, k).Select(_ => Lane()));
        return count / clock.Elapsed.TotalSeconds;
    }
}
