namespace Engine.Animation;

/// <summary>What a layer plays: the state's name hashes, its normalised time (0 = start, 1 = end of one
/// play, above 1 when it loops on), its length in seconds and speed.</summary>
public readonly record struct AnimatorStateInfo(string name, string layerName, float normalizedTime, float length, float speed, bool loop)
{
    public int shortNameHash => Animator.StringToHash(name);
    public int fullPathHash => Animator.StringToHash(layerName + "." + name);
    public int nameHash => fullPathHash;

    /// <summary>Whether the state is called <paramref name="stateName"/>, plain or qualified by its layer.</summary>
    public bool IsName(string stateName) => stateName == name || stateName == layerName + "." + name;
}

public enum AnimatorCullingMode { AlwaysAnimate = 0, CullUpdateTransforms = 1, CullCompletely = 2 }
