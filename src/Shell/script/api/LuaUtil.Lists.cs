/*
 * Lets scripts drive a list view through plain node arguments. Calls on the view act on the
 * UITableView of the node passed in, while the per-item data calls expect the item's own node with
 * its UITableItem. Setters and commands go through With and do nothing when the component is
 * missing; getters go through Own and fall back to null, 0 or -1.
 */
using Engine.Scene;
using LuaBinding;

// The list view family: the node's own UITableView, and the UITableItem on item nodes.
public static partial class LuaUtil
{
    public static void UITableViewScrollTo(Node? temobj, int index) => With<UITableView>(temobj, v => v.ScrollTo(index));

    /// <summary>
    /// Assigned rather than added, as with the four hooks below: a later call takes the place of
    /// the earlier function, and null is passed on as it is.
    /// </summary>
    public static void OnItemRender(Node? temobj, LuaFunction? tluafunc) => With<UITableView>(temobj, v => v.onItemRender = tluafunc);
    public static void OnItemDispose(Node? temobj, LuaFunction? tluafunc) => With<UITableView>(temobj, v => v.onItemDispose = tluafunc);
    public static void OnPreRender(Node? temobj, LuaFunction? tluafunc) => With<UITableView>(temobj, v => v.onPreRender = tluafunc);
    public static void OnDataRemove(Node? temobj, LuaFunction? tluafunc) => With<UITableView>(temobj, v => v.onDataRemove = tluafunc);
    public static void OnDataInsert(Node? temobj, LuaFunction? tluafunc) => With<UITableView>(temobj, v => v.onDataInsert = tluafunc);

    public static void RefreshTableView(Node? temobj, int begin, int end) => With<UITableView>(temobj, v => v.Refresh(begin, end));

    /// <summary>
    /// Without a view nothing is removed and the callback is dropped, so a script cannot count on
    /// hearing back.
    /// </summary>
    public static void RemoveTableViewAt(Node? temobj, int index, LuaFunction? callback) =>
        With<UITableView>(temobj, v => v.RemoveDataAt(index, callback));

    /// <summary>The row the item went to; -1 without a view.</summary>
    public static int InsertData(Node? temobj, object? item, int index) => Own<UITableView>(temobj)?.InsertData(item, index) ?? -1;

    /// <summary>The row <paramref name="childobj"/>'s item shows; -1 when either node or component is missing.</summary>
    public static int GetTableViewIndex(Node? temobj, Node? childobj) =>
        Own<UITableView>(temobj) is { } view && Own<UITableItem>(childobj) is { } item ? view.GetIndex(item) : -1;

    /// <summary>
    /// Null stands both for a missing view and for a null handed back by the view itself.
    /// </summary>
    public static object? GetDataFromIndex(Node? temobj, int index) => Own<UITableView>(temobj)?.GetDataFromIndex(index);

    public static LuaTable? GetTableViewData(Node? temobj) => Own<UITableView>(temobj)?.data;

    public static void SetTableViewData(Node? temobj, LuaTable? temtable) => With<UITableView>(temobj, v => v.data = temtable);

    public static int GetTableViewPageSize(Node? temobj) => Own<UITableView>(temobj)?.pageSize ?? 0;

    /// <summary>
    /// Falls back to 0, not the -1 of GetTableViewIndex, so a 0 does not prove that a view exists.
    /// </summary>
    public static int GetTableViewCurIndex(Node? temobj) => Own<UITableView>(temobj)?.currFirstIndex ?? 0;

    public static void SetTableViewColumns(Node? temobj, int num) => With<UITableView>(temobj, v => v.columns = num);

    public static void CalcPage(Node? temobj) => With<UITableView>(temobj, v => v.CalcPage());

    public static void SetTableItemData(Node? temobj, string? key, object? temtable) => With<UITableItem>(temobj, i => i.Save(key, temtable));

    public static object? GetTableItemData(Node? temobj, string? key) => Own<UITableItem>(temobj)?.GetSaveData(key);
}
