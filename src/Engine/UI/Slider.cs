using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when asked) set by dragging
/// the handle, by pressing anywhere on the track, or by the arrow keys while the slider is selected. The fill
/// rectangle covers the track up to the value and the handle sits at it, both anchored in their parents.
/// Main thread.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IUpdateSelectedHandler
{
    public UIRect? fillRect;
    public UIRect? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    private float current;

    /// <summary>Raised with the new value whenever it changes; listeners added at run time are not copied with the node.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => wholeNumbers ? MathF.Round(current) : current;
        set => Set(value, notify: true);
    }

    [Templates.NotSerialized]
    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < float.Epsilon ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(current, notify: false, force: true);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        MoveTo(eventData);
    }

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData);

    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var (up, down) = direction.Keys();
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        if (Input.Input.GetKeyDown(up)) value += step;
        else if (Input.Input.GetKeyDown(down)) value -= step;
    }

    private void MoveTo(PointerEventData data)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var area = handleRect?.node.Parent?.GetComponent<UIRect>() ?? fillRect?.node.Parent?.GetComponent<UIRect>() ?? node.GetComponent<UIRect>();
        if (area is not null && direction.NormalizedAt(area, data) is { } t) normalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float v, bool notify, bool force = false)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (!force && v == current) return;
        current = v;
        float n = normalizedValue;
        if (fillRect is { IsDestroyed: false } fill) direction.Span(fill, 0f, n);
        if (handleRect is { IsDestroyed: false } handle) direction.Span(handle, n, n);
        if (notify) onValueChanged.Invoke(value);
    }
}
