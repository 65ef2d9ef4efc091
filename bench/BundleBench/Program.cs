/*
 * Writes one bundle of random payloads to a temporary directory, then times four ways of reading
 * that file and prints their medians as ratios to the plain read. WriteBundle must run first,
 * since it creates the file and returns the asset names that ReadAll looks up. Each timed action
 * adds its byte count to a shared sink, which keeps the results in use. The directory is deleted
 * even when a round throws.
 */
using System.Diagnostics;
using Engine.Bundles;

// Opening a 50 MiB bundle (behind the 23-byte prefix) and reading all 1,000 of its assets, against reading the
// same file's bytes raw. A second reference reads each asset's byte range into its own array with no bundle at
// all, which is the least any reader handing out 1,000 separate assets must do. All run in the same process,
// alternating, and the medians are compared.
const int assetCount = 1000;
// Not a multiple of assetCount: 52,428,800 / 1000 gives payloads of 52,428 bytes, 52,428,000 in
// all. WriteBundle and ReadRanges must divide alike.
const int totalBytes = 50 * 1024 * 1024;
const int prefix = 23;
const int rounds = 15;

string dir = Directory.CreateTempSubdirectory("bundle-bench-").FullName;
try
{
    string path = Path.Combine(dir, "big.dat");
    var names = WriteBundle(path);
    Console.WriteLine($"bundle: {new FileInfo(path).Length / (1024.0 * 1024.0):F1} MiB, {assetCount} assets");

    var raw = new List<double>();
    var ranges = new List<double>();
    var file = new List<double>();
    var memory = new List<double>();
    long sink = 0;
    // Rounds -2 and -1 run everything but record nothing, which leaves 15 results in each list.
    for (int round = -2; round < rounds; round++)
    {
        var r = Time(() => sink += File.ReadAllBytes(path).Length);
        var p = Time(() => sink += ReadRanges(path));
        var f = Time(() => sink += ReadAll(Bundle.LoadFromFile(path, prefix)!, names));
        // The file read counts in this time, while AsMemory only skips the prefix without copying
        // the rest.
        var m = Time(() => sink += ReadAll(Bundle.LoadFromMemory(File.ReadAllBytes(path).AsMemory(prefix))!, names));
        if (round < 0) continue; // warm-up
        raw.Add(r);
        ranges.Add(p);
        file.Add(f);
        memory.Add(m);
    }
    double rawMs = Median(raw);
    Console.WriteLine($"raw read of the file:                 {rawMs,8:F2} ms (reference)");
    double rangesMs = Median(ranges);
    Console.WriteLine($"raw read of 1,000 ranges, no bundle:  {rangesMs,8:F2} ms  ratio {rangesMs / rawMs:F2}");
    Console.WriteLine($"open from file + read 1,000 assets:   {Median(file),8:F2} ms  ratio {Median(file) / rawMs:F2} ({Median(file) / rangesMs:F2} of the ranges)");
    Console.WriteLine($"read file, open from memory + read:   {Median(memory),8:F2} ms  ratio {Median(memory) / rawMs:F2} ({Median(memory) / rangesMs:F2} of the ranges)");
    GC.KeepAlive(sink);
}
finally
{
    Directory.Delete(dir, true);
}

static string[] WriteBundle(string path)
{
    var rng = new Random(42);
    var writer = new BundleWriter();
    var names = new string[assetCount];
    for (int i = 0; i < assetCount; i++)
    {
        var payload = new byte[totalBytes / assetCount];
        rng.NextBytes(payload);
        names[i] = $"data/part{i:D4}.bytes";
        writer.Add(names[i], BundleAssetKind.Text, payload);
    }
    using var stream = File.Create(path);
    stream.Write(new byte[prefix]);
    writer.WriteTo(stream);
    return names;
}

static long ReadRanges(string path)
{
    using var handle = File.OpenHandle(path);
    int size = totalBytes / assetCount;
    // Counts back from the end of the file, taking its last 52,428,000 bytes as the payloads, so
    // no header size is needed.
    long position = new FileInfo(path).Length - (long)size * assetCount;
    var kept = new byte[assetCount][];
    for (int i = 0; i < assetCount; i++, position += size)
    {
        // Zeroing is skipped because the read fills the array.
        kept[i] = GC.AllocateUninitializedArray<byte>(size);
        RandomAccess.Read(handle, kept[i], position);
    }
    return kept.Sum(k => (long)k.Length);
}

// Uses up the bundle: it is unloaded before returning, and that cost is part of the measured time.
static long ReadAll(Bundle bundle, string[] names)
{
    long bytes = 0;
    foreach (var name in names) bytes += bundle.LoadAsset<Engine.Assets.TextAsset>(name)!.bytes.Length;
    bundle.Unload(true);
    return bytes;
}

static double Time(Action action)
{
    var sw = Stopwatch.StartNew();
    action();
    return sw.Elapsed.TotalMilliseconds;
}

// Sorts a copy and needs at least one value; 15 values give index 7.
static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}
