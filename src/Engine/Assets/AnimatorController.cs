namespace Engine.Assets;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A clip an animator can play: its name, length in seconds and whether it loops; <see cref="motion"/>
/// holds its curves and events when it has any.</summary>
public sealed record AnimatorClip(string name, float length, bool isLooping)
{
    public Animation.AnimationClip? motion { get; init; }
}

/// <summary>A state of a layer: the clip it plays (none for an empty state) and its speed.</summary>
public sealed record AnimatorState(string name, AnimatorClip? clip, float speed);

public sealed record AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, AnimatorState? defaultState)
{
    /// <summary>How much the layer counts over the layers below it (the first layer always counts fully).</summary>
    public float defaultWeight { get; init; } = 1f;
    public IReadOnlyList<AnimatorTransition> transitions { get; init; } = [];
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: a trigger or bool (if, if-not) or a number against a threshold.</summary>
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);

/// <summary>
/// A move from a state (none: from any state) to another when every condition holds and, with an exit time,
/// once the state's normalised time passes it; it cross-fades over <c>duration</c> (seconds when
/// <c>fixedDuration</c>, else a fraction of the source state's length).
/// </summary>
public sealed record AnimatorTransition(string? from, string to, IReadOnlyList<AnimatorCondition> conditions,
    bool hasExitTime, float exitTime, float duration, bool fixedDuration = true);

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
