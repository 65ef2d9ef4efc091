using System.Numerics;
using Engine.Collections;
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
    /// <summary>The viewport, normalised to the screen (or to the target texture).</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>
    /// When set, what the camera draws goes first into a texture of its target's size, which is then copied into
    /// its viewport through this material (the frame is the material's <c>texture0</c>): a screen effect.
    /// </summary>
    public Assets.Material? postProcess;

    private RenderTexture? postProcessFrame;

    /// <summary>The texture a post-processed camera draws into first, made again when the target's size changes.</summary>
    internal RenderTexture PostProcessFrame(int width, int height)
    {
        if (postProcessFrame is { IsDestroyed: false } f && f.width == width && f.height == height) return f;
        if (postProcessFrame is { } old) DestroyImmediate(old);
        return postProcessFrame = new RenderTexture(width, height) { name = $"{node.name} frame" };
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => allCameras.FirstOrDefault(c => c.node.tag == "MainCamera");

    /// <summary>The enabled cameras in drawing order (by depth, then by when they were enabled).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var cameras = new List<Camera>();
            Registry.Order(cameras);
            return cameras.ToArray();
        }
    }

    /// <summary>Puts the enabled cameras into <paramref name="cameras"/> (emptied first) in drawing order, for what draws every frame.</summary>
    internal static void PutInDrawingOrder(List<Camera> cameras) => Registry.Order(cameras);

    /// <summary>Size in pixels of what the camera draws into: its target texture, or the screen.</summary>
    public (int width, int height) TargetSize => targetTexture is { IsDestroyed: false } t ? (t.width, t.height) : (Screen.width, Screen.height);

    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }
    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>Whether the camera draws nodes of <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>Height of the view in world units at <paramref name="distance"/> in front of the camera.</summary>
    public float ViewHeightAt(float distance) =>
        orthographic ? 2f * orthographicSize : 2f * distance * MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is its distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ScreenProjection.Apply(world);

    /// <summary>World space to the camera's view space (x right, y up, z forward).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-node.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(node.rotation));

    /// <summary>View space to GL clip space (row vectors), depth from the near to the far clip plane.</summary>
    public Matrix4x4 ClipProjection
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float hh = orthographicSize == 0f ? float.Epsilon : orthographicSize;
                return new Matrix4x4(1f / (hh * aspect), 0, 0, 0, 0, 1f / hh, 0, 0, 0, 0, 2f / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(cot / aspect, 0, 0, 0, 0, cot, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World to target pixels and view depth, as the draw list places what this camera draws.</summary>
    public ScreenProjection ScreenProjection
    {
        get
        {
            var px = pixelRect;
            float halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathF.PI / 360f);
            if (halfHeight == 0f) halfHeight = float.Epsilon;
            float sx = px.width / (2f * halfHeight * aspect), sy = px.height / (2f * halfHeight);
            float cx = px.x + px.width / 2f, cy = px.y + px.height / 2f;
            // Row vectors: perspective keeps the depth in w for the division, orthographic adds the centre as is.
            var view = orthographic
                ? new Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, 0, 0, 1, 0, cx, cy, 0, 1)
                : new Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, cx, cy, 1, 1, 0, 0, 0, 0);
            return new ScreenProjection(worldToCameraMatrix * view, !orthographic);
        }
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

    protected override void OnDestroy()
    {
        if (postProcessFrame is { } frame) DestroyImmediate(frame);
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

    // A stable sort keeps cameras of equal depth in the order they were enabled. Depths may change between
    // calls, so the order is made anew each time, into the caller's list.
    public void Order(List<Camera> ordered)
    {
        ordered.Clear();
        ordered.AddRange(cameras);
        StableSort.ByKey(ordered, static c => c.depth);
    }
}
