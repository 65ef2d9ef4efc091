using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws each frame's draw list into the raylib window, and can keep the frame as a PNG at an exact path.
/// Main (GL) thread.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache textures = new();
    private readonly DrawList list = new();

    /// <summary>When set, the next frame drawn is also written there as a PNG.</summary>
    public string? CapturePath { get; set; }

    public void Render(GameLoop loop)
    {
        FrameBuilder.Build(loop, list);
        Raylib.BeginDrawing();
        Draw(list);
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Capture(path);
        }
        Raylib.EndDrawing();
    }

    private void Draw(DrawList frame)
    {
        int height = Raylib.GetScreenHeight();
        Rlgl.DisableBackfaceCulling();
        foreach (var c in frame.Commands)
        {
            if (c.Kind == DrawKind.Clear)
            {
                var a = c.Corners.A;
                var size = c.Corners.C - a;
                Raylib.DrawRectangleRec(new Rectangle(a.X, height - a.Y - size.Y, size.X, size.Y), ToRaylib(c.Color));
                continue;
            }
            uint id = textures.IdOf(c.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id); // after Begin, which resets the texture
            var (r, g, b, al) = c.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, al);
            // Engine y runs up from the bottom, raylib's down from the top; texture rows are stored top first.
            Vertex(c.Corners.B, c.UV.B, height);
            Vertex(c.Corners.A, c.UV.A, height);
            Vertex(c.Corners.D, c.UV.D, height);
            Vertex(c.Corners.C, c.UV.C, height);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, int height)
    {
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive(); // flush what is batched before reading the pixels back
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) Log.Error($"DESKTOP: screenshot could not be written to '{full}'");
            else Log.Info($"DESKTOP: screenshot written to '{full}'");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose() => textures.Dispose();
}
