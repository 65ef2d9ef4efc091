/*
 * Builds the root node on the first add, keeps it across scene loads and holds at most one
 * component per type added here; deleting and querying never create the root.
 */
using Engine.Scene;

/// <summary>The registry of managers: every manager is a component of the one persistent root "Kernel".</summary>
public static class ManagerCenter
{
    public static Node? m_KernelObj { get; private set; }

    public static T AddManager<T>() where T : Component
    {
        if (!EngineObject.IsValid(m_KernelObj))
        {
            // Managers on a root that is no longer valid are not carried over.
            m_KernelObj = new Node("Kernel");
            Node.DontDestroyOnLoad(m_KernelObj);
        }
        return m_KernelObj!.GetComponent<T>() ?? m_KernelObj.AddComponent<T>();
    }

    public static void DeleteManager<T>() where T : Component
    {
        if (!EngineObject.IsValid(m_KernelObj)) return;
        var c = m_KernelObj!.GetComponent<T>();
        if (c is not null) EngineObject.Destroy(c);
    }

    public static bool IsManagerAdded<T>() where T : Component =>
        EngineObject.IsValid(m_KernelObj) && m_KernelObj!.GetComponent<T>() is not null;
}
