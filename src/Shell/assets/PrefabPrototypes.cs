using Engine.Scene;
using Engine.Templates;

/// <summary>
/// One live, inactive node tree per loaded template, kept under a hidden persistent root. It is the shared
/// template the scripts get without a parent, and what copies are made from, so a change to it shows in later
/// copies. Dropped once its template asset is destroyed (its bundle closed with its assets). Main thread.
/// </summary>
internal static class PrefabPrototypes
{
    private static readonly Dictionary<NodeTemplate, Node> prototypes = new(ReferenceEqualityComparer.Instance);
    private static Node? holder;

    public static Node Of(NodeTemplate template)
    {
        DropStale();
        if (prototypes.TryGetValue(template, out var prototype) && EngineObject.IsValid(prototype)) return prototype;
        if (!EngineObject.IsValid(holder))
        {
            holder = new Node("[prefabs]");
            holder.SetActive(false);
            Node.DontDestroyOnLoad(holder);
        }
        prototype = template.Instantiate(holder);
        prototypes[template] = prototype;
        return prototype;
    }

    private static void DropStale()
    {
        foreach (var (template, prototype) in prototypes.ToArray())
        {
            if (!template.IsDestroyed && EngineObject.IsValid(prototype)) continue;
            EngineObject.Destroy(prototype);
            prototypes.Remove(template);
        }
    }
}
