namespace Engine.Scene;

/// <summary>
/// A scene node: name, own active flag, parent, ordered children, local transform and components.
/// Main thread only. New nodes start active at the scene root (or under the given parent).
/// </summary>
public sealed partial class Node : EngineObject
{
    private bool activeSelfFlag = true;

    public Node(string name = "New Node", Node? parent = null)
    {
        if (parent is not null) CheckDepth(name, parent, 0);
        this.name = name;
        var scene = Hosting.GameLoop.Current.Scene;
        Scene = scene;
        if (parent is null) scene.AddRoot(this);
        else
        {
            this.parent = parent;
            parent.children.Add(this);
        }
        activeInHierarchy = ComputeActive();
    }

    internal SceneGraph Scene { get; }

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    /// <summary>Kept when scene index 0 is loaded again (only meaningful on root nodes).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActive();
    }

    private bool ComputeActive() => activeSelfFlag && !IsDestroyed && (parent?.activeInHierarchy ?? true);

    /// <summary>Recomputes the effective flag of this subtree and runs awake/enable/disable where it changed.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            foreach (var c in components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (now) c.RunAwake();
                if (c is Behaviour b) b.SyncEnabled();
            }
        }
        foreach (var child in children.ToArray()) child.RefreshActive();
    }

    internal void RefreshBehaviour(Behaviour b) => b.SyncEnabled();

    /// <summary>Marks a root node (or the root of this node) to survive loading scene index 0.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.parent is not null) root = root.parent;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>Calls the method of that name on every component of this node that has one (no argument or one).</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed) continue;
            MessageDispatch.Invoke(c, methodName, argument);
        }
    }

    public override string ToString() => $"Node '{name}'";
}
