using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Turns the scene into a frame's draw list: the screen cleared to black, each camera by depth (its clear, the
/// planes behind its canvases, its sprites, its canvases, the planes in front), then the overlay canvases.
/// Hosts with a window replay the list; tests read it. Main thread.
/// </summary>
public static class FrameBuilder
{
    public static DrawList Build(GameLoop loop, DrawList? reuse = null)
    {
        var list = reuse ?? new DrawList();
        list.Reset();
        list.Clear(new Rect(0, 0, Screen.width, Screen.height), Color.black);
        var ui = LoopLocal<UIRuntime>.Find(loop);
        var roots = ui?.RootCanvases ?? [];
        var sprites = SpriteDrawer.Ordered(loop);
        foreach (var (camera, canvases) in CanvasOrder.Passes(roots))
        {
            if (camera is not null)
            {
                BeginCamera(camera, list);
                SpriteDrawer.Draw(sprites, camera, list);
            }
            foreach (var canvas in canvases) CanvasDrawer.Draw(canvas, camera, list);
            if (camera is not null) DrawPlanes(camera, list, inFront: true);
        }
        return list;
    }

    private static void BeginCamera(Camera camera, DrawList list)
    {
        var viewport = camera.pixelRect;
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var background = camera.backgroundColor;
            background.a = 1f;
            list.Clear(viewport, background);
        }
        DrawPlanes(camera, list, inFront: false);
    }

    private static void DrawPlanes(Camera camera, DrawList list, bool inFront)
    {
        foreach (var plane in camera.Planes.ToArray())
            if (plane.InFront == inFront) plane.Draw(list, camera.pixelRect);
    }
}
