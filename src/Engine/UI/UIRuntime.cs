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

    /// <summary>The enabled canvases that no other canvas contains.</summary>
    public IEnumerable<Canvas> RootCanvases => Canvases.Where(c => c.isRootCanvas);

    /// <summary>Sizes and places the root canvases, then puts every rectangle where its anchors say.</summary>
    public void Layout()
    {
        foreach (var canvas in RootCanvases.ToArray()) CanvasLayout.Run(canvas);
    }
}
