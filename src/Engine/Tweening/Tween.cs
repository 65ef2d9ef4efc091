using Engine.Logging;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// Something that plays over time: a <see cref="Tweener{T}"/> that animates one value, or a
/// <see cref="Sequence"/> of them. A tween is made playing; the tween engine advances it each frame (step 8 of
/// the frame) unless it is nested in a sequence, which then drives it. Settings return the tween so that calls
/// chain; they take effect when set before the tween starts. Main thread.
/// </summary>
public abstract partial class Tween
{
    internal Tween() { }

    /// <summary>What the tween animates (a node, a component), for kill and complete by target.</summary>
    public object? target
    {
        get => targetValue;
        internal set { targetValue = value; targetObject = value as EngineObject; }
    }
    private object? targetValue;
    private EngineObject? targetObject;
    /// <summary>A free tag for kill and complete by id.</summary>
    public object? id { get; set; }

    public float duration { get; protected internal set; }
    public float delay { get; private set; }
    /// <summary>Loop count; -1 loops for ever.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public Ease ease { get; private set; } = Ease.OutQuad;
    public float easeOvershoot { get; private set; } = 1.70158f;
    public float easePeriod { get; private set; }
    public bool isRelative { get; private set; }
    public bool autoKill { get; private set; } = true;
    /// <summary>Advanced by unscaled time, so that pausing the game (time scale 0) does not stop it.</summary>
    public bool isIndependentUpdate { get; private set; }

    public bool isActive { get; private set; } = true;
    public bool isPlaying { get; private set; } = true;
    public bool isComplete { get; private set; }
    /// <summary>Whether the start values were taken (after the delay, on the first update).</summary>
    public bool hasStarted { get; private set; }
    /// <summary>Whether the tween sits in a sequence, which drives it.</summary>
    public bool isNested => parent is not null;
    public int completedLoops { get; private set; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float elapsed { get; private set; }

    internal Sequence? parent;
    /// <summary>True while values are set by a complete without callbacks (a sequence passes it on).</summary>
    protected bool applyingSilently { get; private set; }
    private float delayElapsed;

    public Action? onStart, onPlay, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>The length of all loops, or +∞ when it loops for ever.</summary>
    public float fullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    public Tween SetDelay(float seconds) { if (!hasStarted) delay = ClampTime(seconds); return this; }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (hasStarted) return this;
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = Enum.IsDefined(type) ? type : LoopType.Restart;
        return this;
    }

    public Tween SetEase(Ease value, float overshoot = 1.70158f, float period = 0f)
    {
        ease = Enum.IsDefined(value) && value != Ease.Unset ? value : Ease.OutQuad;
        easeOvershoot = float.IsFinite(overshoot) ? overshoot : 1.70158f;
        easePeriod = float.IsFinite(period) ? period : 0f;
        return this;
    }

    public virtual Tween SetRelative(bool relative = true) { if (!hasStarted) isRelative = relative; return this; }
    public Tween SetAutoKill(bool value = true) { autoKill = value; return this; }
    public Tween SetUpdate(bool independent) { isIndependentUpdate = independent; return this; }
    public Tween SetTarget(object? value) { target = value; return this; }
    public Tween SetId(object? value) { id = value; return this; }

    public Tween OnStart(Action? a) { onStart = a; return this; }
    public Tween OnPlay(Action? a) { onPlay = a; return this; }
    public Tween OnUpdate(Action? a) { onUpdate = a; return this; }
    public Tween OnStepComplete(Action? a) { onStepComplete = a; return this; }
    public Tween OnComplete(Action? a) { onComplete = a; return this; }
    public Tween OnKill(Action? a) { onKill = a; return this; }

    public void Pause() => isPlaying = false;

    public void Play()
    {
        if (!isActive || isPlaying) return;
        isPlaying = true;
        Invoke(onPlay);
    }

    /// <summary>Rewinds to the start (values back to their start values) and plays again.</summary>
    public void Restart()
    {
        if (!isActive) return;
        if (hasStarted) Goto(0f, fromParent: false, silent: true);
        delayElapsed = 0f;
        isComplete = false;
        isPlaying = true;
    }

