using Engine.Assets;
using Engine.Templates;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>One choice of a drop-down list: its text and picture.</summary>
public sealed class OptionData
{
    public OptionData(string? text = null, Sprite? image = null)
    {
        this.text = text ?? "";
        this.image = image;
    }

    public string text;
    public Sprite? image;
}

/// <summary>
/// A caption (text and picture of the chosen option) that opens a list of its options on click: a copy of
/// <see cref="template"/> with one copy of its item per option, above a blocker that closes it when pressed
/// outside. An item is chosen by click, or by the arrow keys and Enter; Escape closes. A long list scrolls with
/// the template's scroll view (wheel and drag). Main thread.
/// </summary>
public sealed partial class Dropdown : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    /// <summary>The list shown when open (kept inactive); it holds a toggle that is the item template.</summary>
    public UIRect? template;
    public Text? captionText;
    public Image? captionImage;
    /// <summary>The label and picture of the item template, filled for each option.</summary>
    public Text? itemText;
    public Image? itemImage;

    private int current;

    [NotSerialized]
    public List<OptionData> options { get; set; } = new();

    /// <summary>The options' texts as templates store them.</summary>
    public List<string> optionTexts
    {
        get => options.Select(o => o.text).ToList();
        set
        {
            var texts = value ?? new List<string>();
            while (options.Count < texts.Count) options.Add(new OptionData());
            if (options.Count > texts.Count) options.RemoveRange(texts.Count, options.Count - texts.Count);
            for (int i = 0; i < texts.Count; i++) options[i].text = texts[i] ?? "";
        }
    }

    /// <summary>The options' pictures as templates store them (after the texts).</summary>
    public List<Sprite?> optionImages
    {
        get => options.Select(o => o.image).ToList();
        set
        {
            var images = value ?? new List<Sprite?>();
            for (int i = 0; i < images.Count; i++)
            {
                if (i >= options.Count) options.Add(new OptionData());
                options[i].image = images[i];
            }
        }
    }

    /// <summary>Raised with the index of the newly chosen option.</summary>
    public UIEvent<int> onValueChanged { get; } = new();

    public int value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    // The template is only ever shown through its copy.
    protected override void Start() => template?.node.SetActive(false);

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = current >= 0 && current < options.Count ? options[current] : null;
        if (captionText is { IsDestroyed: false } t) t.text = option?.text ?? "";
        if (captionImage is { IsDestroyed: false } img)
        {
            img.sprite = option?.image;
            img.enabled = img.sprite is not null;
        }
    }

    public void AddOptions(IEnumerable<string> texts) => options.AddRange(texts.Select(t => new OptionData(t)));

    public void AddOptions(IEnumerable<OptionData> more) => options.AddRange(more);

    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable()) Show();
    }

    private void Set(int v, bool notify)
    {
        v = Math.Clamp(v, 0, Math.Max(0, options.Count - 1));
        if (v == current) return;
        current = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(current);
    }
}
