using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;

namespace TemplateBench;

/// <summary>
/// A 5,000-node template against the same tree built by hand with the engine's calls. The first load (parse and
/// instantiate) is timed in fresh processes, so that it includes what a game's first screen pays; later
/// instantiations of the parsed template are timed in this one.
/// </summary>
public static class Program
{
    private const int ColdRuns = 5;
    private const int WarmRounds = 15;

    public static int Main(string[] args)
    {
        if (args is ["--cold", var what]) return Cold(what);
        Log.ToConsole = false;
        Console.WriteLine($"{Screen.Nodes} nodes; first load: best of {ColdRuns} fresh processes; later: best of {WarmRounds}");
        double coldOurs = double.MaxValue, coldHand = double.MaxValue;
        for (int i = 0; i < ColdRuns; i++)
        {
            coldOurs = Math.Min(coldOurs, RunChild("template"));
            coldHand = Math.Min(coldHand, RunChild("hand"));
        }
        var (warmOurs, warmHand) = Warm();
        Console.WriteLine($"{"",-28} {"template ms",12} {"by hand ms",11} {"ratio",7} {"goal ms",8}");
        Console.WriteLine($"{"first load (parse + build)",-28} {coldOurs,12:F1} {coldHand,11:F1} {coldOurs / coldHand,7:F2} {"<= 100",8}");
        Console.WriteLine($"{"later instantiation",-28} {warmOurs,12:F1} {warmHand,11:F1} {warmOurs / warmHand,7:F2} {"<= 20",8}");
        return 0;
    }

    private static (double ours, double hand) Warm()
    {
        using var host = new HeadlessHost();
        var template = NodeTemplate.Parse("list", Screen.Template());
        double ours = double.MaxValue, hand = double.MaxValue;
        for (int i = 0; i < WarmRounds; i++)
        {
            ours = Math.Min(ours, Time(() => template.Instantiate(null)));
            hand = Math.Min(hand, Time(Screen.ByHand));
        }
        return (ours, hand);
    }

    private static double Time(Func<Node> build)
    {
        GC.Collect();
        var clock = Stopwatch.StartNew();
        var root = build();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (root.childCount != Screen.Rows) throw new InvalidOperationException("the tree was not built");
        EngineObject.DestroyImmediate(root);
        return ms;
    }

    // One first load in this fresh process; prints its milliseconds.
    private static int Cold(string what)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost();
        byte[] json = Screen.Template();
        // Building the input leaves megabytes of garbage; like the later rounds, the timing starts from a collected heap.
        GC.Collect();
        var clock = Stopwatch.StartNew();
        var root = what == "template" ? NodeTemplate.Parse("list", json).Instantiate(null) : Screen.ByHand();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (root.childCount != Screen.Rows) return 1;
        Console.WriteLine(ms.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static double RunChild(string what)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet TemplateBench.dll" when started that way.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--cold");
        start.ArgumentList.Add(what);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the {what} run failed ({child.ExitCode})");
        return double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
