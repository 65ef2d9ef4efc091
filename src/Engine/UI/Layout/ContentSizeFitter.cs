namespace Engine.UI.Layout;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its own rectangle to what its content needs (its layout group, text or picture), per axis, in the
/// layout pass before drawing. Main thread.
/// </summary>
public sealed class ContentSizeFitter : Scene.Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rect = UIRect.EnsureOn(node);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        float now = axis == 0 ? rect.rect.width : rect.rect.height;
        if (MathF.Abs(now - size) > 0.001f) rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
