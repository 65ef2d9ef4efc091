using Engine.Assets;

namespace Engine.Animation;

/// <summary>What a clip does past its end: stop at the end, start again, play back and forth.</summary>
public enum ClipWrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>Where a curve writes: the node at <c>path</c> below the animated node ("" for itself), the
/// component named <c>component</c> ("Node" for the node's own transform and active flag) and its property,
/// dotted down to a number (<c>localPosition.x</c>, <c>color.a</c>, <c>alpha</c>).</summary>
public readonly record struct CurveTarget(string path, string component, string property);

public sealed record FloatCurve(CurveTarget target, AnimationCurve curve);

/// <summary>A curve of objects (sprite swaps): each key's object holds from its time to the next key.</summary>
public sealed record ObjectCurve(CurveTarget target, IReadOnlyList<(float time, object? value)> keys)
{
    public object? Evaluate(float time)
    {
        object? v = keys.Count > 0 ? keys[0].value : null;
        foreach (var (t, value) in keys)
        {
            if (t > time) break;
            v = value;
        }
        return v;
    }
}

/// <summary>A method called on the animated node's components (by name, as a message) when play passes <c>time</c>.</summary>
public sealed record ClipEvent(float time, string function, object? argument);

/// <summary>Keyed curves of node and component properties, and events at times. Immutable once made.</summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, float length, ClipWrapMode wrapMode, IReadOnlyList<FloatCurve> curves,
        IReadOnlyList<ObjectCurve>? objectCurves = null, IReadOnlyList<ClipEvent>? events = null)
    {
        this.name = name;
        this.wrapMode = wrapMode;
        floatCurves = curves;
        this.objectCurves = objectCurves ?? [];
        this.events = (events ?? []).OrderBy(e => e.time).ToArray();
        float longest = curves.Select(c => c.curve.length).DefaultIfEmpty(0f).Max();
        this.length = float.IsFinite(length) && length > 0f ? length : longest;
    }

    public float length { get; }
    public ClipWrapMode wrapMode { get; }
    public bool isLooping => wrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong;
    public IReadOnlyList<FloatCurve> floatCurves { get; }
    public IReadOnlyList<ObjectCurve> objectCurves { get; }
    public IReadOnlyList<ClipEvent> events { get; }

    /// <summary>The time inside the clip for a play time, by the clip's wrap mode (or looping as told).</summary>
    public float LocalTime(float playTime, bool loop)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(playTime, 0f, length);
        if (wrapMode == ClipWrapMode.PingPong)
        {
            float p = playTime % (2f * length);
            if (p < 0f) p += 2f * length;
            return p <= length ? p : 2f * length - p;
        }
        float l = playTime % length;
        return l < 0f ? l + length : l;
    }
}
