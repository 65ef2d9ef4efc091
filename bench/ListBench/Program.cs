// A list view of 100,000 rows wheel-scrolled through end to end against the same list of 1,000 rows (scrolled
// again from the top whenever it reaches its end): frame cost side by side, and the item nodes counted every frame.
using System.Diagnostics;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using LuaBinding;

const int Small = 1_000, Large = 100_000, Frames = 2_000, Rounds = 5;
const float RowHeight = 50f, Gap = 10f, Window = 600f, WheelStep = 170f;

var host = new HeadlessHost(1f / 60f);
Screen.width = 1280;
Screen.height = 720;
var lua = new LuaEnv();
ScriptExports.Register(lua);
lua.DoString("""
    function render(node, index, row) LuaUtil.SetName(node, row.name) end
    function rows(n) local t = {} for i = 1, n do t[i] = { name = "room " .. i, members = i % 7 } end return t end
    """);

var small = new BenchList(host, lua, Small, wraps: true, RowHeight, Gap, Window, WheelStep);
var large = new BenchList(host, lua, Large, wraps: false, RowHeight, Gap, Window, WheelStep);
var ours = new List<double>();
var reference = new List<double>();
for (int r = 0; r < Rounds; r++)
{
    reference.Add(small.Measure(Frames));
    ours.Add(large.Measure(Frames));
}
// The rest of the large list, so that it is scrolled end to end; the item count is checked on every frame.
var tail = new List<double>();
while (!large.AtEnd) tail.Add(large.Measure(Frames));
lua.Dispose();

double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
double o = Median(ours), p = Median(reference);
Console.WriteLine($"{Large:N0} rows: {o * 1e6:F1} us/frame; {Small:N0} rows: {p * 1e6:F1} us/frame; ratio {o / p:F3} (goal within 0.90..1.10)");
Console.WriteLine($"{Large:N0} rows, the rest of the way to the end: {Median(tail) * 1e6:F1} us/frame; ratio {Median(tail) / p:F3}");
foreach (var list in new[] { small, large })
    Console.WriteLine($"{list.Rows:N0} rows: page size {list.PageSize}, most item nodes in a frame {list.MostItems} (goal <= page size), " +
        $"{list.Frames:N0} frames, first row shown at the end {list.LastFirstRow:N0}");

/// <summary>A window with a scroll view whose content carries the list view, on a canvas of its own.</summary>
sealed class BenchList
{
    private readonly HeadlessHost host;
    private readonly Node canvas;
    private readonly Node content;
    private readonly ScrollView scroll;
    private readonly UITableView view;

    private readonly bool wraps;

    /// <summary>A list of <paramref name="rows"/> rows; one that <paramref name="wraps"/> starts again from the top at its end.</summary>
    public BenchList(HeadlessHost host, LuaEnv lua, int rows, bool wraps, float rowHeight, float gap, float window, float wheelStep)
    {
        this.host = host;
        this.wraps = wraps;
        Rows = rows;
        canvas = new Node("canvas " + rows);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var windowNode = Add(canvas, "window", new Vector2(400, window));
        windowNode.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        windowNode.AddComponent<Image>();
        scroll = windowNode.AddComponent<ScrollView>();
        (scroll.horizontal, scroll.inertia, scroll.scrollSensitivity) = (false, false, wheelStep);
        content = Add(windowNode, "content", new Vector2(400, 0));
        var rect = content.GetComponent<UIRect>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = Vector2.Zero;
        (scroll.content, scroll.viewport) = (rect, windowNode.GetComponent<UIRect>());
        var template = Add(content, "row", new Vector2(400, rowHeight));
        template.AddComponent<Image>();
        template.AddComponent<UITableItem>();
        view = content.AddComponent<UITableView>();
        view.padding = new Vector2(0, gap);
        host.Step();
        lua.SetGlobal("view", view);
        lua.DoString($"view.onItemRender = render view.data = rows({rows})");
        view.Refresh(-1, -1);
        host.Step();
        canvas.SetActive(false);
    }

    private static Node Add(Node parent, string name, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<UIRect>().sizeDelta = size;
        return n;
    }

    private static readonly Vector2 PointerAt = new(840, 300);

    public int Rows { get; }
    public int PageSize => view.pageSize;
    public int MostItems { get; private set; }
    public int Frames { get; private set; }
    public int LastFirstRow { get; private set; }

    /// <summary>The window shows the last rows.</summary>
    public bool AtEnd => scroll.verticalNormalizedPosition <= 0.0001f;

    /// <summary>Seconds per frame over <paramref name="frames"/> frames of one wheel step each, this list alone on screen.</summary>
    public double Measure(int frames)
    {
        canvas.SetActive(true);
        // The wheel scrolls what lies under the pointer; a touch that comes and goes leaves the pointer there.
        host.Input.PointerDown(0, PointerAt);
        host.Step();
        host.Input.PointerUp(0, PointerAt);
        host.Step();
        var wheel = new Vector2(0, -1);
        long ticks = 0;
        int measured = 0;
        for (int i = 0; i < frames; i++)
        {
            if (AtEnd)
            {
                if (!wraps) break;
                scroll.verticalNormalizedPosition = 1f;
            }
            host.Input.Scroll(wheel);
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ticks += Stopwatch.GetTimestamp() - start;
            Frames++;
            measured++;
            LastFirstRow = view.currFirstIndex;
            MostItems = Math.Max(MostItems, content.Children.Count(c => c.GetComponent<UITableItem>() is not null) - 1);
        }
        canvas.SetActive(false);
        return ticks / (double)Stopwatch.Frequency / Math.Max(measured, 1);
    }
}
