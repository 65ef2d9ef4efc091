/*
 * Stores the values that steer the animator's transitions. Setters and getters by name hash the
 * name and then share the path of those by id, ending in Set or Get. A set value has no effect by
 * itself: the next Step reads it when Ready asks Holds about each condition, and Take calls
 * Consume once a transition is chosen.
 */
using Engine.Assets;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// A class rather than a struct, so that writing the value of a looked-up parameter changes the
    /// stored one.
    /// </summary>
    private sealed class Parameter(string name, AnimatorParameterType type, float value)
    {
        public string name = name;
        public AnimatorParameterType type = type;
        /// <summary>
        /// Every kind shares this float: bools and triggers are 0 or 1, and integers are exact only
        /// up to 16,777,216 in size.
        /// </summary>
        public float value = value;
    }

    public void SetFloat(string name, float value) => Set(StringToHash(name), value, AnimatorParameterType.Float);
    public void SetFloat(int id, float value) => Set(id, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, AnimatorParameterType.Int);
    public void SetInteger(int id, int value) => Set(id, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Set(StringToHash(name), 1f, AnimatorParameterType.Trigger);
    public void SetTrigger(int id) => Set(id, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, AnimatorParameterType.Trigger);
    public void ResetTrigger(int id) => Set(id, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int id) => Get(id);
    /// <summary>
    /// The kind is not checked; a float parameter of 2.7 reads as 2, and -2.7 as -2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id);
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => parameters.TryGetValue(StringToHash(name), out var p) && p.type == AnimatorParameterType.Trigger && p.value != 0f;

    private float Get(int id) => parameters.TryGetValue(id, out var p) ? p.value : 0f;

    /// <summary>Sets a parameter of the given kind; an unknown id or a parameter of another kind is left alone.</summary>
    private void Set(int id, float value, AnimatorParameterType kind)
    {
        // NaN and infinities are dropped and the old value stays, so conditions compare finite
        // numbers.
        if (!parameters.TryGetValue(id, out var p) || !float.IsFinite(value)) return;
        // Int and Float accept each other's setters, while Bool and Trigger need their own:
        // SetBool on a trigger does nothing.
        bool fits = p.type == kind || (kind is AnimatorParameterType.Int or AnimatorParameterType.Float && p.type is AnimatorParameterType.Int or AnimatorParameterType.Float);
        if (!fits) return;
        // SetFloat with 2.7 on an Int parameter stores 2.
        p.value = p.type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private bool Holds(AnimatorCondition c)
    {
        // An unknown parameter fails the condition in every mode, IfNot included, so its
        // transition cannot fire.
        if (!parameters.TryGetValue(StringToHash(c.parameter), out var p)) return false;
        return c.mode switch
        {
            AnimatorConditionMode.If => p.value != 0f,
            AnimatorConditionMode.IfNot => p.value == 0f,
            AnimatorConditionMode.Greater => p.value > c.threshold,
            AnimatorConditionMode.Less => p.value < c.threshold,
            AnimatorConditionMode.Equals => p.value == c.threshold,
            AnimatorConditionMode.NotEqual => p.value != c.threshold,
            _ => false,
        };
    }

    /// <summary>A transition that fires uses up the triggers it tested.</summary>
    private void Consume(AnimatorTransition t)
    {
        // Triggers the transition did not test stay set. Layers step in order, so a trigger used
        // up by one layer is already clear when a later layer chooses in the same step.
        foreach (var c in t.conditions)
            if (parameters.TryGetValue(StringToHash(c.parameter), out var p) && p.type == AnimatorParameterType.Trigger) p.value = 0f;
    }
}
