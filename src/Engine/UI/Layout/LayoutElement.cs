namespace Engine.UI.Layout;

/// <summary>
/// Overrides the sizes a layout group reads for its node: any value of 0 or more replaces what the node's own
/// content says (text, picture, group); <see cref="ignoreLayout"/> takes the node out of its parent's layout.
/// Main thread.
/// </summary>
public sealed class LayoutElement : Scene.Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;
    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;
}
