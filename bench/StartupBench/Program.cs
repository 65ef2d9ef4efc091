using System.Diagnostics;
using Raylib_cs;

namespace StartupBench;

/// <summary>
/// The Player, windowed, from process start to the sample's script entry, and its peak memory once the sample has
/// booted (its login screen shown), against a plain raylib program that opens the same window and shows one frame. Both run as
/// fresh child processes of the same runtime; run under a display (xvfb-run).
/// </summary>
public static class Program
{
    private const int Runs = 5;

    public static int Main(string[] args)
    {
        if (args is ["--reference"]) return Reference();
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("StartupBench needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        string player = PlayerDll();
        var data = Directory.CreateTempSubdirectory("startupbench-").FullName;
        try
        {
            // Warm the disk cache for both; a first start that ends by itself leaves what later starts reuse.
            Children.Run(ReferenceCommand(), "frame shown", null, data);
            Children.RunToEnd(PlayerCommand(player, data, "--frames", "90"), data);
            var ours = new List<Children.Result>();
            var plain = new List<Children.Result>();
            for (int i = 0; i < Runs; i++)
            {
                plain.Add(Children.Run(ReferenceCommand(), "frame shown", null, data));
                ours.Add(Children.Run(PlayerCommand(player, data), "sample: launched", "sample: screen shown", data));
            }
            double ms(List<Children.Result> r) => Median(r.Select(x => x.Milliseconds));
            double mib(List<Children.Result> r) => Median(r.Select(x => x.PeakMiB));
            Console.WriteLine($"median of {Runs} fresh processes each; the reference opens a 1280x720 raylib window and shows one frame");
            Console.WriteLine($"{"",-34} {"Player",9} {"raylib",9} {"ratio",7} {"goal",6}");
            Console.WriteLine($"{"start to script entry, ms",-34} {ms(ours),9:F0} {ms(plain),9:F0} {ms(ours) / ms(plain),7:F2} {"<= 1.5",6}");
            Console.WriteLine($"{"peak memory after boot, MiB",-34} {mib(ours),9:F0} {mib(plain),9:F0} {mib(ours) / mib(plain),7:F2} {"<= 1.3",6}");
            return 0;
        }
        finally { Directory.Delete(data, true); }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static ProcessStartInfo ReferenceCommand()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--reference");
        return start;
    }

    private static ProcessStartInfo PlayerCommand(string player, string data, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { player, "--data-dir", data }.Concat(more)) start.ArgumentList.Add(a);
        return start;
    }

    // The Player's build output, found from this program's place in the repository.
    private static string PlayerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Shell.sln not found above the benchmark's folder");
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        return Path.Combine(dir.FullName, "src", "Player", "bin", configuration, "net10.0", "Player.dll");
    }

    // A plain raylib program: a window and one frame, then frames until it is ended.
    private static int Reference()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "reference");
        Raylib.SetTargetFPS(60);
        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("reference", 10, 10, 20, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) Console.WriteLine("frame shown");
        }
        Raylib.CloseWindow();
        return 0;
    }
}
