using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen (or its camera's viewport) and is sized in
/// design units by its <see cref="CanvasScaler"/>; overlay canvases draw over every camera, camera canvases are
/// placed <see cref="planeDistance"/> in front of <see cref="worldCamera"/> and drawn by it; a world-space canvas
/// keeps its own rectangle and is drawn by every camera that sees its layer. Its graphics draw in hierarchy order.
/// Main thread.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    /// <summary>Order among canvases drawn in the same pass: higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels; set by the layout pass from the canvas scaler.</summary>
    [NotSerialized]
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas => node.Parent?.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var n = node.Parent; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) top = c;
            return top;
        }
    }

    /// <summary>The camera that draws this canvas: its world camera in camera mode, null for overlays.</summary>
    internal Camera? DrawingCamera => renderMode switch
    {
        RenderMode.ScreenSpaceCamera when worldCamera is { isActiveAndEnabled: true } => worldCamera,
        _ => null,
    };

    internal bool IsOverlay => renderMode == RenderMode.ScreenSpaceOverlay
        || (renderMode == RenderMode.ScreenSpaceCamera && !IsValid(worldCamera));

    internal override void OnAttached() => UIRect.EnsureOn(node);

    protected override void OnEnable() => UIRuntime.Current.Canvases.Add(this);
    protected override void OnDisable() => UIRuntime.Current.Canvases.Remove(this);

    /// <summary>Runs the layout pass now instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => UIRuntime.Current.Layout();
}
