using Engine.Scene;

namespace Engine.Rendering.Models;

/// <summary>
/// Places a model in a node tree: the model's nodes are built under this node when it is first enabled, so a
/// template can show a model and an animator beside this component can play the model's clips. Main thread.
/// </summary>
public sealed class ModelInstance : Behaviour
{
    private ModelAsset? modelValue;

    /// <summary>The model shown; set while enabled, it is built at once.</summary>
    public ModelAsset? model
    {
        get => modelValue;
        set
        {
            modelValue = value;
            if (isActiveAndEnabled) Build();
        }
    }

    /// <summary>The model's nodes have been built.</summary>
    public bool isBuilt { get; private set; }

    protected override void OnEnable() => Build();

    private void Build()
    {
        if (isBuilt || modelValue is null || modelValue.IsDestroyed) return;
        modelValue.InstantiateInto(node);
        // The model's nodes are drawn on this node's layer, so that one camera's culling mask picks the whole model.
        foreach (var n in node.SelfAndDescendants()) n.layer = node.layer;
        isBuilt = true;
    }
}
