using System.Diagnostics;
using DevServers.Http;
using Engine.Hosting;
using Engine.Logging;
using Orv.HTTP;

namespace HttpBench;

/// <summary>
/// Requests per second through the shell's script-facing GetData (main-thread hand-back included) against plain
/// HttpClient calls to the same local file, at the same number of requests in flight.
/// Options: --server-process serves from a process of its own instead of this one.
/// </summary>
public static class Program
{
    private const int Rounds = 15;
    private static readonly TimeSpan WarmUp = TimeSpan.FromMilliseconds(400);
    private static readonly TimeSpan RoundLength = TimeSpan.FromMilliseconds(120);
    private static readonly int[] InFlight = { 1, 8, 64 };

    public static int Main(string[] args)
    {
        bool ownProcess = args.Contains("--server-process");
        Log.ToConsole = false;
        var root = Directory.CreateTempSubdirectory("httpbench-").FullName;
        File.WriteAllBytes(Path.Combine(root, "payload.bin"), new byte[2048]);
        IDisposable server;
        string url;
        if (ownProcess)
        {
            var process = ServerProcess.Start(root);
            (server, url) = (process, process.FilesUrl + "/payload.bin");
        }
        else
        {
            var services = HttpServices.Start(new HttpServicesOptions { FilesRoot = root });
            (server, url) = (services, services.FilesUrl + "/payload.bin");
        }
        using var host = new HeadlessHost(frameDelta: 0);
        // The shell's own handler settings: direct connections, redirects followed, no cookies.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = true, UseCookies = false });

        Console.WriteLine($"{Rounds} rounds of about {RoundLength.TotalMilliseconds:F0} ms of GETs of 2 KiB from {url}, served {(ownProcess ? "by a process of its own" : "in this process")}");
        Console.WriteLine("the shell steps a frame as soon as a result awaits its hand-back, not idle frames back to back");
        Console.WriteLine("ratio: of the two best rounds; paired: the median of each round's ratio to the reference round beside it (quartiles after)");
        Console.WriteLine("B/req: bytes the process allocated per request, median of the rounds (the server's share included when it runs here)");
        Console.WriteLine($"{"in flight",10} {"GetData req/s",15} {"HttpClient req/s",17} {"ratio",7} {"paired",7} {"quartiles",11} {"B/req",7} {"(ref)",7}");
        foreach (int k in InFlight)
        {
            // Long enough for the tiered JIT to settle on both paths and the connections to open.
            Repeat(WarmUp, n => ThroughShell(host, url, n, k));
            double rate = Repeat(WarmUp, n => Direct(client, url, n, k));
            int count = Math.Max(500, (int)(rate * RoundLength.TotalSeconds));
            // Alternate the two in short rounds: other load on the machine hits a round and its neighbour alike.
            // Which goes first swaps every round, so that neither always inherits the other's garbage and threads.
            double shell = 0, direct = 0;
            var paired = new double[Rounds];
            var shellBytes = new double[Rounds];
            var directBytes = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                double ShellRound() => Measured(() => ThroughShell(host, url, count, k), count, out shellBytes[round]);
                double DirectRound() => Measured(() => Direct(client, url, count, k), count, out directBytes[round]);
                double s, d;
                if (round % 2 == 0) (s, d) = (ShellRound(), DirectRound());
                else (d, s) = (DirectRound(), ShellRound());
                shell = Math.Max(shell, s);
                direct = Math.Max(direct, d);
                paired[round] = s / d;
            }
            Array.Sort(paired);
            Array.Sort(shellBytes);
            Array.Sort(directBytes);
            Console.WriteLine($"{k,10} {shell,15:F0} {direct,17:F0} {shell / direct,7:F2} {paired[Rounds / 2],7:F2} {paired[Rounds / 4],5:F2}-{paired[Rounds * 3 / 4]:F2} {shellBytes[Rounds / 2],7:F0} {directBytes[Rounds / 2],7:F0}");
        }
        server.Dispose();
        Directory.Delete(root, true);
        return 0;
    }

    // The round's rate, and the bytes the process allocated per request (the server's share too, when it runs
    // here): each collection stops every thread, so garbage costs both sides throughput.
    private static double Measured(Func<double> round, int count, out double bytesPerRequest)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        double rate = round();
        bytesPerRequest = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)count;
        return rate;
    }

    // Runs batches of 500 requests until the time is up; the last batch's rate.
    private static double Repeat(TimeSpan length, Func<int, double> batch)
    {
        var clock = Stopwatch.StartNew();
        double rate;
        do rate = batch(500);
        while (clock.Elapsed < length);
        return rate;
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
        var watcher = WebClient.mIns;
        while (done < count)
        {
            // An idle frame costs the engine's own work and garbage, nothing of HTTP's: wait for a result instead.
            if (watcher.HasResultReady) host.Step();
            else Thread.SpinWait(1);
        }
        clock.Stop();
        if (failed > 0) throw new InvalidOperationException($"{failed} shell requests failed");
        return count / clock.Elapsed.TotalSeconds;
    }

    private static double Direct(HttpClient client, string url, int count, int k) => DirectAsync(client, url, count, k).GetAwaiter().GetResult();

    private static async Task<double> DirectAsync(HttpClient client, string url, int count, int k)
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
