using Engine.Scene;
using Engine.UI;

/// <summary>
/// Inside a UI root with <see cref="ScreenAdaptation"/>: undoes its panel's inset for this node, so that it still
/// covers the full width (backgrounds, full-screen masks). Main thread.
/// </summary>
public sealed class IgnoreAdaptation : Behaviour
{
    protected override void Start() => ResetCanvas();

    /// <summary>Gives the node the shared child offsets, when it has a rectangle and sits in an adapting root.</summary>
    public void ResetCanvas()
    {
        if (node.GetComponentInParent<ScreenAdaptation>() is null || GetComponent<UIRect>() is not { } rect) return;
        rect.offsetMin = ScreenAdaptation.childOffsetMin;
        rect.offsetMax = ScreenAdaptation.childOffsetMax;
    }
}
