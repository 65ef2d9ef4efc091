/*
 * Gives the component tests a headless host with one canvas, and helpers to fill it and read back
 * meshes. A test adds components, calls Rebuild or steps the host, and then inspects the mesh or
 * stream. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.UiComponents;

/// <summary>A headless host with an unscaled overlay canvas (canvas units are screen pixels) and small pictures.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(frameDelta);
        var root = new Node("canvas");
        Canvas = root.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// The rectangle is added and sized before the component, so the component finds it in place.
    /// Without a parent the node goes directly under the canvas.
    /// </summary>
    public T Add<T>(string name, Vector2 size, Node? parent = null) where T : Component
    {
        var node = new Node(name, parent ?? Canvas.node);
        node.AddComponent<UIRect>().sizeDelta = size;
        return node.AddComponent<T>();
    }

    /// <summary>Lays out and rebuilds every dirty mesh, as the frame's rebuild stage does.</summary>
    public void Rebuild()
    {
        Canvas.ForceUpdateCanvases();
        // The returned draw list is dropped; the call is made for the mesh rebuilding it does.
        Engine.Rendering.FrameBuilder.Build(Host.Loop);
    }

    public static Sprite Picture(int width, int height, Func<int, int, byte>? alpha = null, string name = "frame")
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Pixels lie row by row, four bytes each, so in a 4 by 1 picture pixel (3, 0)
                // starts at byte 12. All are white, and opaque unless the callback gives another
                // alpha.
                int i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = alpha?.Invoke(x, y) ?? 255;
            }
        return Sprite.Create(new Texture(width, height, px) { name = name });
    }

    /// <summary>
    /// Returns a new list on each call with six vertices per quad, whereas the mesh itself holds
    /// four.
    /// </summary>
    public static List<UIVertex> Stream(Graphic g)
    {
        var list = new List<UIVertex>();
        g.Mesh.GetUIVertexStream(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
