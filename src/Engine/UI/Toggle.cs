using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// An on/off control: a click flips it (in a group, a click only turns it on unless the group allows all off),
/// <see cref="graphic"/> (the check mark) shows while it is on, and <see cref="onValueChanged"/> reports each
/// change. Main thread.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupValue;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;

    /// <summary>Raised with the new state whenever it changes; listeners added at run time are not copied with the node.</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (ReferenceEquals(groupValue, value)) return;
            if (isActiveAndEnabled) groupValue?.Unregister(this);
            groupValue = value;
            if (isActiveAndEnabled && value is not null) value.Register(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        groupValue?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        groupValue?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        var g = isActiveAndEnabled ? groupValue : null;
        // A group that needs one toggle on keeps its last one on.
        if (!value && g is { allowSwitchOff: false } && !g.AnyOtherOn(this)) return;
        on = value;
        if (value) g?.TurnOthersOff(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is { IsDestroyed: false } g) g.enabled = on;
    }
}
