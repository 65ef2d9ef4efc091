using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws each frame's draw list into the raylib window, renders single cameras into textures on request and
/// reads pixels back (the screen or a render texture), and can keep the frame as a PNG at an exact path.
/// Main (GL) thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IRenderBackend, IDisposable
{
    private readonly DrawListPlayer player = new();
    private readonly DrawList list = new();
    private readonly DrawList cameraList = new();
    private GameLoop? loop;

    /// <summary>When set, the next frame drawn is also written there as a PNG.</summary>
    public string? CapturePath { get; set; }

    /// <summary>The last frame's draw list (the benchmarks and tests read its batches).</summary>
    public DrawList LastFrame => list;

    /// <summary>
    /// While false, frames are not drawn (unless one is to be kept as a PNG): the window keeps its last picture,
    /// and only the window's events are read, as the end of drawing would have.
    /// </summary>
    public bool Draws { get; set; } = true;

    public void Render(GameLoop loop)
    {
        this.loop = loop;
        if (!Draws && CapturePath is null)
        {
            Raylib.PollInputEvents();
            return;
        }
        FrameBuilder.Build(loop, list);
        Raylib.BeginDrawing();
        player.Play(list, wholeFrame: true);
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Capture(path);
        }
        Raylib.EndDrawing();
    }

    public void RenderCamera(Camera camera, RenderTexture? target)
    {
        FrameBuilder.BuildCamera(loop ?? GameLoop.Current, camera, target, cameraList);
        player.Play(cameraList);
    }

    public void CaptureScreenshot(string path) => CapturePath = path;

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var (w, h) = source is null ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : (source.width, source.height);
        player.BindTarget(source, w, h);
        var rows = new byte[width * height * 4];
        Gl.PixelStorei(Gl.PackAlignment, 1);
        fixed (byte* p = rows) Gl.ReadPixels(x, y, width, height, Gl.Rgba, Gl.UnsignedByte, p);
        player.Restore();
        // GL reads bottom row first; textures keep the top row first.
        var flipped = new byte[rows.Length];
        int stride = width * 4;
        for (int row = 0; row < height; row++) Array.Copy(rows, row * stride, flipped, (height - 1 - row) * stride, stride);
        return flipped;
    }

    private void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var pixels = ReadPixels(null, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, PngEncoder.Encode(pixels, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            Log.Info($"DESKTOP: screenshot written to '{full}'");
        }
        catch (IOException e) { Log.Error($"DESKTOP: screenshot could not be written to '{full}': {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"DESKTOP: screenshot could not be written to '{full}': {e.Message}"); }
    }

    public void Dispose() => player.Dispose();
}
