using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scene;

namespace Engine.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the scene: orthographic or perspective, looking along its node's forward axis (+z) with +y up.
/// Cameras draw in order of <see cref="depth"/>; each clears its viewport as its clear flags say and draws the
/// canvases given to it whose layer is in its culling mask. Screen points are in pixels, origin bottom-left.
/// Main thread.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    /// <summary>Bit i set: nodes of layer i are drawn.</summary>
    public int cullingMask = -1;
    /// <summary>The viewport, normalised to the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => allCameras.FirstOrDefault(c => c.node.tag == "MainCamera");

    /// <summary>The enabled cameras in drawing order (by depth, then by when they were enabled).</summary>
    public static Camera[] allCameras => Registry.Ordered();

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>Whether the camera draws nodes of <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>Height of the view in world units at <paramref name="distance"/> in front of the camera.</summary>
    public float ViewHeightAt(float distance) =>
        orthographic ? 2f * orthographicSize : 2f * distance * MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is its distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world - node.position, Quaternion.Inverse(node.rotation));
        float halfHeight = ViewHeightAt(p.Z) / 2f;
        var ndc = halfHeight == 0 ? Vector2.Zero : new Vector2(p.X / (halfHeight * aspect), p.Y / halfHeight);
        var px = pixelRect;
        return new Vector3(px.x + (ndc.X + 1f) / 2f * px.width, px.y + (ndc.Y + 1f) / 2f * px.height, p.Z);
    }

    /// <summary>The world point at screen pixels (x, y) and distance z along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = pixelRect;
        float halfHeight = ViewHeightAt(screen.Z) / 2f;
        var ndc = new Vector2((screen.X - px.x) / px.width * 2f - 1f, (screen.Y - px.y) / px.height * 2f - 1f);
        var local = new Vector3(ndc.X * halfHeight * aspect, ndc.Y * halfHeight, screen.Z);
        return node.position + Vector3.Transform(local, node.rotation);
    }

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    private static CameraRegistry Registry => LoopLocal<CameraRegistry>.Of(GameLoop.Current, _ => new CameraRegistry());

    /// <summary>What a camera draws besides canvases: a far plane under them and a near plane over them (videos).</summary>
    internal List<ICameraPlane> Planes { get; } = new();
}

/// <summary>Something drawn across a camera's whole viewport, behind or in front of its canvases.</summary>
internal interface ICameraPlane
{
    bool InFront { get; }
    void Draw(DrawList list, Rect viewport);
}

internal sealed class CameraRegistry
{
    private readonly List<Camera> cameras = new();

    public void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    public void Remove(Camera c) => cameras.Remove(c);

    // A stable sort keeps cameras of equal depth in the order they were enabled.
    public Camera[] Ordered() => cameras.OrderBy(c => c.depth).ToArray();
}
