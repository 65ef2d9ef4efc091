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

    public int Count => tweens.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    private void Update(float delta, float unscaledDelta)
    {
        // Tweens made by callbacks during this pass start in the next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.isNested) continue;
            try
            {
                t.Update(t.isIndependentUpdate ? unscaledDelta : delta);
            }
            catch (Exception e)
            {
                // One tween that cannot go on (a target in a state it cannot reach) must not end the frame or the other tweens.
                Log.Exception(e, $"TWEEN: '{t.id ?? t.target}' failed and is killed");
                t.Kill();
            }
        }
        tweens.RemoveAll(t => !t.isActive || t.isNested);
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