    /// <summary>Ends at once with the end values; <paramref name="withCallbacks"/> runs the step-complete and
    /// complete callbacks. A tween that loops for ever ends at the end of its current loop.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!isActive || isComplete || isNested) return;
        if (loops < 0) loops = completedLoops + 1;
        Advance(delay - delayElapsed + fullDuration - elapsed, silent: !withCallbacks, forceEnd: true);
    }

    /// <summary>Stops for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive || isNested) return;
        if (complete) Complete();
        KillNow();
    }

    internal void KillNow()
    {
        if (!isActive) return;
        isActive = false;
        isPlaying = false;
        Invoke(onKill);
    }

    /// <summary>Called by the engine each frame with this tween's kind of delta.</summary>
    internal void Update(float delta)
    {
        if (!isPlaying || isComplete) return;
        if (targetObject is { IsDestroyed: true }) { KillNow(); return; }
        if (hasStarted && delayElapsed >= delay && delta >= 0f)
        {
            float time = elapsed + delta;
            // Most frames stay inside the current loop: no loop or end to count, nothing to notify but the update.
            if (duration > 0f && time < (completedLoops + 1) * duration && (loops < 0 || time < duration * loops))
            {
                elapsed = time;
                Apply(completedLoops, Fraction(completedLoops, time - completedLoops * duration));
                if (onUpdate is not null) Invoke(onUpdate);
                return;
            }
            Goto(time, fromParent: false, silent: false);
            if (isComplete && autoKill && parent is null) KillNow();
            return;
        }
        Advance(delta, silent: false, forceEnd: false);
    }

    private void Advance(float delta, bool silent, bool forceEnd)
    {
        if (!float.IsFinite(delta) || delta < 0f) delta = 0f;
        if (delayElapsed < delay)
        {
            float spend = Math.Min(delay - delayElapsed, delta);
            delayElapsed += spend;
            delta -= spend;
            if (delayElapsed < delay && !forceEnd) return;
        }
        if (!hasStarted) Begin(silent);
        Goto(elapsed + delta, fromParent: false, silent);
        if (isComplete && autoKill && !isNested) KillNow();
    }

    private void Begin(bool silent)
    {
        hasStarted = true;
        CaptureStart();
        if (!silent) Invoke(onStart);
    }

    /// <summary>Moves to <paramref name="time"/> seconds since the start, applying the values and counting loops.</summary>
    internal void Goto(float time, bool fromParent, bool silent = false)
    {
        if (fromParent && !hasStarted)
        {
            if (time <= 0f) return;
            Begin(silent);
        }
        if (time < 0f) time = 0f;
        float full = fullDuration;
        bool ends = time >= full;
        if (ends) time = full;

        int loop;
        float position;
        if (duration <= 0f) { loop = ends ? Math.Max(0, loops - 1) : 0; position = 0f; }
        else
        {
            loop = (int)(time / duration);
            position = time - loop * duration;
            if (ends && loops > 0) { loop = loops - 1; position = duration; }
        }

        int before = completedLoops;
        completedLoops = ends && loops > 0 ? loops : loop;
        if (!silent && completedLoops > before)
            for (int i = before; i < completedLoops; i++) Invoke(onStepComplete);

        elapsed = time;
        applyingSilently = silent;
        bool wasComplete = isComplete;
        isComplete = ends && loops > 0;
        Apply(loop, Fraction(loop, position));
        if (silent) return;
        Invoke(onUpdate);
        if (isComplete && !wasComplete) Invoke(onComplete);
    }

    /// <summary>The eased fraction of the current loop, turned back on the odd loops of a yoyo.</summary>
    private float Fraction(int loop, float position)
    {
        float t = duration <= 0f ? 1f : position / duration;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return Easing.Evaluate(ease, t, easeOvershoot, easePeriod);
    }

    /// <summary>Takes the start values from the target; called once, when the tween first plays.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the animated value for loop <paramref name="loop"/> at eased fraction <paramref name="eased"/>.</summary>
    protected abstract void Apply(int loop, float eased);

    /// <summary>Runs a callback; a failing one is logged and the tween goes on.</summary>
    protected static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "TWEEN: a callback failed"); }
    }

    private protected static float ClampTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    internal void MarkNested(Sequence owner)
    {
        parent = owner;
        isPlaying = true;
        if (loops < 0) loops = 1;
    }
}
