namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one time line: appended one after another, joined to the start of the last
/// one, or inserted at a time. The sequence drives them; it can be built only until it starts. Its ease (linear
/// by default) and loops apply to the whole time line. Main thread.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float start;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Item> items = new();
    private float lastStart;
    private float lastTime = -1f;
    private int lastLoop = -1;

    internal Sequence() => SetEase(Ease.Linear);

    /// <summary>Adds <paramref name="t"/> at the end of the time line.</summary>
    public Sequence Append(Tween t) => Insert(duration, t);

    /// <summary>Adds <paramref name="t"/> at the start of the last tween added.</summary>
    public Sequence Join(Tween t) => Insert(lastStart, t);

    /// <summary>Adds <paramref name="t"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanTake(t)) return this;
        Shift(t.delay + t.fullDuration);
        return Insert(0f, t);
    }

    /// <summary>Adds <paramref name="t"/> at <paramref name="at"/> seconds (its own delay comes on top).</summary>
    public Sequence Insert(float at, Tween t)
    {
        if (!CanTake(t)) return this;
        t.MarkNested(this);
        float start = ClampTime(at) + t.delay;
        items.Add(new Item { start = start, tween = t });
        lastStart = ClampTime(at);
        Extend(start + t.fullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!hasStarted) Extend(duration + ClampTime(seconds));
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!hasStarted) Shift(ClampTime(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        if (hasStarted) return this;
        float start = ClampTime(at);
        items.Add(new Item { start = start, callback = callback });
        Extend(start);
        return this;
    }

    /// <summary>Makes the end values of the tweens inside relative to their start values.</summary>
    public override Tween SetRelative(bool relative = true)
    {
        if (hasStarted) return this;
        base.SetRelative(relative);
        foreach (var it in items) it.tween?.SetRelative(relative);
        return this;
    }

    private bool CanTake(Tween t)
    {
        if (hasStarted || t == this || t.isNested || t.hasStarted || !t.isActive) return false;
        if (t.loops < 0) t.SetLoops(1);
        return true;
    }

    private void Extend(float end) { if (end > duration) duration = end; }

    private void Shift(float by)
    {
        for (int i = 0; i < items.Count; i++) { var it = items[i]; it.start += by; items[i] = it; }
        duration += by;
        lastStart += by;
    }

    protected override void CaptureStart() { }

    protected override void Apply(int loop, float eased)
    {
        float time = eased * duration;
        if (lastLoop >= 0 && loop != lastLoop && loopType != LoopType.Yoyo)
        {
            MoveChildren(0f, forward: false, silent: true);
            lastTime = -1f;
        }
        bool forward = time >= lastTime;
        MoveChildren(time, forward, applyingSilently);
        lastTime = time;
        lastLoop = loop;
    }

    private void MoveChildren(float time, bool forward, bool silent)
    {
        int n = items.Count;
        for (int k = 0; k < n; k++)
        {
            var it = items[forward ? k : n - 1 - k];
            if (it.callback is not null)
            {
                bool crossed = forward && it.start <= time && (it.start > lastTime || (it.start == 0f && lastTime < 0f));
                if (crossed && !silent) Invoke(it.callback);
                continue;
            }
            var child = it.tween!;
            float local = Math.Clamp(time - it.start, 0f, child.fullDuration);
            if (child.hasStarted && child.elapsed == local) continue;
            child.Goto(local, fromParent: true, silent);
        }
    }
}
