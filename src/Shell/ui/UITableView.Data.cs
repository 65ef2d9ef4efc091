using Engine.Logging;
using Engine.Scene;
using LuaBinding;

// Rows change through script handlers; the default ones are compiled from DataInsertStr and DataRemoveStr.
public sealed partial class UITableView
{
    /// <summary>Inserts <paramref name="item"/> at row <paramref name="index"/> (appends when outside the rows); the row it went to.</summary>
    public int InsertData(object? item, int index)
    {
        if (index < 0 || index > recordCount - 1) index = recordCount;
        if (Handler(ref onDataInsert, DataInsertStr, "onDataInsert") is { } insert)
            Call(insert, "onDataInsert", item, index + 1, this);
        CalcPage();
        return index;
    }

    /// <summary>Removes row <paramref name="index"/>; -1 and nothing else for a row that is not there.</summary>
    public int RemoveDataAt(int index, LuaFunction? callback)
    {
        if (index < 0 || index > recordCount - 1) return -1;
        if (Handler(ref onDataRemove, DataRemoveStr, "onDataRemove") is { } remove)
            Call(remove, "onDataRemove", rows, index + 1, callback, this);
        CalcPage();
        return index;
    }

    /// <summary>Removes the row the pooled item shows; a negative row (free or not pooled) comes back at once.</summary>
    public int RemoveChild(UITableItem? item)
    {
        int row = GetIndex(item);
        if (row < 0) return row;
        if (Handler(ref onDataRemove, DataRemoveStr, "onDataRemove") is { } remove)
            Call(remove, "onDataRemove", rows, row + 1, this);
        CalcPage();
        return row;
    }

    public object? GetDataFromIndex(int index) => Row(index);

    private object? Row(int index) => Live(rows) ? rows![index + 1] : null;

    /// <summary>A handle whose environment is still open (a closed one must not be touched).</summary>
    private static bool Live(LuaReference? r) => r is { IsDisposed: false, Env.IsDisposed: false };

    /// <summary>The handler in <paramref name="field"/>, compiled from <paramref name="source"/> on first need; none without scripts.</summary>
    private static LuaFunction? Handler(ref LuaFunction? field, string source, string chunkName)
    {
        if (field is not null) return field;
        try
        {
            var results = LuaManager.CallString(source, chunkName);
            field = results is { Length: > 0 } ? results[0] as LuaFunction : null;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"UITableView: the default {chunkName} handler");
        }
        return field;
    }

    private void CallPreRender(UITableItem item, int index, object? row) => Call(onPreRender, "onPreRender", item, index, row);

    private void CallItemRender(UITableItem item, int index, object row) => Call(onItemRender, "onItemRender", item.node, index, row);

    private void CallItemDispose(UITableItem item, int slot) => Call(onItemDispose, "onItemDispose", item, slot);

    /// <summary>Runs a script function; its error is logged with the script's stack and ends only that call.</summary>
    private static void Call(LuaFunction? fn, string what, params object?[] args)
    {
        if (fn is null) return;
        try { fn.Call(args); }
        catch (Exception e) { Log.Exception(e, $"UITableView.{what}"); }
    }
}
