namespace Engine.Scene;

/// <summary>The running behaviours in the order they were enabled; removal is lazy so iteration stays cheap.</summary>
internal sealed class BehaviourSet
{
    private readonly List<Behaviour?> items = new();
    private readonly Dictionary<Behaviour, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => index.Count;

    public void Add(Behaviour b)
    {
        if (index.ContainsKey(b)) return;
        index[b] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!index.Remove(b, out int i)) return;
        items[i] = null;
        holes++;
    }

    /// <summary>Calls <paramref name="action"/> on each behaviour running at the start of the call and still running when reached.</summary>
    public void ForEach(Action<Behaviour> action)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is not null && b.EnabledRunning) action(b);
        }
        if (holes > 64 && holes > items.Count / 4) Compact();
    }

    private void Compact()
    {
        items.RemoveAll(b => b is null);
        index.Clear();
        for (int i = 0; i < items.Count; i++) index[items[i]!] = i;
        holes = 0;
    }

    public Behaviour[] ToArray() => items.Where(b => b is not null).ToArray()!;

    public void Clear() { items.Clear(); index.Clear(); holes = 0; }
}
