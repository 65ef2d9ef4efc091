using Engine.Scene;

/// <summary>Component helpers for scripts; a missing node gives none.</summary>
public static partial class ExtraUtil
{
    private static bool automationAgentAdded;

    public static Component? AddComponent(Node? temobj, Type? comType)
    {
        if (!EngineObject.IsValid(temobj) || comType is null) return null;
        return temobj!.GetComponent(comType) ?? temobj.AddComponent(comType);
    }

    public static Component? GetComponent(Node? temobj, Type? comType) =>
        EngineObject.IsValid(temobj) && comType is not null ? temobj!.GetComponent(comType) : null;

    /// <summary>The component of type T; added when missing and <paramref name="canadd"/> is true.</summary>
    internal static T? GetOrAdd<T>(Node? temobj, bool canadd) where T : Component
    {
        if (!EngineObject.IsValid(temobj)) return null;
        var existing = temobj!.GetComponent<T>();
        if (existing is not null || !canadd) return existing;
        return temobj.AddComponent<T>();
    }

    public static Engine.Audio.AudioSource? GetAudioSource(Node? temobj, bool canadd) => GetOrAdd<Engine.Audio.AudioSource>(temobj, canadd);

    /// <summary>Once per process: a persistent node carrying the UI automation agent.</summary>
    public static void AddAutomationAgent()
    {
        if (automationAgentAdded) return;
        automationAgentAdded = true;
        var node = new Node("AutomationAgent");
        Node.DontDestroyOnLoad(node);
        node.AddComponent<AutomationAgent>();
    }

    public static Node? HierarchyFind(string path) => Node.FindInScene(path);
}
