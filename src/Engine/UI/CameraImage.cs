using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Shows what a camera sees in the raw image on its node: keeps a render texture the size of the image's
/// rectangle in pixels (times <see cref="resolutionScale"/>), renders <see cref="source"/> into it and gives it
/// to the image; a 3D character on show in a screen, for example. Main thread.
/// </summary>
public sealed class CameraImage : Behaviour
{
    public Camera? source;
    public float resolutionScale = 1f;

    private RenderTexture? target;

    protected override void LateUpdate()
    {
        if (source is null || source.IsDestroyed || node.GetComponent<RawImage>() is not { } image) return;
        var size = image.rectTransform.rect.size * (image.canvas?.scaleFactor ?? 1f) * Math.Clamp(float.IsFinite(resolutionScale) ? resolutionScale : 1f, 0.1f, 4f);
        int w = Math.Clamp((int)MathF.Round(size.X), 1, 4096), h = Math.Clamp((int)MathF.Round(size.Y), 1, 4096);
        if (target is null || target.width != w || target.height != h)
        {
            var old = target;
            target = new RenderTexture(w, h) { name = $"{node.name} camera image" };
            if (old is not null) EngineObject.Destroy(old);
        }
        if (!ReferenceEquals(source.targetTexture, target)) source.targetTexture = target;
        if (!ReferenceEquals(image.texture, target)) image.texture = target;
    }

    protected override void OnDestroy()
    {
        if (source is { IsDestroyed: false } && ReferenceEquals(source.targetTexture, target)) source.targetTexture = null;
        if (target is not null) EngineObject.Destroy(target);
    }
}
