using Engine.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// The automatic layout of a tree: widths first, then heights (a text's height depends on its width); on each
/// node top-down, its fitter sizes it and then its group places its children. Main thread.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Runs the layout of the rectangle's subtree now, then moves every rectangle to its anchors.</summary>
    public static void ForceRebuildLayoutImmediate(UIRect rect)
    {
        Run(rect.node);
        CanvasLayout.Arrange(rect.node);
    }

    internal static void Run(Node root)
    {
        Axis(root, 0);
        Axis(root, 1);
    }

    private static void Axis(Node node, int axis)
    {
        if (!node.activeInHierarchy) return;
        // Indexed: this walks every node of every canvas each frame, and a foreach over the lists' interface boxes.
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { isActiveAndEnabled: true } fitter) fitter.Fit(axis);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { isActiveAndEnabled: true } group) group.SetChildren(axis);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Axis(children[i], axis);
    }
}
