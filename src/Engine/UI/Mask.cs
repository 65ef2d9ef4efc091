using System.Numerics;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// Clips everything below its node to the shape of the graphic on the same node (any mesh: an ellipse, a
/// picture's triangles), through the stencil buffer; masks nest to any depth. The graphic itself is drawn only
/// when <see cref="showMaskGraphic"/> is set. While enabled, what lies below takes pointer hits only inside the
/// graphic's rectangle; disabled, it neither clips nor filters. Main thread.
/// </summary>
public sealed class Mask : Scene.Behaviour, ICanvasRaycastFilter
{
    public bool showMaskGraphic = true;

    /// <summary>The graphic whose shape clips: the first enabled one on the node.</summary>
    public Graphic? graphic => node.GetComponent<Graphic>() is { isActiveAndEnabled: true } g ? g : null;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        graphic is not { } g || RectUtility.RectangleContainsScreenPoint(g.rectTransform, screenPoint, eventCamera);
}

/// <summary>
/// Clips everything below its node to its rectangle on the screen, with the scissor test (no stencil);
/// nested clip rectangles intersect. What lies below takes pointer hits only inside the rectangle. Main thread.
/// </summary>
public sealed class RectMask : Scene.Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        node.GetComponent<UIRect>() is not { } r || RectUtility.RectangleContainsScreenPoint(r, screenPoint, eventCamera);
}
