namespace Engine.UI;

/// <summary>
/// Clips everything below its node to the shape of the graphic on the same node (any mesh: an ellipse, a
/// picture's triangles), through the stencil buffer; masks nest to any depth. The graphic itself is drawn only
/// when <see cref="showMaskGraphic"/> is set. Main thread.
/// </summary>
public sealed class Mask : Scene.Behaviour
{
    public bool showMaskGraphic = true;

    /// <summary>The graphic whose shape clips: the first enabled one on the node.</summary>
    public Graphic? graphic => node.GetComponent<Graphic>() is { isActiveAndEnabled: true } g ? g : null;
}

/// <summary>
/// Clips everything below its node to its rectangle on the screen, with the scissor test (no stencil);
/// nested clip rectangles intersect. Main thread.
/// </summary>
public sealed class RectMask : Scene.Behaviour
{
}
