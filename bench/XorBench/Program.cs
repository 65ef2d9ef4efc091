using System.Diagnostics;
using AssetManager;

// PackXor over 64 MiB against a plain copy of the same buffer, and the byte-wise rule against PackXor.
// Prints ratios measured in this run; absolute times vary from machine to machine.
const int Size = 64 << 20;
const int Rounds = 9;
string[] keys = [EncryAsset.setsec, new string('k', 32), "k", "an odd-length key: not a power of 2"];

var data = new byte[Size];
var target = new byte[Size];
new Random(1).NextBytes(data);

double copy = Best(() => data.AsSpan().CopyTo(target));
Console.WriteLine($"buffer: {Size >> 20} MiB, vector width: {System.Numerics.Vector<byte>.Count} bytes, best of {Rounds}");
Console.WriteLine($"copy:                 {copy * 1000,8:F2} ms  ({Size / copy / (1 << 30):F1} GiB/s)");
foreach (var key in keys)
{
    double packed = Best(() => EncryAsset.PackXor(data, key));
    double bytewise = Best(() => Bytewise(data, key), rounds: 3);
    Console.WriteLine($"key length {key.Length,3}: PackXor {packed * 1000,8:F2} ms  copy/PackXor = {copy / packed:F2} (goal >= 0.5)  " +
                      $"byte-wise/PackXor = {bytewise / packed:F1}x");
}

// The same in a buffer that stays in the cache: the compute cost without the memory bandwidth.
var small = data.AsMemory(0, 256 << 10).ToArray();
double smallPacked = Best(() => EncryAsset.PackXor(small, EncryAsset.setsec), rounds: 200);
double smallBytewise = Best(() => Bytewise(small, EncryAsset.setsec), rounds: 50);
Console.WriteLine($"in cache (256 KiB), key length 14: PackXor {smallPacked * 1e6:F1} us, byte-wise {smallBytewise * 1e6:F1} us, byte-wise/PackXor = {smallBytewise / smallPacked:F1}x");

static double Best(Action run, int rounds = Rounds)
{
    run(); // warm up: JIT and page faults
    double best = double.MaxValue;
    for (int i = 0; i < rounds; i++)
    {
        var sw = Stopwatch.StartNew();
        run();
        best = Math.Min(best, sw.Elapsed.TotalSeconds);
    }
    return best;
}

// The rule as written: byte i ^= low byte of key[i mod key length].
static void Bytewise(byte[] data, string key)
{
    for (int i = 0; i < data.Length; i++) data[i] ^= (byte)key[i % key.Length];
}
