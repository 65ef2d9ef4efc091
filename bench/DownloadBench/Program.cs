using System.Diagnostics;
using System.Security.Cryptography;
using DevServers.Http;
using Orv.DownLoad;

// Throughput of one large download through DownLoadThread (length and MD5 checks included) against curl
// fetching the same file from the same loopback server. The server runs in a child process, so this
// process's peak memory is the downloader's own.
//   dotnet run -c Release --project bench/DownloadBench [-- --mib N --rounds N]

if (args.Length == 2 && args[0] == "--serve") return Serve(args[1]);

int mib = Option("--mib", 256);
int rounds = Option("--rounds", 5);
string folder = Directory.CreateTempSubdirectory("downloadbench").FullName;
try
{
    string served = Path.Combine(folder, "served");
    Directory.CreateDirectory(served);
    string md5 = WriteRandomFile(Path.Combine(served, "big.dat"), (long)mib << 20);
    using var server = StartServer(served, out string url);
    url += "/files/big.dat";
    string curlTarget = Path.Combine(folder, "curl.dat");
    // Downloads write only inside the writable data area's assets folder.
    Engine.Device.Application.persistentDataPath = folder;
    string ourTarget = Path.Combine(Directory.CreateDirectory(PathUtil.LoadResPath).FullName, "ours.dat");

    // One warm-up of each: the served file in the page cache, our code compiled.
    Curl(url, curlTarget);
    Ours(url, ourTarget, md5);
    long baseline = Process.GetCurrentProcess().PeakWorkingSet64;

    var curlTimes = new List<double>();
    var ourTimes = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        curlTimes.Add(Curl(url, curlTarget));
        ourTimes.Add(Ours(url, ourTarget, md5));
    }

    double curlRate = mib / Median(curlTimes);
    double ourRate = mib / Median(ourTimes);
    Console.WriteLine($"file            {mib} MiB, {rounds} rounds, median of each");
    Console.WriteLine($"curl            {curlRate,8:F0} MiB/s");
    Console.WriteLine($"DownLoadThread  {ourRate,8:F0} MiB/s");
    Console.WriteLine($"ratio           {ourRate / curlRate,8:F2} x curl (goal: at least 0.90)");
    Console.WriteLine($"peak memory     {Process.GetCurrentProcess().PeakWorkingSet64 >> 20,8} MiB (after warm-up: {baseline >> 20} MiB)");
    return 0;
}
finally
{
    Directory.Delete(folder, true);
}

int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int value) && value > 0 ? value : fallback;
}

static string WriteRandomFile(string path, long length)
{
    using var file = File.Create(path);
    using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    var block = new byte[1 << 20];
    for (long left = length; left > 0; left -= block.Length)
    {
        RandomNumberGenerator.Fill(block);
        int n = (int)Math.Min(left, block.Length);
        file.Write(block, 0, n);
        md5.AppendData(block, 0, n);
    }
    return Convert.ToHexStringLower(md5.GetHashAndReset());
}

static double Curl(string url, string target)
{
    var watch = Stopwatch.StartNew();
    using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", target, url])) ?? throw new InvalidOperationException("curl did not start");
    curl.WaitForExit();
    if (curl.ExitCode != 0) throw new InvalidOperationException($"curl failed with exit code {curl.ExitCode}");
    return watch.Elapsed.TotalSeconds;
}

static double Ours(string url, string target, string md5)
{
    // A target that is already current would be skipped without a request.
    File.Delete(target);
    using var done = new ManualResetEventSlim();
    var watch = Stopwatch.StartNew();
    var task = new DownLoadThread(target, md5, _ => done.Set(), [url]);
    done.Wait();
    double seconds = watch.Elapsed.TotalSeconds;
    if (task.HasError) throw new InvalidOperationException($"the download failed with {task.ErrCode}: {task.threadException}");
    return seconds;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

static ServerProcess StartServer(string root, out string baseUrl)
{
    string self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardInput = true };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
    info.ArgumentList.Add("--serve");
    info.ArgumentList.Add(root);
    var server = new ServerProcess(Process.Start(info) ?? throw new InvalidOperationException("the server process did not start"));
    baseUrl = server.Process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process gave no address");
    return server;
}

// Child mode: the file server without faults, until standard input closes.
static int Serve(string root)
{
    using var services = HttpServices.Start(new HttpServicesOptions { FilesRoot = root, FaultInjection = false });
    Console.WriteLine(services.BaseUrl);
    Console.In.ReadToEnd();
    return 0;
}

/// <summary>The server child; closing its input stops it.</summary>
sealed class ServerProcess(Process process) : IDisposable
{
    public Process Process { get; } = process;

    public void Dispose()
    {
        Process.StandardInput.Close();
        if (!Process.WaitForExit(5000)) Process.Kill();
        Process.Dispose();
    }
}
