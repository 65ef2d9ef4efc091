using Engine.Assets;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.Timing;
using Engine.UI;

namespace Engine.Video;

public enum VideoRenderMode { CameraFarPlane, CameraNearPlane, RawImage }

/// <summary>
/// Plays a <see cref="VideoClip"/> (or the folder of frames that <see cref="url"/> names) onto a camera's
/// viewport or into a raw image. It advances with game time, so it plays the same in the headless host.
/// Main thread.
/// </summary>
public sealed class VideoPlayer : Behaviour, ICameraPlane
{
    public VideoClip? clip;
    /// <summary>A folder of frames: relative to the packaged data folder, or an absolute path or file:// URL.</summary>
    public string url = "";
    public bool playOnAwake = true;
    public bool isLooping;
    public float playbackSpeed = 1f;
    public VideoRenderMode renderMode = VideoRenderMode.CameraFarPlane;
    public Camera? targetCamera;
    public RawImage? targetRawImage;
    public float targetCameraAlpha = 1f;

    private Camera? drawingOn;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    [NotSerialized]
    public double time { get; set; }

    /// <summary>Index of the frame shown, or -1 without a clip.</summary>
    public long frame => clip is null ? -1 : Math.Min((long)(time * clip.frameRate), clip.frameCount - 1);

    /// <summary>The frame shown now, or null.</summary>
    public VideoFrame? currentFrame => clip is null ? null : clip.Frames[(int)frame];

    /// <summary>Raised when playing starts.</summary>
    public event Action<VideoPlayer>? started;

    /// <summary>Raised when the clip reaches its end (each time round when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"VIDEO: '{name}' cannot play while its node is inactive or the player disabled");
            return;
        }
        if (isPaused)
        {
            isPaused = false;
            return;
        }
        if (isPlaying || !EnsureClip()) return;
        time = 0;
        isPlaying = true;
        Show();
        started?.Invoke(this);
    }

    public void Pause()
    {
        if (isPlaying) isPaused = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0;
        Hide();
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!isPlaying || isPaused || clip is null) return;
        time += Time.deltaTime * playbackSpeed;
        if (time >= clip.length)
        {
            if (isLooping) time %= clip.length;
            else
            {
                time = clip.length;
                isPlaying = false;
            }
            loopPointReached?.Invoke(this);
            if (!isPlaying) Hide();
        }
        if (isPlaying) Show();
    }

    private bool EnsureClip()
    {
        if (clip is not null) return true;
        if (string.IsNullOrEmpty(url))
        {
            Log.Error($"VIDEO: '{name}' has neither a clip nor a url");
            return false;
        }
        if (ResolveFolder(url) is not { } folder)
        {
            Log.Error($"VIDEO: '{name}': url '{url}' does not stay inside the packaged data folder; refused");
            return false;
        }
        try { clip = VideoClip.LoadFolder(folder); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"VIDEO: '{name}' could not load '{url}': {e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>The folder a url names; null for a relative path that climbs out of the packaged data.</summary>
    internal static string? ResolveFolder(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return new Uri(url).LocalPath;
        if (Path.IsPathRooted(url)) return url;
        var root = Path.GetFullPath(Application.streamingAssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, url));
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private void Show()
    {
        if (renderMode == VideoRenderMode.RawImage)
        {
            if (targetRawImage is not null && currentFrame is { } f)
            {
                targetRawImage.texture = f.Texture;
                targetRawImage.uvRect = f.UV;
            }
            return;
        }
        if (drawingOn == targetCamera) return;
        Hide();
        if (targetCamera is null) return;
        drawingOn = targetCamera;
        drawingOn.Planes.Add(this);
    }

    private void Hide()
    {
        drawingOn?.Planes.Remove(this);
        drawingOn = null;
    }

    bool ICameraPlane.InFront => renderMode == VideoRenderMode.CameraNearPlane;

    /// <summary>Draws the frame fitted inside the viewport, keeping its aspect.</summary>
    void ICameraPlane.Draw(DrawList list, Rect viewport)
    {
        if (currentFrame is not { } f || clip is null) return;
        float aspect = (float)clip.width / Math.Max(1, clip.height);
        float w = viewport.width, h = viewport.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var area = new Rect(viewport.center.X - w / 2, viewport.center.Y - h / 2, w, h);
        list.AddQuad(f.Texture, Quad.FromRect(area), Quad.FromRect(f.UV), new Color(1, 1, 1, targetCameraAlpha));
    }
}
