using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Turns the scene into a frame's draw list: first each camera that draws into a texture, then the screen —
/// cleared to black, each camera by depth (its clear, the planes behind its canvases, its 3D renderers and
/// sprites, its canvases, the planes in front), then the overlay canvases. Hosts with a window replay the list;
/// tests read it. Main thread.
/// </summary>
public static class FrameBuilder
{
    public static DrawList Build(GameLoop loop, DrawList? reuse = null)
    {
        var list = reuse ?? new DrawList();
        list.Reset();
        var passes = CanvasPassesOf(loop);
        var scene = SceneRenderers.Collect(loop);
        foreach (var pass in passes)
        {
            if (pass.Camera is not { targetTexture: { IsDestroyed: false } target } camera) continue;
            list.BeginTarget(target, target.width, target.height);
            DrawCamera(camera, pass.Canvases, scene, list);
        }
        list.BeginTarget(null, Screen.width, Screen.height);
        list.Clear(new Rect(0, 0, Screen.width, Screen.height), Color.black);
        foreach (var pass in passes)
        {
            if (pass.Camera is { targetTexture: { IsDestroyed: false } }) continue;
            if (pass.Camera is { } camera) DrawCamera(camera, pass.Canvases, scene, list);
            else foreach (var canvas in pass.Canvases) CanvasDrawer.Draw(canvas, null, list);
        }
        return list;
    }

    /// <summary>
    /// Builds the draw list of one camera alone into <paramref name="target"/> (its target texture when null),
    /// as a capture renders it once.
    /// </summary>
    public static DrawList BuildCamera(GameLoop loop, Camera camera, RenderTexture? target, DrawList? reuse = null)
    {
        var list = reuse ?? new DrawList();
        list.Reset();
        var canvases = CanvasPassesOf(loop).FirstOrDefault(p => p.Camera == camera).Canvases ?? [];
        var previous = camera.targetTexture;
        camera.targetTexture = target ?? previous;
        try
        {
            var (w, h) = camera.TargetSize;
            list.BeginTarget(camera.targetTexture, w, h);
            DrawCamera(camera, canvases, SceneRenderers.Collect(loop), list);
        }
        finally { camera.targetTexture = previous; }
        return list;
    }

    // The loop's passes, worked out into the same lists every frame.
    private static List<CanvasPass> CanvasPassesOf(GameLoop loop) =>
        LoopLocal<CanvasPasses>.Of(loop, static _ => new CanvasPasses()).Fill(LoopLocal<UIRuntime>.Find(loop)?.Canvases ?? NoCanvases);

    private static readonly List<Canvas> NoCanvases = new();

    private static void DrawCamera(Camera camera, List<Canvas> canvases, SceneRenderers scene, DrawList list)
    {
        if (camera.postProcess is not { IsDestroyed: false } effect)
        {
            DrawCameraContent(camera, canvases, scene, list);
            return;
        }
        var target = list.Targets[^1];
        var frame = camera.PostProcessFrame(target.Width, target.Height);
        list.BeginTarget(frame, frame.width, frame.height);
        DrawCameraContent(camera, canvases, scene, list);
        list.BeginTarget(target.Target, target.Width, target.Height);
        var viewport = camera.pixelRect;
        var uv = new Rect(viewport.x / target.Width, viewport.y / target.Height, viewport.width / target.Width, viewport.height / target.Height);
        list.AddQuad(new DrawState(frame, effect, BlendMode.Opaque, new ClipState(viewport, 0)), Quad.FromRect(viewport), Quad.FromRect(uv), Color32.white, camera);
    }

    private static void DrawCameraContent(Camera camera, List<Canvas> canvases, SceneRenderers scene, DrawList list)
    {
        var viewport = camera.pixelRect;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                var background = camera.backgroundColor;
                background.a = 1f;
                list.Clear(viewport, background);
                break;
            case CameraClearFlags.Depth:
                list.Clear(viewport, default, clearColor: false);
                break;
        }
        DrawPlanes(camera, list, inFront: false);
        scene.Draw(camera, list);
        foreach (var canvas in canvases) CanvasDrawer.Draw(canvas, camera, list);
        DrawPlanes(camera, list, inFront: true);
    }

    private static void DrawPlanes(Camera camera, DrawList list, bool inFront)
    {
        if (camera.Planes.Count == 0) return;
        foreach (var plane in camera.Planes.ToArray())
            if (plane.InFront == inFront) plane.Draw(list, camera.pixelRect);
    }
}
