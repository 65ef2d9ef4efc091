/*
 * Tests UITableView, which shows many rows with a small pool of cloned items. Setting the data
 * only sizes the content; Refresh assigns rows to items, calls onPreRender at once and queues the
 * renders, and later frames run onItemRender within a budget. Each test builds a ListScene,
 * usually fills it with rows named r1, r2 and so on, steps the host, and reads the logs kept by
 * the Lua helpers. Those logs count rows from 1, while Assigned, currFirstIndex and the C# methods
 * count from 0. Unless a test says otherwise, cells are 50 high with 10 of padding in a window of
 * 300, so a row takes 60 and a page is 7.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using LuaBinding;

namespace Shell.Tests.ListView;

public sealed class TableViewTests
{
    [Theory]
    // columns, padding, tile size override → page size, cell width, cell height
    [InlineData(1, 0f, 10f, 0f, 0f, 7, 400f, 50f)]    // 300 / 60 = 5 rows, plus one row each side
    [InlineData(1, 0f, 20f, 0f, 0f, 7, 400f, 50f)]    // 300 / 70 → 5 (rounded up)
    [InlineData(2, 0f, 10f, 150f, 40f, 14, 150f, 40f)] // the override sets the cell, the template's own size the page
    [InlineData(0, 5f, 0f, 0f, 0f, 5, 80f, 300f)]     // horizontal: 400 / 85 → 5, no extras
    public void Start_sizes_the_page_from_the_window_and_the_template_and_the_cell_from_the_override(
        int columns, float px, float py, float tileW, float tileH, int page, float w, float h)
    {
        // The override goes in through the configure callback, because the view works out its
        // sizes in the scene's first step. A tile size of 0 leaves the template's own size in
        // force.
        using var s = new ListScene(columns, new Vector2(px, py), v => v.tileSize = new Vector3(tileW, tileH, 1));
        // Two columns give (5 + 2) × 2 = 14 items, counted from the template's height of 50 and
        // not the override's 40.
        Assert.Equal(page, s.View.pageSize);
        Assert.Equal(page, s.View.renderPerFrames);
        Assert.Equal((0f, 0f, w, h), (s.View.itemRect.x, s.View.itemRect.y, s.View.itemRect.width, s.View.itemRect.height));
        Assert.Equal(new Vector2(0, 1), s.Content.GetComponent<UIRect>()!.pivot);
        // The template is parked: renamed and moved far off.
        Assert.Equal("PreItem", s.Template.node.name);
        Assert.Equal(new Vector2(-10000, 1000), new Vector2(s.Template.node.localPosition.X, s.Template.node.localPosition.Y));
    }

    [Fact]
    public void A_template_stretched_across_a_one_column_list_takes_the_containers_width()
    {
        using var s = new ListScene(configure: v =>
        {
            var t = v.node.GetComponentInChildren<UITableItem>(true)!.node.GetComponent<UIRect>()!;
            t.anchorMin = new Vector2(0, 0.5f);
            t.anchorMax = new Vector2(1, 0.5f);
            t.sizeDelta = new Vector2(-20, 50);
            v.node.GetComponent<UIRect>()!.sizeDelta = new Vector2(360, 0);
        });
        // Stretched with a sizeDelta of -20, the template itself would be 340 wide, yet the cell
        // takes the full 360 of the container.
        Assert.Equal((360f, 50f), (s.View.itemRect.width, s.View.itemRect.height));
    }

    [Fact]
    public void A_template_of_no_height_counts_as_one_unit_so_the_page_stays_bounded()
    {
        // With no height and no padding the row step would be 0, and dividing the window by it
        // would give no usable page. Counted as 1, it gives 300 rows and the two extra.
        using var s = new ListScene(padding: Vector2.Zero, configure: v =>
            v.node.GetComponentInChildren<UITableItem>(true)!.node.GetComponent<UIRect>()!.sizeDelta = new Vector2(400, 0));
        Assert.Equal(300 + 2, s.View.pageSize);
    }

    [Fact]
    public void The_first_page_grows_the_pool_one_clone_per_row_and_renders_in_late_update_where_the_rows_go()
    {
        using var s = new ListScene();
        s.Fill(100, render: false);
        Assert.Empty(s.View.GetAllItem());
        Assert.Equal(100, s.View.recordCount);
        // Content height: bottom + top + py + (h + py) × rows.
        Assert.Equal(new Vector2(400, 10 + 60 * 100), s.Content.GetComponent<UIRect>()!.sizeDelta);

        s.View.Refresh(-1, -1);
        Assert.Equal(7, s.View.GetAllItem().Length);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], s.Assigned);
        // onPreRender has already run for the whole page inside Refresh, before any frame.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], s.PreRendered);
        Assert.Empty(s.Rendered);   // assigned and queued only

        s.Host.Step();
        Assert.Equal(["1:r1", "2:r2", "3:r3", "4:r4", "5:r5", "6:r6", "7:r7"], s.Rendered);
        var items = s.View.GetAllItem();
        for (int row = 0; row < 7; row++)
        {
            Assert.Same(s.Content, items[row].node.Parent);
            // Positions are item centres: half of 400 across, and down by the padding of 10, half
            // a height of 25 and 60 for each row above.
            Assert.Equal(new Vector2(200, -25 - 60 * row - 10), new Vector2(items[row].node.localPosition.X, items[row].node.localPosition.Y));
        }
    }

    [Fact]
    public void Scrolling_by_drag_and_wheel_recycles_the_items_of_rows_that_left_for_rows_that_entered()
    {
        using var s = new ListScene();
        s.Fill(10_000);
        var pool = s.View.GetAllItem();
        s.ClearLog();

        // The window spans x 640..1040, y 60..360 on the screen. The drag begins past the threshold, at y 120; from
        // there it goes up by 130, and two whole rows of 60 scroll off the top.
        s.Host.Input.PointerDown(0, new Vector2(800, 100));
        s.Host.Step();
        foreach (var y in new[] { 120f, 160f, 200f, 250f })
        {
            s.Host.Input.PointerMove(0, new Vector2(800, y));
            s.Host.Step();
        }
        s.Host.Input.PointerUp(0, new Vector2(800, 250));
        s.Host.Step();
        // 250 - 120 = 130, and 130 / 60 gives 2 as the first visible row.
        Assert.Equal(130f, s.Offset, 1);
        Assert.Equal(2, s.View.currFirstIndex);
        // Rows 0 and 1 left at the top, one a frame; each one's item (the mirror of the entering row) shows that row now.
        Assert.Equal([7, 8, 2, 3, 4, 5, 6], s.Assigned);
        // Sorted because only the set matters: the two entering rows were rendered and the five
        // that stayed were not rendered again.
        Assert.Equal(["8:r8", "9:r9"], s.Rendered.Order());
        Assert.Equal(pool, s.View.GetAllItem());

        // The wheel scrolls on through the same pool; a jump of more than a page reuses every item.
        s.Scroll.scrollSensitivity = 600f;
        // One wheel step now moves 600, from 130 to 730, and 730 / 60 gives row 12.
        s.Host.Input.Scroll(new Vector2(0, -1));
        s.Host.Step();
        s.Host.Step();
        Assert.Equal(12, s.View.currFirstIndex);
        Assert.Equal(Enumerable.Range(12, 7), s.Assigned.Order());
        Assert.Equal(7, s.View.GetAllItem().Length);
        // Counts the real children of the content, less the template, to show that no further
        // clones were made.
        Assert.Equal(7, s.Content.Children.Count(c => c.GetComponent<UITableItem>() is not null) - 1);
    }

    /// <summary>
    /// A budget below 1 adds up over frames, so 0.5 renders one item every second frame. With 2.5
    /// the third item is still rendered in the same frame, giving 3, 6 and then all 7.
    /// </summary>
    [Theory]
    // render budget per frame → items rendered after frames 1, 2, 3, 4
    [InlineData(0.5f, new[] { 0, 1, 1, 2 })]
    [InlineData(2f, new[] { 2, 4, 6, 7 })]
    [InlineData(2.5f, new[] { 3, 6, 7, 7 })]
    public void Queued_renders_are_spent_within_the_per_frame_budget(float budget, int[] afterFrames)
    {
        using var s = new ListScene();
        // Must come after the scene is built, because the view sets the budget to its page size
        // when it starts.
        s.View.renderPerFrames = budget;
        s.Fill(100, render: false);
        s.View.Refresh(-1, -1);
        var seen = new List<int>();
        foreach (var _ in afterFrames)
        {
            s.Host.Step();
            seen.Add(s.Rendered.Length);
        }
        Assert.Equal(afterFrames, seen);
    }

    [Fact]
    public void Without_rows_the_content_has_only_its_margins_and_the_empty_item_shows_after_refresh()
    {
        var empty = new Node("empty");
        using var s = new ListScene(configure: v =>
        {
            (v.top, v.bottom) = (7, 3);
            v.emptyItem = empty;
        });
        // Hidden first, so that only Refresh can be what shows it.
        empty.SetActive(false);
        s.View.CalcPage();
        Assert.Equal(0, s.View.recordCount);
        // With no rows the height is still top 7, bottom 3 and the padding of 10.
        Assert.Equal(7 + 3 + 10, s.Content.GetComponent<UIRect>()!.sizeDelta.Y);
        s.View.Refresh(-1, -1);
        Assert.True(empty.activeSelf);

        s.Fill(3);
        Assert.False(empty.activeSelf);
        Assert.Equal(["1:r1", "2:r2", "3:r3"], s.Rendered);
    }

    [Fact]
    public void Rows_past_the_end_are_assigned_with_a_nil_row_and_never_rendered()
    {
        using var s = new ListScene();
        s.Fill(3);
        // The page start clamps to the row count: nothing is left but rows beyond the data.
        s.ClearLog();
        // An offset of 3000 would make row 50 the first, far beyond the three rows there are.
        s.Content.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, 60 * 50);
        // Turned off so that the scroll view does not bring the content back within its bounds
        // before the view has read the offset.
        s.Scroll.enabled = false;
        s.Host.Step();
        Assert.Equal(3, s.View.currFirstIndex);
        // Rows 3 to 6 keep their items; the items of rows 2, 1, 0 (the mirror) take rows 7, 8, 9, beyond the data.
        Assert.Equal([-8, -9, -10], s.PreRendered);
        Assert.Equal([9, 8, 7, 3, 4, 5, 6], s.Assigned);
        // Further frames show that the rows without data were not just waiting in the render
        // queue.
        s.Host.RunFrames(2);
        Assert.Empty(s.Rendered);
    }

    [Fact]
    public void Setting_the_data_reparks_every_item_and_frees_its_slot_but_renders_nothing_until_refresh()
    {
        using var s = new ListScene();
        s.Fill(20);
        s.View.onPreRender = null;
        s.ClearLog();
        s.Lua.DoString("view.data = rows(5, 100)");
        // GetIndex gives -1 for an item that shows no row.
        Assert.All(s.Assigned, row => Assert.Equal(-1, row));
        var items = s.View.GetAllItem();
        for (int k = 0; k < items.Length; k++)
        {
            Assert.Equal("PreItem", items[k].node.name);
            // Each item is parked 1000 above the one before it, at x -10000, well outside the
            // window.
            Assert.Equal(new Vector2(-10000, (k + 1) * 1000), new Vector2(items[k].node.localPosition.X, items[k].node.localPosition.Y));
        }
        s.Host.RunFrames(2);
        Assert.Empty(s.Rendered);
        s.View.Refresh(-1, -1);
        s.Host.Step();
        // Five rows in a pool of seven: only rows with data are rendered, and the names from r101
        // on show that the new table is used.
        Assert.Equal(["1:r101", "2:r102", "3:r103", "4:r104", "5:r105"], s.Rendered);
    }

    [Fact]
    public void Refresh_of_a_range_covers_a_page_and_one_from_the_first_row_and_skips_rows_above_it()
    {
        using var s = new ListScene();
        s.Fill(100);
        s.ClearLog();
        s.View.Refresh(0, -1);
        // Rows 0..7 (page size 7, plus one); row 7 has no item of its own and none is free.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], s.PreRendered);
        // Clears the log but not the view's render queue, which still holds the seven rows just
        // refreshed.
        s.ClearLog();
        s.View.Refresh(3, 4);
        Assert.Equal([4, 5], s.PreRendered);
        s.Host.RunFrames(2);   // nine queued, seven a frame

        var third = s.View.GetAllItem()[2];
        s.ClearLog();
        // Refreshing by item acts on the row it shows now, row 2, which the scripts see as 3.
        s.View.Refresh(third);
        s.Host.Step();
        Assert.Equal(["3:r3"], s.Rendered);
        s.View.Refresh(s.Template);   // not pooled
        Assert.Equal([3], s.PreRendered);
    }

    [Fact]
    public void Insert_and_remove_go_through_the_default_handlers_with_clamped_indices()
    {
        using var s = new ListScene();
        s.Fill(3);
        // The result is the index where the row went: -1 appends at 3, 99 is cut down to the count
        // of 4, and 0 inserts at the front.
        Assert.Equal(3, s.View.InsertData(s.Lua.DoString("return { name = 'end1' }")[0], -1));
        Assert.Equal(4, s.View.InsertData(s.Lua.DoString("return { name = 'end2' }")[0], 99));
        Assert.Equal(0, s.View.InsertData(s.Lua.DoString("return { name = 'first' }")[0], 0));
        Assert.Equal(6, s.View.recordCount);
        Assert.Equal("first,r1,r2,r3,end1,end2", s.Lua.DoString("return names(view.data)")[0]);

        // Six rows end at index 5, so 6 removes nothing and returns -1.
        Assert.Equal(-1, s.View.RemoveDataAt(6, null));
        Assert.Equal(1, s.View.RemoveDataAt(1, null));
        Assert.Equal("first,r2,r3,end1,end2", s.Lua.DoString("return names(view.data)")[0]);

        // By item: the row the item shows (the first item shows row 0).
        Assert.Equal(0, s.View.RemoveChild(s.View.GetAllItem()[0]));
        Assert.Equal(-1, s.View.RemoveChild(s.Template));
        Assert.Equal("r2,r3,end1,end2", s.Lua.DoString("return names(view.data)")[0]);
        Assert.Equal(4, s.View.recordCount);
        // The removal has already resized the content, without a refresh: four rows of 60 plus 10.
        Assert.Equal(4f * 60 + 10, s.Content.GetComponent<UIRect>()!.sizeDelta.Y);
    }

    [Fact]
    public void Insert_into_a_view_without_data_makes_the_table_and_custom_handlers_get_the_listed_arguments()
    {
        using var s = new ListScene();
        // Fill is not called here, because it would give the view data; the globals it normally
        // sets are set by hand.
        s.Lua.SetGlobal("view", s.View);
        s.Lua.SetGlobal("content", s.Content);
        Assert.Equal(0, s.View.InsertData(s.Lua.DoString("return { name = 'only' }")[0], 5));
        Assert.Equal("only", s.Lua.DoString("return names(view.data)")[0]);

        // This handler replaces the default removal and only records its arguments. The row
        // therefore stays in the data, and the calls below still find it.
        s.Lua.DoString("""
            calls = {}
            LuaUtil.OnDataRemove(content, function(data, index, cb, script)
              calls[#calls + 1] = index .. ":" .. type(data) .. ":" .. type(cb) .. ":" .. tostring(script == view)
            end)
            """);
        Assert.Equal(0, s.View.RemoveDataAt(0, (LuaFunction)s.Lua.DoString("return function() end")[0]!));
        // Index 1 is past the only row, so the handler is not called and the log ends with two
        // entries, not three.
        Assert.Equal(-1, s.View.RemoveDataAt(1, null));
        s.View.Refresh(-1, -1);
        s.Host.Step();
        Assert.Equal(0, s.View.RemoveChild(s.View.GetAllItem()[0]));
        // By item there are three arguments: the view comes third, where the callback would be.
        Assert.Equal(["1:table:function:true", "1:table:userdata:false"], s.Strings("calls"));
    }

    [Fact]
    public void Once_the_scripts_are_gone_insert_and_remove_only_recount()
    {
        using var s = new ListScene();
        s.Fill(2);
        // Destroying the manager's node takes the Lua environment away while the view itself lives
        // on.
        EngineObject.DestroyImmediate(LuaManager.mIns!.node);
        Assert.Null(LuaManager.m_luaEnv);
        // The position 2 comes from the count before the call. The recount then finds no table to
        // read, so recordCount drops to 0 and the removal below has no row to hit.
        Assert.Equal(2, s.View.InsertData(null, -1));
        Assert.Equal(0, s.View.recordCount);
        Assert.Equal(-1, s.View.RemoveDataAt(0, null));
    }

    [Theory]
    // index → content offset after 0.5 s; window 300, rows 50 + 10, 100 rows (height 6010); A = 60 k - 150 + 25
    [InlineData(-3, 115f)]    // as index 0: |A + py| = |-125 + 10|
    [InlineData(1, 0f)]       // Down, index 1: always the top
    [InlineData(20, 1085f)]   // |1075 + 10|
    [InlineData(99, 5710f)]   // past the end: content height - window height
    public void ScrollTo_tweens_the_content_over_half_a_second_and_tracking_follows(int index, float expected)
    {
        using var s = new ListScene();
        s.Fill(100);
        s.View.ScrollTo(index);
        s.Host.RunFrames(12);   // 0.24 s: on the way
        // Part of the way there, the offset must lie strictly between start and goal. The case
        // that stays at the top has no such stretch and is left out.
        if (expected != 0f) Assert.InRange(s.Offset, 1f, expected - 1f);
        // 26 frames in all are 0.52 s, just past the end of the tween.
        s.Host.RunFrames(14);
        Assert.Equal(expected, s.Offset);
        // The first visible row follows the offset: 1085 / 60 gives 18 and 5710 / 60 gives 95.
        Assert.Equal(Math.Min(100, (int)(expected / 60)), s.View.currFirstIndex);
    }

    [Fact]
    public void A_horizontal_list_pages_along_x_and_its_height_ignores_the_margins()
    {
        using var s = new ListScene(columns: 0, padding: new Vector2(5, 0), configure: v => (v.top, v.bottom, v.left) = (4, 6, 2));
        s.Fill(50);
        var size = s.Content.GetComponent<UIRect>()!.sizeDelta;
        // Width is the left margin of 2, the padding of 5 and 50 cells of 80 + 5, which makes
        // 4257. The height stays at the window's 300 although top and bottom are set.
        Assert.Equal(new Vector2(0 + 2 + 5 + 85 * 50, 300), size);
        var first = s.View.GetAllItem()[0].node.localPosition;
        Assert.Equal(new Vector2(2 + 5 + 40, -(4 + 0 + 150 - 6)), new Vector2(first.X, first.Y));

        // Moved left by 265, and 265 / 85 gives column 3.
        s.Content.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-85 * 3 - 10, 0);
        s.Scroll.enabled = false;
        s.Host.Step();
        Assert.Equal(3, s.View.currFirstIndex);
        s.View.ScrollTo(10);
        s.Host.RunFrames(30);
        // Along x the target is aligned to the start and not centred: column 10 lies at 10 × 85 =
        // 850.
        Assert.Equal(-85f * 10, s.Content.localPosition.X);
        Assert.Equal(10, s.View.currFirstIndex);
    }

    [Fact]
    public void An_upward_list_grows_above_its_top_and_places_rows_upward()
    {
        // Set by a script, as the screens do.
        using var s = new ListScene(configure: v =>
        {
            LuaManager.m_luaEnv!.SetGlobal("v", v);
            // The script assigns a plain number, which must arrive as the enum value Up.
            LuaManager.m_luaEnv.DoString("v.direction = 1");
        });
        Assert.Equal(UITableView.Direction.Up, s.View.direction);
        s.Fill(10);
        // The height is negative: the same 610 as a downward list, but growing upward. Row centres
        // rise accordingly, from 35 to 95.
        Assert.Equal(-(10f + 60 * 10), s.Content.GetComponent<UIRect>()!.sizeDelta.Y);
        var items = s.View.GetAllItem();
        Assert.Equal(10 + 25f, items[0].node.localPosition.Y);
        Assert.Equal(10 + 60 + 25f, items[1].node.localPosition.Y);
    }

    [Fact]
    public void Destroying_the_view_disposes_each_pooled_item_and_drops_the_script_functions()
    {
        using var s = new ListScene();
        s.Fill(30);
        // Disposing calls the script once per pooled item but keeps the pool, which is why
        // destroying the view reports the same seven slots again.
        s.View.ItemsDispose();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], s.Disposed);
        s.ClearLog();
        EngineObject.Destroy(s.View);
        // Destroy is completed during the step, so the log is checked after it.
        s.Host.Step();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], s.Disposed);
        Assert.Null(s.View.data);
        Assert.Null(s.View.onItemRender);
        Assert.Null(s.View.onPreRender);
    }

    [Fact]
    public void A_failing_render_function_is_logged_and_the_other_rows_still_render()
    {
        using var s = new ListScene(extraLua: """
            function picky(node, index, row)
              if index == 2 then error("row two is bad") end
              onRender(node, index, row)
            end
            """);
        var logged = new List<string>();
        // The lock keeps the list intact if messages are written from more than one thread.
        void Collect(Engine.Logging.LogLevel l, string text) { lock (logged) logged.Add(text); }
        Engine.Logging.Log.Written += Collect;
        try
        {
            s.Fill(4, render: false);
            // Fill sets the normal render function, so the failing one goes in after it and before
            // Refresh queues the rows.
            s.Lua.DoString("view.onItemRender = picky");
            s.View.Refresh(-1, -1);
            s.Host.Step();
        }
        finally { Engine.Logging.Log.Written -= Collect; }
        Assert.Equal(["1:r1", "3:r3", "4:r4"], s.Rendered);
        // The log entry must name the callback as well as carry the script's own message, so that
        // the failing function can be found.
        Assert.Contains(logged, l => l.Contains("onItemRender") && l.Contains("row two is bad"));
    }
}
