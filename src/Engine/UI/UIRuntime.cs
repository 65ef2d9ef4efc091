using Engine.Hosting;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// The UI of one game loop: its enabled canvases, its event system (run in the pointer-events stage) and the
/// layout pass (run in the layout stage). Made when the first canvas is enabled. Main thread.
/// </summary>
internal sealed class UIRuntime
{
    private UIRuntime(GameLoop loop)
    {
        Events = new EventSystem(this, loop.Input);
        loop.PointerEventsStage += Events.Process;
        loop.LayoutStage += Layout;
    }

    public static UIRuntime Current => LoopLocal<UIRuntime>.Of(GameLoop.Current, l => new UIRuntime(l));

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public List<Canvas> Canvases { get; } = new();

    public EventSystem Events { get; }

    // The root canvases being laid out, kept from frame to frame; a layout started from inside one (a script that
    // forces an update) walks a list of its own.
    private readonly List<Canvas> layingOut = new();
    private bool inLayout;

    /// <summary>Sizes and places the root canvases, then puts every rectangle where its anchors say.</summary>
    public void Layout()
    {
        bool outer = !inLayout;
        var roots = outer ? layingOut : new List<Canvas>();
        roots.Clear();
        foreach (var c in Canvases)
            if (c.isRootCanvas) roots.Add(c);
        inLayout = true;
        try
        {
            foreach (var canvas in roots) CanvasLayout.Run(canvas);
        }
        finally
        {
            if (outer) inLayout = false;
        }
    }
}
