/*
 * Turns pointer and selection events into one visual state. The event handlers record what
 * happened in three flags and call Refresh, which works out the state through
 * currentSelectionState and applies it by the chosen transition. Disabled outranks pressed,
 * pressed outranks selected, and selected outranks highlighted. LateUpdate runs the same path, so
 * a change of interactability shows without an event. A subclass that overrides a handler,
 * OnEnable or OnDisable has to call the base method, or the flags and the picture fall out of
 * step.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Templates;
using Engine.UI.Events;

namespace Engine.UI;

public enum Transition { None, ColorTint, SpriteSwap, Animation }
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control the pointer and the keyboard act on. It shows one of five states (normal, highlighted under the
/// pointer, pressed, selected, disabled) by tinting its target graphic, swapping its picture's sprite, or playing
/// the state's name on the node's animator. Interaction is off when <see cref="interactable"/> is off or a canvas
/// group above turns it off. Main thread.
/// </summary>
public class Selectable : Scene.Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;

    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;

    public string normalTrigger = "Normal", highlightedTrigger = "Highlighted", pressedTrigger = "Pressed",
        selectedTrigger = "Selected", disabledTrigger = "Disabled";

    private bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// Null until the first Refresh; afterwards the last state applied, which lets Refresh skip
    /// work when nothing changed.
    /// </summary>
    private SelectionState? shown;
    private Sprite? normalSprite;
    /// <summary>
    /// Kept apart from normalSprite because null is a valid normal sprite and cannot also mean "not
    /// captured yet".
    /// </summary>
    private bool normalSpriteKept;

    /// <summary>The state shown now.</summary>
    [NotSerialized]
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself and under no group that turns interaction off.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Effective(node).interactable;

    /// <summary>Whether the event system has this control selected.</summary>
    public bool IsSelected() => hasSelection;

    /// <summary>
    /// Forced because OnDisable may already have left the same state in shown, and the current
    /// colours or sprites must still be applied.
    /// </summary>
    protected override void OnEnable() => Refresh(force: true);

    protected override void OnDisable()
    {
        // Clears the flags so that a control disabled in mid-press does not come back pressed or
        // selected when it is enabled again.
        pointerInside = pointerDown = hasSelection = false;
        Refresh(force: true);
    }

    // Canvas groups and the interactable flag change without telling the control.
    protected override void LateUpdate() => Refresh();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // Leaves pointerDown set: dragging off a held control ends the pressed look, and dragging
        // back on before release restores it.
        pointerInside = false;
        Refresh();
    }

    public virtual void OnSelect(PointerEventData eventData)
    {
        hasSelection = true;
        Refresh();
    }

    public virtual void OnDeselect(PointerEventData eventData)
    {
        hasSelection = false;
        Refresh();
    }

    /// <summary>Asks the event system to select this control.</summary>
    public void Select()
    {
        // Only sends the request; hasSelection changes when OnSelect arrives.
        if (isActiveAndEnabled && IsInteractable()) EventSystem.current.SetSelectedGameObject(node);
    }

    private void Refresh(bool force = false)
    {
        // An inactive control shows Normal, even when it is not interactable.
        var state = isActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        // LateUpdate comes through here as well, so without this test the Animation transition
        // would call Play again and again for an unchanged state.
        if (!force && shown == state) return;
        // Recorded even if the transition finds no usable target below, so a graphic or colour
        // assigned later shows at the next state change or forced refresh.
        shown = state;
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic is { IsDestroyed: false } g) g.stateTint = Scaled(ColorOf(state), colorMultiplier);
                break;
            case Transition.SpriteSwap:
                SwapSprite(state);
                break;
            case Transition.Animation:
                if (node.GetComponent<Animator>() is { isActiveAndEnabled: true } animator) animator.Play(TriggerOf(state));
                break;
        }
    }

    private Color ColorOf(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    private string TriggerOf(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedTrigger,
        SelectionState.Pressed => pressedTrigger,
        SelectionState.Selected => selectedTrigger,
        SelectionState.Disabled => disabledTrigger,
        _ => normalTrigger,
    };

    private void SwapSprite(SelectionState s)
    {
        // Sprite swapping needs an Image; with another kind of graphic, or none, nothing happens.
        if (targetGraphic is not Image { IsDestroyed: false } image) return;
        if (!normalSpriteKept)
        {
            // Captured once, before the first swap overwrites it. A sprite that other code puts on
            // the image later is replaced at the next swap.
            normalSprite = image.sprite;
            normalSpriteKept = true;
        }
        var swap = s switch
        {
            SelectionState.Highlighted => highlightedSprite,
            SelectionState.Pressed => pressedSprite,
            SelectionState.Selected => selectedSprite,
            SelectionState.Disabled => disabledSprite,
            _ => null,
        };
        // A state with no sprite of its own falls back to the normal one, so the previous state's
        // sprite never lingers.
        image.sprite = swap ?? normalSprite;
    }

    /// <summary>
    /// Alpha is scaled along with the colour, and each channel is held to 0..1. With k = 1.5, a
    /// channel of 0.78 gives 1.17 and becomes 1, while an alpha of 0.5 becomes 0.75.
    /// </summary>
    private static Color Scaled(Color c, float k) =>
        new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), Math.Clamp(c.a * k, 0f, 1f));
}
