namespace Engine.Tweening;

/// <summary>
/// A tween of one value, read once through a getter when it starts and written through a setter on every
/// update. Main thread.
/// </summary>
public abstract class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T requestedEnd;

    public T startValue { get; protected set; } = default!;
    public T endValue { get; protected set; }
    /// <summary>Whether values are rounded to whole numbers.</summary>
    public bool snapping { get; private set; }

    protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        requestedEnd = endValue;
        this.endValue = endValue;
        this.duration = ClampTime(duration);
    }

    public Tweener<T> SetSnapping(bool value) { snapping = value; return this; }

    /// <summary>Changes where the tween ends; once started, it goes on from its current start value.</summary>
    public Tweener<T> ChangeEndValue(T value)
    {
        requestedEnd = value;
        if (hasStarted) Resolve();
        return this;
    }

    protected sealed override void CaptureStart()
    {
        startValue = getter();
        Resolve();
    }

    private void Resolve()
    {
        endValue = isRelative ? Offset(startValue, requestedEnd) : requestedEnd;
        Prepare();
    }

    protected override void Apply(int loop, float eased) => setter(Value(loop, eased));

    /// <summary>Writes a value through the tween's setter.</summary>
    protected void Set(T value) => setter(value);

    /// <summary>The value at <paramref name="eased"/> of loop <paramref name="loop"/> (incremental loops add up).</summary>
    protected abstract T Value(int loop, float eased);

    /// <summary>The end value of a relative tween: the start value moved by <paramref name="by"/>.</summary>
    protected abstract T Offset(T start, T by);

    /// <summary>Precomputes what <see cref="Value"/> needs once the start and end are known.</summary>
    protected virtual void Prepare() { }
}

/// <summary>The arithmetic a value tween needs, as static members so that the JIT inlines them.</summary>
public interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, float k);
    static abstract T Round(T a);
}

/// <summary>A tween of a value that adds, subtracts and scales: floats, vectors, colours.</summary>
public sealed class ValueTweener<T, TMath> : Tweener<T> where TMath : struct, ITweenMath<T>
{
    private T change = default!;

    public ValueTweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(getter, setter, endValue, duration) { }

    protected override void Prepare() => change = TMath.Subtract(endValue, startValue);

    protected override T Offset(T start, T by) => TMath.Add(start, by);

    protected override T Value(int loop, float eased)
    {
        float k = loopType == LoopType.Incremental ? loop + eased : eased;
        var v = TMath.Add(startValue, TMath.Scale(change, k));
        return snapping ? TMath.Round(v) : v;
    }

    // One virtual call a frame instead of two: the value is worked out here, not through Value.
    protected override void Apply(int loop, float eased) => Set(Value(loop, eased));
}
