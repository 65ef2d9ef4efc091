using Engine.Collections;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Works out the drawing passes, in <see cref="CanvasOrder"/>'s order, into lists it keeps, so that what does it
/// every frame makes no garbage. The passes and their lists are valid until the next <see cref="Fill"/>. Main thread.
/// </summary>
internal sealed class CanvasPasses
{
    private readonly List<CanvasPass> passes = new();
    private readonly List<List<Canvas>> lists = new();
    private readonly List<Canvas> roots = new();
    private readonly List<Camera> cameras = new();

    /// <summary>The passes of the root canvases among <paramref name="canvases"/>.</summary>
    public List<CanvasPass> Fill(List<Canvas> canvases)
    {
        roots.Clear();
        foreach (var c in canvases)
            if (c.isRootCanvas) roots.Add(c);
        passes.Clear();
        Camera.PutInDrawingOrder(cameras);
        foreach (var camera in cameras)
        {
            var drawn = NextList();
            foreach (var c in roots)
                if ((c.DrawingCamera == camera || c.renderMode == RenderMode.WorldSpace) && camera.Sees(c.node.layer)) drawn.Add(c);
            passes.Add(new CanvasPass(camera, Sorted(drawn)));
        }
        var overlays = NextList();
        foreach (var c in roots)
            if (c.IsOverlay) overlays.Add(c);
        passes.Add(new CanvasPass(null, Sorted(overlays)));
        return passes;
    }

    private List<Canvas> NextList()
    {
        if (lists.Count == passes.Count) lists.Add(new List<Canvas>());
        var list = lists[passes.Count];
        list.Clear();
        return list;
    }

    private static List<Canvas> Sorted(List<Canvas> canvases)
    {
        StableSort.ByKey(canvases, static c => c.sortingOrder);
        return canvases;
    }
}
