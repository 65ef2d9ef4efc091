using Engine.Scene;
using Engine.UI;

/// <summary>
/// One item node of a <see cref="UITableView"/>: named access to the item's parts (two parallel lists set in the
/// screen's data) and a per-item store for scripts. Main thread.
/// </summary>
public sealed class UITableItem : Behaviour
{
    public UIRect? rectTransform;
    public List<string>? names;
    public List<EngineObject?>? monos;

    private readonly Dictionary<string, object?> savedata = new();

    /// <summary>The item's rectangle; a clone made this frame has not started yet, so it is looked up on first need.</summary>
    internal UIRect? Rect => rectTransform ??= node.GetComponent<UIRect>();

    protected override void Start() => rectTransform ??= node.GetComponent<UIRect>();

    /// <summary>The part listed under <paramref name="n"/>; null when the name is not listed.</summary>
    public EngineObject? Get(string? n)
    {
        int at = n is null || names is null ? -1 : names.IndexOf(n);
        return At(at);
    }

    /// <summary>The part at 1-based <paramref name="index"/>; null outside the list.</summary>
    public EngineObject? Get(int index) => At(index - 1);

    public int Length => monos?.Count ?? 0;

    public void Save(string? key, object? obj)
    {
        if (key is not null) savedata[key] = obj;
    }

    public object? GetSaveData(string? key) => key is null ? null : savedata.GetValueOrDefault(key);

    private EngineObject? At(int i) => monos is not null && i >= 0 && i < monos.Count ? monos[i] : null;
}
