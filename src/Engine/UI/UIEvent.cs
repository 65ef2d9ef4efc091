using Engine.Logging;

namespace Engine.UI;

/// <summary>Listeners of a widget event, run in the order added; one that fails is logged and the rest still run. Main thread.</summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(TListener listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    protected void InvokeEach(Action<TListener> call)
    {
        foreach (var l in listeners.ToArray())
        {
            try { call(l); }
            catch (Exception e) { Log.Exception(e, "UI: an event listener failed"); }
        }
    }
}

/// <summary>A widget event without argument.</summary>
public class UIEvent : UIEventBase<Action>
{
    public void Invoke() => InvokeEach(l => l());
}

/// <summary>A widget event with one argument.</summary>
public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeEach(l => l(value));
}
