using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// Making and controlling tweens of the current game loop: generic value tweens, sequences, and kill or
/// complete by target or id. The shortcuts for nodes and widgets are extension methods beside this class.
/// Main thread.
/// </summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(new ValueTweener<float, FloatMath>(getter, setter, end, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(new ValueTweener<Vector2, Vector2Math>(getter, setter, end, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(new ValueTweener<Vector3, Vector3Math>(getter, setter, end, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Play(new ValueTweener<Color, ColorMath>(getter, setter, end, duration));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Play(new IntTweener(getter, setter, end, duration));

    /// <summary>Types <paramref name="end"/> over the current text, character by character.</summary>
    public static Tweener<string> To(Func<string> getter, Action<string> setter, string end, float duration, bool richText = true) =>
        Play(new TextTweener(getter, setter, end, duration, richText));

    /// <summary>A new, empty sequence, playing.</summary>
    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>Hands a tween to the engine: it plays from the next frame on.</summary>
    public static T Play<T>(T tween) where T : Tween => TweenEngine.Current.Add(tween);

    /// <summary>Kills the tweens whose target or id is <paramref name="key"/>; returns how many.</summary>
    public static int Kill(object key, bool complete = false) => ForEach(key, t => t.Kill(complete));

    /// <summary>Completes the tweens whose target or id is <paramref name="key"/>; returns how many.</summary>
    public static int Complete(object key, bool withCallbacks = true) => ForEach(key, t => t.Complete(withCallbacks));

    public static int KillAll(bool complete = false)
    {
        var found = new List<Tween>();
        TweenEngine.Current.All(found);
        foreach (var t in found) t.Kill(complete);
        return found.Count;
    }

    public static bool IsTweening(object key)
    {
        var found = new List<Tween>();
        TweenEngine.Current.Matching(key, found);
        return found.Exists(t => t.isPlaying);
    }

    /// <summary>The number of tweens alive and not nested.</summary>
    public static int Count => TweenEngine.Current.Count;

    private static int ForEach(object key, Action<Tween> action)
    {
        var found = new List<Tween>();
        TweenEngine.Current.Matching(key, found);
        foreach (var t in found) action(t);
        return found.Count;
    }
}
