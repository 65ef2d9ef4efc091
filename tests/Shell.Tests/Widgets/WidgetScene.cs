using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.Widgets;

/// <summary>A headless host with an overlay canvas on a 1280 × 720 screen, at 50 frames a second.</summary>
internal sealed class WidgetScene : IDisposable
{
    public WidgetScene()
    {
        Screen.width = 1280;
        Screen.height = 720;
        Canvas = new Node("canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();
    }

    public HeadlessHost Host { get; } = new(0.02f);
    public Node Canvas { get; }

    /// <summary>A child of <paramref name="parent"/> with a rectangle of that size at that anchored position.</summary>
    public static Node Add(Node parent, string name, Vector2 size, Vector2 position = default)
    {
        var n = new Node(name, parent);
        var r = n.AddComponent<UIRect>();
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return n;
    }

    /// <summary>Presses, holds for <paramref name="frames"/> frames (moving to <paramref name="releaseAt"/> first when given), releases.</summary>
    public void Hold(Vector2 at, int frames, Vector2? releaseAt = null)
    {
        Host.Input.PointerDown(0, at);
        Host.Step();
        if (releaseAt is { } to)
        {
            Host.Input.PointerMove(0, to);
            Host.Step();
        }
        Host.RunFrames(frames);
        Host.Input.PointerUp(0, releaseAt ?? at);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
