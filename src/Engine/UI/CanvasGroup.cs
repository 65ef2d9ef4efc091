namespace Engine.UI;

/// <summary>
/// Opacity and interaction for a subtree: alphas multiply down the tree, and any group that does not block
/// raycasts or is not interactable turns that off for everything below it. Main thread.
/// </summary>
public sealed class CanvasGroup : Scene.Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;

    /// <summary>The combined alpha, raycast and interaction of the groups from <paramref name="node"/> upwards.</summary>
    public static (float alpha, bool blocksRaycasts, bool interactable) Effective(Scene.Node node)
    {
        float a = 1f;
        bool blocks = true, interact = true;
        // Asked for every selectable every frame: the components are walked in place, nothing is collected.
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsDestroyed: false, isActiveAndEnabled: true } g) continue;
                a *= g.alpha;
                blocks &= g.blocksRaycasts;
                interact &= g.interactable;
                if (g.ignoreParentGroups) return (a, blocks, interact);
            }
        }
        return (a, blocks, interact);
    }
}
