using LuaBinding.Exporting;

namespace LuaBinding;

// C# collections that scripts read like tables: obj[key], obj[1], #obj, pairs(obj), ipairs(obj).
public sealed partial class LuaEnv
{
    private readonly Dictionary<Type, TableView> tableViews = new();

    /// <summary>
    /// Lets scripts read objects of <typeparamref name="T"/> (and of types derived from it) like tables. Keys that
    /// name an exported member reach the member; any other key goes to <paramref name="get"/> (a string, or a
    /// number: scripts count from 1), which gives null for what is not there, so <c>ipairs</c> ends.
    /// <paramref name="length"/> answers <c>#</c>, <paramref name="pairs"/> lists what <c>pairs</c> walks.
    /// </summary>
    public void RegisterTableView<T>(Func<T, object, object?> get, Func<T, int> length,
        Func<T, IEnumerable<KeyValuePair<object, object?>>> pairs) where T : class
    {
        CheckThread();
        tableViews[typeof(T)] = new TableView(o => o is T t ? t : null, (o, k) => get((T)o, k), o => length((T)o), o => pairs((T)o));
        // Metatables built before now do not have the view.
        metatableByType.Clear();
        foreach (var e in exports.Values) e.Invalidate();
    }

    internal TableView? TableViewFor(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (tableViews.TryGetValue(t, out var view)) return view;
        return null;
    }
}
