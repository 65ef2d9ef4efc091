using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Builds a node tree under a root held inactive, then gives the root its own flag, so that creation and enable
/// hooks run once the whole tree, its components and their fields are in place. Main thread.
/// </summary>
internal static class DeferredActivation
{
    public static Node Build(string name, Node? parent, bool active, Action<Node> fill)
    {
        var root = new Node(name, parent);
        root.SetActive(false);
        try { fill(root); }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
        root.SetActive(active);
        return root;
    }
}
