using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 1280 × 720 screen and helpers to build UI on it.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int width = 1280, int height = 720)
    {
        Screen.width = width;
        Screen.height = height;
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    /// <summary>An overlay canvas scaled from 1280 × 720.</summary>
    public Canvas OverlayCanvas(string name = "canvas", float match = 0f)
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>A child with a rectangle of the given size at the given anchored position.</summary>
    public static T Add<T>(Node parent, string name, Vector2 size, Vector2 position = default) where T : Component
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<UIRect>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return node.AddComponent<T>();
    }

    /// <summary>Stretches a node's rectangle over its parent's.</summary>
    public static UIRect Stretch(Node node)
    {
        var r = node.GetComponent<UIRect>() ?? node.AddComponent<UIRect>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        r.anchoredPosition = Vector2.Zero;
        return r;
    }

    /// <summary>Lays out and builds the frame's draw list.</summary>
    public DrawList Draw()
    {
        Canvas.ForceUpdateCanvases();
        return FrameBuilder.Build(Host.Loop);
    }

    /// <summary>The quads drawn, one for each four vertices of what was submitted, in drawing order.</summary>
    public IReadOnlyList<DrawnQuad> Quads() => QuadsOf(Draw());

    public static List<DrawnQuad> QuadsOf(DrawList list)
    {
        var quads = new List<DrawnQuad>();
        var v = list.Vertices.ToArray();
        foreach (var item in list.Items)
        {
            for (int i = item.VertexStart; i + 3 < item.VertexStart + item.VertexCount; i += 4)
            {
                Vector2 P(int k) => new(v[i + k].position.X, v[i + k].position.Y);
                quads.Add(new DrawnQuad(item.State.Texture, new Quad(P(0), P(1), P(2), P(3)),
                    new Quad(v[i].uv0, v[i + 1].uv0, v[i + 2].uv0, v[i + 3].uv0), v[i].color));
            }
        }
        return quads;
    }

    public static Rect Bounds(Quad q)
    {
        float x0 = MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)), x1 = MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X));
        float y0 = MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)), y1 = MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y));
        return new Rect(MathF.Round(x0, 2), MathF.Round(y0, 2), MathF.Round(x1 - x0, 2), MathF.Round(y1 - y0, 2));
    }

    /// <summary>The kinds of the draw list's steps after its first target switch, and the clears that fill colour.</summary>
    public static List<DrawStepKind> Kinds(DrawList list) => list.Steps.Skip(1).Select(s => s.Kind).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Screen.width = 1280;
        Screen.height = 720;
    }
}

/// <summary>Four vertices of the draw list read back as a quad.</summary>
internal readonly record struct DrawnQuad(Assets.Texture? Texture, Quad Corners, Quad UV, Color Color);
