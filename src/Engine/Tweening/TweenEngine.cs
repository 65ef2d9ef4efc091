using Engine.Hosting;
using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one game loop: advances every playing tween that is not nested in a sequence in step 8 of
/// the frame and drops the killed ones. Main thread.
/// </summary>
internal sealed class TweenEngine
{
    private readonly List<Tween> tweens = new();

    private TweenEngine(GameLoop loop) =>
        loop.TweenStage += () => Update(loop.Clock.deltaTime, loop.Clock.unscaledDeltaTime);

    public static TweenEngine Current => LoopLocal<TweenEngine>.Of(GameLoop.Current, l => new TweenEngine(l));

    /// <summary>The tweens alive and not nested (one killed since the last frame no longer counts).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.isActive && !t.isNested) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    private void Update(float delta, float unscaledDelta)
    {
        // One pass that also drops the dead; tweens made by callbacks during it start in the next frame.
        int n = tweens.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.isActive && !t.isNested) Advance(t, t.isIndependentUpdate ? unscaledDelta : delta);
            if (!t.isActive || t.isNested) continue;
            // Stores only once something died: a reference store costs a write barrier.
            if (kept != i) tweens[kept] = t;
            kept++;
        }
        if (kept == n) return;
        for (int i = n; i < tweens.Count; i++) tweens[kept++] = tweens[i];
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private static void Advance(Tween t, float delta)
    {
        try
        {
            t.Update(delta);
        }
        catch (Exception e)
        {
            // One tween that cannot go on (a target in a state it cannot reach) must not end the frame or the other tweens.
            Log.Exception(e, $"TWEEN: '{t.id ?? t.target}' failed and is killed");
            t.Kill();
        }
    }

    /// <summary>The tweens still alive and not nested whose target (or id) is <paramref name="key"/>.</summary>
    public void Matching(object key, List<Tween> into)
    {
        foreach (var t in tweens)
            if (t.isActive && !t.isNested && (Equals(t.target, key) || Equals(t.id, key))) into.Add(t);
    }

    public void All(List<Tween> into)
    {
        foreach (var t in tweens)
            if (t.isActive && !t.isNested) into.Add(t);
    }
}
