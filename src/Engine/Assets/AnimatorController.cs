namespace Engine.Assets;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A clip an animator can play: its name, length in seconds and whether it loops.</summary>
public sealed record AnimatorClip(string name, float length, bool isLooping);

/// <summary>A state of a layer: the clip it plays (none for an empty state) and its speed.</summary>
public sealed record AnimatorState(string name, AnimatorClip? clip, float speed);

public sealed record AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, AnimatorState? defaultState);

public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue);

/// <summary>
/// What an animator plays: its clips in controller order, its layers of states and its parameters.
/// Not sealed: a controller that overrides another's clips is a kind of controller.
/// </summary>
public class AnimatorController : Asset
{
    public AnimatorController(string name, IReadOnlyList<AnimatorClip> clips, IReadOnlyList<AnimatorLayer> layers, IReadOnlyList<AnimatorParameter> parameters)
    {
        this.name = name;
        animationClips = clips;
        this.layers = layers;
        this.parameters = parameters;
    }

    public IReadOnlyList<AnimatorClip> animationClips { get; }
    public IReadOnlyList<AnimatorLayer> layers { get; }
    public IReadOnlyList<AnimatorParameter> parameters { get; }

    /// <summary>The first state of that name, searching the layers in order; its layer index, or -1.</summary>
    public AnimatorState? FindState(string stateName, out int layerIndex)
    {
        for (layerIndex = 0; layerIndex < layers.Count; layerIndex++)
            foreach (var s in layers[layerIndex].states)
                if (s.name == stateName) return s;
        layerIndex = -1;
        return null;
    }
}
