using System.Diagnostics;
using System.Numerics;
using Engine.Desktop;
using Engine.Device;
using Engine.Scene;
using Engine.UI;

// Quick clicks sent by xdotool to a real window at 10 frames a second: how many reach a button with the button
// read at each poll (polls as before: once before and once after each frame; or every 2 ms of the frame's wait)
// and with raw X button events; then what the polls in the wait cost. Ratios from this run; absolute times vary.
// Needs a display and xdotool: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/InputBench
const int Clicks = Window.Clicks;
const int Rate = 10;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("InputBench: no display; run it under xvfb-run");
    return 1;
}
Application.targetFrameRate = Rate;

(string name, bool raw, double interval)[] modes =
[
    ("polls as before (1 s interval)", false, 1.0),
    ("polls every 2 ms of the wait", false, 0.002),
    ("raw button events", true, 0.002),
];
(string name, string xdotool)[] patterns =
[
    ("quick clicks", $"click --repeat {Clicks} --delay 30 1"),
    ("clicks held 50 ms", string.Concat(Enumerable.Repeat("mousedown 1 sleep 0.05 mouseup 1 sleep 0.05 ", Clicks))),
];
Console.WriteLine($"{Clicks} clicks sent by xdotool at {Rate} frames a second: clicks caught / sent");
foreach (var (pattern, command) in patterns)
    foreach (int busyMs in new[] { 0, 70 })
        foreach (var (name, raw, interval) in modes)
        {
            using var window = new Window(raw, interval, busyMs);
            int caught = window.Click(command);
            Console.WriteLine($"  {pattern,-18} {(busyMs == 0 ? "light frames" : $"frames busy {busyMs} ms"),-18} {name,-32} " +
                              $"{caught,2}/{Clicks} = {(double)caught / Clicks:F2}");
        }

// The cost of polling: process CPU time over light frames with polls every 2 ms against polls as before.
var (onceCpu, oncePolls) = Cost(1.0);
var (pollCpu, polls) = Cost(0.002);
Console.WriteLine($"CPU per frame: polls as before {onceCpu * 1e3:F3} ms, polls every 2 ms {pollCpu * 1e3:F3} ms " +
                  $"({polls:F1} polls a frame in the wait): ratio {pollCpu / onceCpu:F2}; " +
                  $"one poll {(pollCpu - onceCpu) / (polls - oncePolls) * 1e6:F1} us = {(pollCpu - onceCpu) / (polls - oncePolls) / (1.0 / Rate) * 100:F3} % of a frame");
return 0;

static (double cpuPerFrame, double pollsPerFrame) Cost(double interval)
{
    const int Frames = 40;
    using var window = new Window(raw: true, interval, busyMs: 0);
    window.Host.Run(5);
    var process = Process.GetCurrentProcess();
    process.Refresh();
    var cpu = process.TotalProcessorTime;
    int polls = 0;
    for (int i = 0; i < Frames; i++)
    {
        window.Host.Step();
        polls += window.Host.PollsLastFrame;
    }
    process.Refresh();
    return ((process.TotalProcessorTime - cpu).TotalSeconds / Frames, (double)polls / Frames);
}

/// <summary>A window with one button over all of it, and frames that take <c>busyMs</c> of work each.</summary>
sealed class Window : IDisposable
{
    public const int Clicks = 20;
    private readonly string title = "input-bench-" + Guid.NewGuid().ToString("N");
    private int clicks;

    public Window(bool raw, double interval, int busyMs)
    {
        Host = new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Title = title, Audio = false, RawButtons = raw, PollInterval = interval });
        var canvas = new Node("canvas").AddComponent<Canvas>();
        var face = new Node("button", canvas.node).AddComponent<UIRect>();
        (face.anchorMin, face.anchorMax, face.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        face.node.AddComponent<Image>();
        face.node.AddComponent<Button>().onClick.AddListener(() => clicks++);
        face.node.AddComponent<Busy>().Milliseconds = busyMs;
    }

    public DesktopHost Host { get; }

    /// <summary>Sends the clicks, runs frames until they are all in or 6 s after xdotool ends (a click takes two frames); the clicks caught.</summary>
    public int Click(string command)
    {
        Host.Run(3);
        using var xdotool = Process.Start("xdotool", $"search --sync --name {title} mousemove --window %1 160 100 sleep 0.2 {command}");
        var after = new Stopwatch();
        while (clicks < Clicks && after.Elapsed < TimeSpan.FromSeconds(6))
        {
            Host.Step();
            if (xdotool.HasExited) after.Start();
        }
        return clicks;
    }

    public void Dispose() => Host.Dispose();
}

sealed class Busy : Behaviour
{
    public int Milliseconds;

    protected override void Update()
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < Milliseconds) { }
    }
}
