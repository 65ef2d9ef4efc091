/*
 * Exercises the LuaUtil functions that scripts use to drive table views, scroll views and
 * draggable rows. Each test runs on its own ListScene: it hands nodes to Lua as globals, runs a
 * chunk, and compares the returned values or the state of the C# components. Work that the view or
 * the scroll view puts off is seen only after the headless host has been stepped, so the order of
 * chunk, step and assertion matters. Lua integers arrive as long and floats as double, which is
 * why the expected arrays mix 0L and 0.0.
 */
using System.Numerics;
using System.Text;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Shell.Tests.ListView;

public sealed class ListApiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a scene is never shared between
    /// tests and Dispose ends it after each one.
    /// </summary>
    private readonly ListScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Sets the globals again before each chunk. "bare" is a new node every time, with no view,
    /// scroll view or rectangle added, so state put on it in one chunk is not there in the next.
    /// </summary>
    private object?[] Lua(string chunk)
    {
        s.Lua.SetGlobal("content", s.Content);
        s.Lua.SetGlobal("window", s.Window);
        s.Lua.SetGlobal("bare", new Node("bare", s.Canvas));
        return s.Lua.DoString(chunk);
    }

    [Fact]
    public void Scripts_drive_the_view_through_the_node_and_read_rows_items_and_saved_values_back()
    {
        var r = Lua("""
            LuaUtil.OnItemRender(content, onRender)
            LuaUtil.OnPreRender(content, onPre)
            LuaUtil.SetTableViewData(content, rows(40))
            LuaUtil.RefreshTableView(content, -1, -1)
            """);
        s.Host.Step();
        Assert.Equal(7, s.Rendered.Length);
        var third = s.View.GetAllItem()[2].node;
        s.Lua.SetGlobal("third", third);
        // With 40 rows, -1 appends at index 40, and removing row 0 brings the count back to 40.
        // What was r3 is then at index 1, and the new row ends at index 39.
        var result = Lua("""
            local at = LuaUtil.InsertData(content, { name = "new" }, -1)
            local removed = LuaUtil.RemoveTableViewAt(content, 0, nil)
            LuaUtil.SetTableItemData(third, "room", { id = 7 })
            return LuaUtil.GetTableViewPageSize(content), LuaUtil.GetTableViewCurIndex(content),
              LuaUtil.GetTableViewIndex(content, third), LuaUtil.GetDataFromIndex(content, 1).name, at,
              #LuaUtil.GetTableViewData(content), LuaUtil.GetTableItemData(third, "room").id, removed,
              LuaUtil.GetTableItemData(third, "other")
            """);
        Assert.Equal(new object?[] { 7L, 0L, 2L, "r3", 40L, 40L, 7L, null, null }, result);
        Assert.Equal("new", Lua("return LuaUtil.GetDataFromIndex(content, 39).name")[0]);

        Lua("LuaUtil.SetTableViewColumns(content, 2) LuaUtil.CalcPage(content) LuaUtil.UITableViewScrollTo(content, 30)");
        Assert.Equal(2, s.View.columns);
        // Two columns put 40 rows on 20 lines of 60, plus the padding of 10.
        Assert.Equal(10 + 60 * 20f, s.Content.GetComponent<UIRect>()!.sizeDelta.Y);
        // 30 frames at 50 a second are 0.6 s, longer than the half second the scroll takes.
        s.Host.RunFrames(30);
        Assert.True(s.Offset > 0);
    }

    [Fact]
    public void Without_a_view_or_an_item_the_functions_give_their_defaults()
    {
        // Positions that cannot be found come back as -1, sizes and the current index as 0,
        // objects as nil and scrollbar values as -1.0. The setters called on the bare node do
        // nothing and raise no error.
        var result = Lua("""
            LuaUtil.OnItemRender(bare, onRender)
            LuaUtil.RefreshTableView(bare, -1, -1)
            LuaUtil.SetTableItemData(bare, "k", {})
            return LuaUtil.InsertData(bare, {}, 0), LuaUtil.GetTableViewIndex(content, bare),
              LuaUtil.GetTableViewIndex(nil, bare), LuaUtil.GetTableViewPageSize(bare), LuaUtil.GetTableViewCurIndex(nil),
              LuaUtil.GetDataFromIndex(bare, 0), LuaUtil.GetTableViewData(bare), LuaUtil.GetTableItemData(bare, "k"),
              LuaUtil.GetScrollbarValue(bare), LuaUtil.GetScrollbarValue(nil), LuaUtil.GetHasScrollRectParent(bare)
            """);
        Assert.Equal(new object?[] { -1L, -1L, -1L, 0L, 0L, null, null, null, -1.0, -1.0, null }, result);
    }

    [Fact]
    public void Item_parts_are_found_by_name_and_1_based_index_and_clones_get_their_own_parts()
    {
        var label = s.Template.node.FindChild("label")!;
        Assert.Same(label, s.Template.Get("label"));
        Assert.Same(label, s.Template.Get(1));
        // The template has one part, so 0 and 2 lie just outside the valid range of 1 to Length
        // and give null.
        Assert.Null(s.Template.Get(0));
        Assert.Null(s.Template.Get(2));
        Assert.Null(s.Template.Get("missing"));
        Assert.Equal(1, s.Template.Length);
        Assert.Equal(0, new Node("plain").AddComponent<UITableItem>().Length);

        s.Fill(3);
        var clone = s.View.GetAllItem()[0];
        // The clone's part must be its own child. If it still pointed at the template's label,
        // every row would write to the same node.
        Assert.Same(clone.node.FindChild("label"), clone.Get("label"));
    }

    [Fact]
    public void A_template_lists_parts_that_are_nodes_or_components()
    {
        // An entry of monos with only "node" resolves to the node itself; one that also has
        // "component" resolves to that component on the node.
        const string json = """
            {
              "name": "row",
              "rect": { "sizeDelta": [400, 50] },
              "components": [
                { "type": "UITableItem", "fields": {
                  "names": ["label", "icon"],
                  "monos": [ { "node": "label" }, { "node": "icon", "component": "Engine.UI.Image" } ] } }
              ],
              "children": [
                { "name": "label", "rect": {} },
                { "name": "icon", "rect": {}, "components": [ { "type": "Engine.UI.Image" } ] }
              ]
            }
            """;
        var row = NodeTemplate.Parse("row", Encoding.UTF8.GetBytes(json)).Instantiate(s.Canvas);
        var item = row.GetComponent<UITableItem>()!;
        Assert.Same(row.FindChild("label"), item.Get("label"));
        Assert.Same(row.FindChild("icon")!.GetComponent<Image>(), item.Get(2));
    }

    [Fact]
    public void Scroll_view_functions_read_and_move_the_normalised_position_and_report_moves_to_every_listener()
    {
        s.Fill(100);
        var bar = ListScene.Add(s.Canvas, "bar", new Vector2(20, 300)).AddComponent<Scrollbar>();
        s.Lua.SetGlobal("bar", bar.node);
        // The 9, 9 arguments are fallbacks: the window ignores them and returns its position,
        // while the bare node has no scroll view and returns them.
        var result = Lua("""
            moves = {}
            LuaUtil.AddScrollViewlistener(window, function(x, y) moves[#moves + 1] = "a" .. y end)
            LuaUtil.AddScrollViewlistener(window, function(x, y) moves[#moves + 1] = "b" .. y end)
            LuaUtil.SetScrollbarValue(bar, 0.25)
            LuaUtil.SetScrollRectNormalizedPosition(window, 0, 0.5)
            local x, y = LuaUtil.GetScrollRectNormalizedPosition(window, 9, 9)
            local nx, ny = LuaUtil.GetScrollRectNormalizedPosition(bare, 9, 9)
            return x, y, nx, ny, LuaUtil.GetScrollbarValue(bar), LuaUtil.GetHasScrollRectParent(content) == window
            """);
        Assert.Equal(new object?[] { 0.0, 0.5, 9.0, 9.0, 0.25, true }, result.Select(v => v is double d ? Math.Round(d, 3) : v));
        // 100 rows make the content 6010 high, which leaves 5710 to scroll in a window of 300;
        // half of that is the offset.
        Assert.Equal(5710f / 2, s.Offset, 1);
        // The listeners have run once this step is done, in the order they were added, and both
        // see the same move.
        s.Host.Step();
        Assert.Equal(["a0.5", "b0.5"], s.Strings("moves"));

        var other = ListScene.Add(s.Window, "other", new Vector2(400, 900));
        s.Lua.SetGlobal("other", other);
        // The last call passes a node without a rectangle, so the content stays the one set just
        // before.
        Lua("LuaUtil.ActiveScrollRect(window, false) LuaUtil.SetScrollrectContent(window, other) LuaUtil.SetScrollrectContent(window, bare)");
        Assert.False(s.Scroll.enabled);
        Assert.Same(other.GetComponent<UIRect>(), s.Scroll.content);
    }

    [Fact]
    public void MoveScrollRectToCenter_gives_the_position_that_centres_the_target_without_moving_anything()
    {
        s.Fill(100);
        s.Scroll.verticalNormalizedPosition = 0.5f;
        s.Host.Step();
        var items = s.View.GetAllItem();
        // The item whose centre is the window's centre gives the current position back.
        var centred = items.OrderBy(i => Math.Abs(i.node.position.Y - s.Window.TransformPoint(new Vector3(200, -150, 0)).Y)).First();
        // Signed distance of the item from the window's centre. A normalised position of 1 is the
        // top, so an item above the centre needs a higher value: 0.5 plus the distance over the
        // 5710 of scroll range.
        float offBy = centred.node.position.Y - s.Window.TransformPoint(new Vector3(200, -150, 0)).Y;
        s.Lua.SetGlobal("target", centred.node);
        var before = s.Offset;
        var r = Lua("return LuaUtil.MoveScrollRectToCenter(window, target, content, window, 7, 7)");
        Assert.Equal(before, s.Offset);
        Assert.Equal(0.5 + offBy / 5710.0, (double)r[1]!, 4);
        // Only the x axis, on which content and window are the same width, keeps the current position.
        Assert.Equal(s.Scroll.horizontalNormalizedPosition, (double)r[0]!, 4);

        // Without a scroll view on the first node the two fallback numbers come back.
        var missing = Lua("return LuaUtil.MoveScrollRectToCenter(bare, target, content, window, 7, 8)");
        Assert.Equal(new object?[] { 7.0, 8.0 }, missing);
    }

    [Fact]
    public void A_row_pulled_left_inside_the_list_calls_the_scripts_and_a_vertical_drag_on_it_scrolls_the_list()
    {
        s.Fill(100);
        // The controller moves its own node, so it sits on a part resting at the item's centre, not on the item the view places.
        var row = s.View.GetAllItem()[1].node.FindChild("label")!;
        row.AddComponent<Image>();
        s.Lua.SetGlobal("row", row);
        Lua("""
            pulls = {}
            LuaUtil.SetScrllDrag(row, window, 0)
            LuaUtil.SetStartDrag(row, function() pulls[#pulls + 1] = "start" end)
            LuaUtil.SetEndDrag(row, function() pulls[#pulls + 1] = "end" end)
            LuaUtil.SetScrllDrag(bare, bare, 0)
            LuaUtil.ResetDragRotation(row)
            """);
        var drag = row.GetComponent<DragOperate>()!;
        Assert.Same(s.Scroll, drag.rootScroll);
        Assert.Null(row.GetComponent<DragRotate>());
        // The node without a scroll view to link to gets no controller.
        Assert.Null(s.Canvas.FindChild("bare")!.GetComponent<DragOperate>());

        // Row 1 sits 95 below the window's top (screen y 265): drag it up, then left past the threshold.
        Drag(new Vector2(840, 265), new Vector2(840, 285), new Vector2(840, 325), new Vector2(820, 325));
        // The first move of 20 only starts the drag, so the offset counts from y 285 to 325, which
        // is 40. The move to the left then changes the pull and not the offset.
        Assert.Equal(40f, s.Offset, 1);
        Assert.Equal(["start", "end"], s.Strings("pulls"));

        Lua("LuaUtil.SetLockDrag(row, true)");
        // Row 1 is 40 higher now; locked, the pull only scrolls.
        Drag(new Vector2(840, 305), new Vector2(840, 325), new Vector2(840, 345), new Vector2(800, 345));
        Assert.Equal(["start", "end"], s.Strings("pulls"));
        // Again 20 go into starting the drag, and y 325 to 345 adds 20 to the earlier 40.
        Assert.Equal(60f, s.Offset, 1);
        Assert.Equal(Vector3.Zero, row.localPosition);
    }

    /// <summary>
    /// Plays one finger along the path, which needs at least one point. Each point gets its own
    /// frame, so the start of the drag and the later moves are handled one after the other; the two
    /// frames at the end let the release take effect.
    /// </summary>
    private void Drag(params Vector2[] path)
    {
        s.Host.Input.PointerDown(0, path[0]);
        s.Host.Step();
        foreach (var p in path.Skip(1))
        {
            s.Host.Input.PointerMove(0, p);
            s.Host.Step();
        }
        s.Host.Input.PointerUp(0, path[^1]);
        s.Host.RunFrames(2);
    }
}
