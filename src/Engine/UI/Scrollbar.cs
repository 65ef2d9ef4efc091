/*
 * Keeps a raw position and shows it as a handle on the track, which is the handle's parent
 * rectangle. Presses, drags, keys and code all end in Set, which clamps, moves the handle and then
 * notifies. Positions along the track are fractions of its length, and the handle covers value *
 * (1 - size) up to that plus size, so value 1 brings its end to the track's end.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A handle of relative <see cref="size"/> moved along its track: <see cref="value"/> 0..1 (snapped to
/// <see cref="numberOfSteps"/> when that is 2 or more), set by dragging the handle or by pressing the track,
/// which pages one handle size toward the press. Main thread.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, IUpdateSelectedHandler
{
    public UIRect? handleRect;
    public Direction direction = Direction.LeftToRight;
    /// <summary>
    /// Below 2 the value is continuous. Assigning this field does not move the handle; the next
    /// Show does.
    /// </summary>
    public int numberOfSteps;

    private float current, sizeValue = 0.2f;
    private float grabOffset;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    public float size
    {
        get => sizeValue;
        set
        {
            sizeValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Show();
        }
    }

    public float value
    {
        // With 5 steps, a raw 0.3 reads as round(1.2) / 4 = 0.25.
        get => numberOfSteps > 1 ? MathF.Round(current * (numberOfSteps - 1)) / (numberOfSteps - 1) : current;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// ScrollView reports its own movement through this, so the bar does not drive it back.
    /// </summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || Track() is not { } track || direction.NormalizedAt(track, eventData) is not { } t) return;
        float start = value * (1f - size);
        if (t >= start && t <= start + size)
        {
            grabOffset = t - start;
            return;
        }
        // After paging, a continued drag holds the handle by its middle.
        grabOffset = size / 2f;
        value += t < start ? -size : size;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || Track() is not { } track || direction.NormalizedAt(track, eventData) is not { } t) return;
        float free = 1f - size;
        // Inverts the handle's start formula: at size 0.2, a grab offset of 0.05 and a pointer at
        // 0.65 give 0.6 / 0.8 = 0.75. A handle filling the track has no room to move, so the value
        // is 0 and nothing is divided by zero.
        value = free <= 0f ? 0f : (t - grabOffset) / free;
    }

    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var (up, down) = direction.Keys();
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        if (Input.Input.GetKeyDown(up)) value += step;
        else if (Input.Input.GetKeyDown(down)) value -= step;
    }

    private UIRect? Track() => handleRect?.node.Parent?.GetComponent<UIRect>();

    private void Set(float v, bool notify)
    {
        // NaN is replaced first because Clamp would let it through.
        v = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
        float before = value;
        current = v;
        Show();
        // Compares snapped values, so moving the raw position within one step raises nothing.
        if (notify && value != before) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (handleRect is not { IsDestroyed: false } handle) return;
        float start = value * (1f - sizeValue);
        direction.Span(handle, start, start + sizeValue);
    }
}
