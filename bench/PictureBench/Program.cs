using System.Diagnostics;
using Engine.Assets.Pictures;
using Engine.Rendering;
using StbImageSharp;

// Our PNG decoder against the general managed decoder on the same files, both giving RGBA. Ours decodes into a
// buffer it is given (native memory in the engine), the general one into a new managed array each time.
// Prints ratios measured in this run; absolute times vary from machine to machine.
const int Rounds = 15;

var root = new DirectoryInfo(AppContext.BaseDirectory);
while (root is not null && !File.Exists(Path.Combine(root.FullName, "Shell.sln"))) root = root.Parent;
if (root is null) throw new InvalidOperationException("Shell.sln not found above the benchmark's folder");

var pictures = new List<(string Name, byte[] Png)>
{
    ("sample start screen (1280x720 RGB)", File.ReadAllBytes(Path.Combine(root.FullName, "samples/demo/files/bg_logo.png"))),
    ("noisy gradient (1280x720 RGBA)", Noisy(1280, 720)),
};

Console.WriteLine($"best of {Rounds}; first = the first decode in this process (code compiled on the way)");
Console.WriteLine($"{"picture",-36} {"bytes",8} {"ours ms",8} {"general ms",11} {"general/ours",13} {"first: ours",12} {"general",8}");
foreach (var (name, png) in pictures)
{
    var (w, h) = PngDecoder.ReadSize(png);
    var target = new byte[w * h * 4];
    double oursFirst = Time(() => PngDecoder.Decode(png, target));
    double generalFirst = Time(() => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha));
    double ours = Best(() => PngDecoder.Decode(png, target));
    double general = Best(() => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha));
    Console.WriteLine($"{name,-36} {png.Length,8} {ours * 1000,8:F2} {general * 1000,11:F2} {general / ours,13:F2} {oursFirst * 1000,12:F1} {generalFirst * 1000,8:F1}");
}

static double Time(Action run)
{
    var sw = Stopwatch.StartNew();
    run();
    return sw.Elapsed.TotalSeconds;
}

static double Best(Action run)
{
    double best = double.MaxValue;
    for (int i = 0; i < Rounds; i++) best = Math.Min(best, Time(run));
    return best;
}

// A picture that compresses poorly and exercises every filter the encoder picks.
static byte[] Noisy(int width, int height)
{
    var random = new Random(1);
    var rgba = new byte[width * height * 4];
    for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)((i / 4 % width) * 255 / width + random.Next(16));
    return PngEncoder.Encode(rgba, width, height);
}
