namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on; unless <see cref="allowSwitchOff"/> is set it also keeps one on, so
/// clicking the toggle that is on leaves it on. Main thread.
/// </summary>
public sealed class ToggleGroup : Scene.Behaviour
{
    public bool allowSwitchOff;

    private readonly List<Toggle> toggles = new();

    /// <summary>The enabled toggles of the group that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn).ToArray();

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    /// <summary>Turns every toggle off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = keep; }
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle)) return;
        toggles.Add(toggle);
        // A toggle that joins on turns the one that was on off.
        if (toggle.isOn) TurnOthersOff(toggle, notify: true);
        else if (!allowSwitchOff && toggles.Count == 1) toggle.SetIsOnWithoutNotify(true);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Any(t => !ReferenceEquals(t, toggle) && t.isOn);

    internal void TurnOthersOff(Toggle toggle, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
