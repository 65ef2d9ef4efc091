using Engine.Animation;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

/// <summary>
/// The game's button: the engine's button with press, release and long-press events, and a click that a long
/// press swallows. An event that was never read or set stays absent: it is not raised, and an absent long-press
/// event schedules nothing. Main thread.
/// </summary>
public class ButtonEx : Button
{
    /// <summary>How long a press is held before it counts as a long press.</summary>
    public const float LongPressSeconds = 0.5f;

    private Animator? comani;
    private UIEvent? m_onClick, m_onPress, m_onUp, m_onLongPress;
    private bool m_bpressed, m_blongpressed;

    public UIEvent onExClick { get => m_onClick ??= new(); set => m_onClick = value; }
    public UIEvent onPress { get => m_onPress ??= new(); set => m_onPress = value; }
    public UIEvent onUp { get => m_onUp ??= new(); set => m_onUp = value; }
    public UIEvent onLongPress { get => m_onLongPress ??= new(); set => m_onLongPress = value; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        m_bpressed = true;
        m_blongpressed = false;
        base.OnPointerDown(eventData);
        m_onPress?.Invoke();
        if (m_onLongPress is not null) Invoke(nameof(OnPointLongPress), LongPressSeconds);
    }

    /// <summary>The delayed step of a press held long enough.</summary>
    public void OnPointLongPress()
    {
        m_bpressed = false;
        m_blongpressed = true;
        m_onLongPress?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        CancelPress();
        base.OnPointerUp(eventData);
        if (m_onUp is null) return;
        if (transition == Transition.Animation && IsInteractable())
        {
            comani ??= node.GetComponent<Animator>();
            comani?.Play("PressedUp");
        }
        m_onUp.Invoke();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (m_blongpressed) return;
        base.OnPointerClick(eventData);
        if (isActiveAndEnabled && IsInteractable()) m_onClick?.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        CancelPress();
        base.OnPointerExit(eventData);
    }

    /// <summary>True without a polygon on the node; otherwise whether the first touch lies inside it.</summary>
    public bool CanClick()
    {
        if (node.GetComponent<UIPolygon>() is not { } polygon) return true;
        var camera = node.GetComponentInParent<ScreenAdaptation>()?.node.GetComponent<Canvas>()?.worldCamera;
        return polygon.Contains(CUtil.touchPosition, camera);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var e in new[] { m_onClick, m_onPress, m_onUp, m_onLongPress }) e?.RemoveAllListeners();
        m_onClick = m_onPress = m_onUp = m_onLongPress = null;
    }

    private void CancelPress()
    {
        if (!m_bpressed) return;
        m_bpressed = false;
        CancelInvoke(nameof(OnPointLongPress));
    }
}
