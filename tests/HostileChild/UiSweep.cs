using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Particles;
using Engine.Scene;
using Engine.UI;

namespace HostileChild;

/// <summary>
/// A screen holding every kind of widget, given one extreme value at a time: each frame must complete, with
/// touches dragged across it, in bounded memory.
/// </summary>
public static partial class UiSweep
{
    private const long AllocationLimit = 512L << 20;

    public static readonly string[] Cases =
    [
        "zero size", "negative size", "NaN size", "infinite size", "1e30 size", "NaN position", "zero scale",
        "NaN scale", "NaN pivot and inverted anchors", "canvas scale 0", "screen 0x0", "masks inside masks",
        "100000-character text", "empty scroll view dragged", "extreme particles", "100000-deep hierarchy",
    ];

    /// <summary>Runs the case headless, or in a real window drawn by the desktop renderer.</summary>
    public static int Run(string caseName, bool desktop)
    {
        Screen.width = 1280;
        Screen.height = 720;
        using var host = desktop ? Host.Desktop() : Host.Headless();
        int faults = 0;
        // The engine logs what a component's hook threw and goes on: for the engine's own components that is a fault too.
        Engine.Logging.Log.Written += (level, text) =>
        {
            if (level < Engine.Logging.LogLevel.Error || !text.Contains("Exception")) return;
            faults++;
            Console.WriteLine($"FAULT {caseName}: logged {text.Split('\n')[0]}");
        };
        var scene = new Scene();
        Console.Error.WriteLine("calling the plain screen");
        host.Step();
        host.Step();
        Console.Error.WriteLine($"calling {caseName}");
        Apply(caseName, scene);
        for (int frame = 0; frame < 5; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // Touches across the screen reach every widget's pointer handlers with the extreme value in place.
                var at = new Vector2(100 + 250 * frame, 100 + 120 * frame);
                if (frame == 1) host.Input.PointerDown(0, at);
                else if (frame == 4) host.Input.PointerUp(0, at);
                else host.Input.PointerMove(0, at);
                host.Step();
            }
            catch (Exception e)
            {
                faults++;
                Console.WriteLine($"FAULT {caseName}, frame {frame}: {e.GetType().Name}: {e.Message}");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > AllocationLimit)
            {
                faults++;
                Console.WriteLine($"FAULT {caseName}, frame {frame}: allocated {allocated >> 20} MB");
            }
        }
        Console.WriteLine($"5 frames, {faults} faults");
        return 0;
    }

    /// <summary>The frame stepper and touch input of either host.</summary>
    private sealed class Host(IDisposable owner, Action step, InputQueue input) : IDisposable
    {
        public InputQueue Input { get; } = input;
        public void Step() => step();
        public void Dispose() => owner.Dispose();

        public static Host Headless()
        {
            var h = new HeadlessHost(0.02f);
            return new Host(h, h.Step, h.Input);
        }

        public static Host Desktop()
        {
            // A small window in the screen's corner: window tests of other test projects may run beside it on the
            // same virtual screen, with their windows in its middle, and must keep getting their clicks.
            var d = new Engine.Desktop.DesktopHost(new Engine.Desktop.DesktopOptions { Width = 320, Height = 180, Position = (0, 0), Audio = false });
            return new Host(d, d.Step, d.Loop.Input.Feed);
        }
    }

    private static void Apply(string caseName, Scene s)
    {
        switch (caseName)
        {
            case "zero size": s.ForEachRect(r => r.sizeDelta = Vector2.Zero); break;
            case "negative size": s.ForEachRect(r => r.sizeDelta = new Vector2(-100, -50)); break;
            case "NaN size": s.ForEachRect(r => r.sizeDelta = new Vector2(float.NaN, float.NaN)); break;
            case "infinite size": s.ForEachRect(r => r.sizeDelta = new Vector2(float.PositiveInfinity, float.NegativeInfinity)); break;
            case "1e30 size": s.ForEachRect(r => r.sizeDelta = new Vector2(1e30f, 1e30f)); break;
            case "NaN position": s.ForEachRect(r => r.anchoredPosition = new Vector2(float.NaN, float.NaN)); break;
            case "zero scale": s.ForEachRect(r => r.node.localScale = Vector3.Zero); break;
            case "NaN scale": s.ForEachRect(r => r.node.localScale = new Vector3(float.NaN)); break;
            case "NaN pivot and inverted anchors":
                s.ForEachRect(r =>
                {
                    r.pivot = new Vector2(float.NaN, float.NaN);
                    (r.anchorMin, r.anchorMax) = (new Vector2(1, 1), new Vector2(0, 0));
                });
                break;
            case "canvas scale 0":
                s.Scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
                s.Scaler.scaleFactor = 0;
                break;
            case "screen 0x0": Screen.width = Screen.height = 0; break;
            case "masks inside masks":
                // Every node masks, so each mask sits inside another, down to the graphics it clips.
                s.ForEachRect(r =>
                {
                    if (r.node.GetComponent<Graphic>() is null) r.node.AddComponent<Image>();
                    r.node.AddComponent<Mask>();
                    r.node.AddComponent<RectMask>();
                });
                break;
            case "100000-character text":
                var text = string.Concat(Enumerable.Range(0, 100_000).Select(i => i % 97 == 0 ? '\n' : (char)('a' + i % 26)));
                s.Label.text = text;
                s.Field.text = text;
                s.Fitted.text = text;
                break;
            case "empty scroll view dragged": break; // the plain screen's scroll view has no content
            case "extreme particles":
                s.Particles.rateOverTime = 1e9f;
                s.Particles.maxParticles = int.MaxValue;
                s.Particles.startLifetime = float.NaN;
                s.Particles.startSize = float.PositiveInfinity;
                s.Particles.startSpeed = float.MaxValue;
                s.Particles.bursts.Add(new Burst(0f, int.MaxValue, int.MaxValue, 0f));
                s.Particles.Emit(int.MaxValue);
                s.Trail.minVertexDistance = float.NaN;
                s.Trail.time = float.PositiveInfinity;
                break;
            case "100000-deep hierarchy":
                // What a script can build with a loop of SetParent calls.
                var parent = s.Label.node;
                try
                {
                    for (int i = 0; i < 100_000; i++)
                    {
                        var child = new Node($"level {i}");
                        child.AddComponent<UIRect>();
                        child.SetParent(parent, worldPositionStays: false);
                        parent = child;
                    }
                }
                catch (InvalidOperationException e)
                {
                    // A script sees this as a Lua error; the levels made so far stay and must still draw.
                    Console.Error.WriteLine($"refused: {e.Message}");
                }
                parent.AddComponent<Text>().text = "deepest";
                break;
            default: throw new ArgumentException($"no case \"{caseName}\"", nameof(caseName));
        }
    }
}
