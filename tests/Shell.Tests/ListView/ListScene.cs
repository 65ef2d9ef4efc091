using System.Numerics;
using Engine.Device;
using Engine.Scene;
using Engine.UI;
using LuaBinding;
using Shell.Tests.ScriptHost;

namespace Shell.Tests.ListView;

/// <summary>
/// A list on the headless host at 50 frames a second: a 400 × 300 scroll view window (pivot top-left, so the
/// content starts at local 0, 0) whose content carries the <see cref="UITableView"/>, and a 400 × 50 template item
/// with a "label" part. The Lua manager is launched with helpers that log what the view calls into the scripts.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public const string Helpers = """
        startup = {}
        rendered, prerendered, disposed = {}, {}, {}
        function onRender(node, index, row) rendered[#rendered + 1] = index .. ":" .. row.name end
        function onPre(item, index, row) prerendered[#prerendered + 1] = row and index or -index end
        function onDispose(item, slot) disposed[#disposed + 1] = slot end
        function rows(n, from)
          local t = {}
          for i = 1, n do t[i] = { name = "r" .. ((from or 0) + i) } end
          return t
        end
        function names(t) local s = {} for i, r in ipairs(t) do s[i] = r.name end return table.concat(s, ",") end
        function clear() rendered, prerendered, disposed = {}, {}, {} end
        """;

    private readonly ScriptHostFixture script = new();

    public ListScene(int columns = 1, Vector2? padding = null, Action<UITableView>? configure = null, string extraLua = "")
    {
        Screen.width = 1280;
        Screen.height = 720;
        script.AddScript("start+startup", Helpers + "\n" + extraLua + "\nreturn startup");
        script.Manager.Launch();
        Canvas = new Node("canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();

        Window = Add(Canvas, "list", new Vector2(400, 300));
        Window.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        Window.AddComponent<Image>();
        Scroll = Window.AddComponent<ScrollView>();
        Scroll.horizontal = columns == 0;
        Scroll.vertical = columns != 0;
        Scroll.inertia = false;

        Content = Add(Window, "content", new Vector2(400, 0));
        var contentRect = Content.GetComponent<UIRect>()!;
        contentRect.anchorMin = contentRect.anchorMax = new Vector2(0, 1);
        contentRect.pivot = new Vector2(0, 1);
        contentRect.anchoredPosition = Vector2.Zero;
        Scroll.content = contentRect;
        Scroll.viewport = Window.GetComponent<UIRect>();

        var template = Add(Content, "item", columns == 0 ? new Vector2(80, 300) : new Vector2(400, 50));
        template.AddComponent<Image>();
        var label = Add(template, "label", new Vector2(100, 20));
        Template = template.AddComponent<UITableItem>();
        Template.names = ["label"];
        Template.monos = [label];

        View = Content.AddComponent<UITableView>();
        View.columns = columns;
        View.padding = padding ?? new Vector2(0, 10);
        configure?.Invoke(View);
        Host.Step();
    }

    public Engine.Hosting.HeadlessHost Host => script.Host;
    public LuaEnv Lua => LuaManager.m_luaEnv!;
    public Node Canvas { get; }
    public Node Window { get; }
    public Node Content { get; }
    public ScrollView Scroll { get; }
    public UITableItem Template { get; }
    public UITableView View { get; }

    public static Node Add(Node parent, string name, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<UIRect>().sizeDelta = size;
        return n;
    }

    /// <summary>Sets the view's script functions to the logging helpers and its data to <paramref name="count"/> rows, then renders the first page.</summary>
    public void Fill(int count, bool render = true)
    {
        Lua.SetGlobal("view", View);
        Lua.SetGlobal("content", Content);
        Lua.DoString($"""
            view.onItemRender, view.onPreRender, view.onItemDispose = onRender, onPre, onDispose
            view.data = rows({count})
            clear()
            """);
        if (!render) return;
        View.Refresh(-1, -1);
        Host.Step();
    }

    public string[] Rendered => Strings("rendered");
    public long[] PreRendered => Table("prerendered").Select(Convert.ToInt64).ToArray();
    public long[] Disposed => Table("disposed").Select(Convert.ToInt64).ToArray();

    public string[] Strings(string global) => Table(global).Select(v => (string)v!).ToArray();

    private object?[] Table(string global)
    {
        var t = (LuaTable)Lua.GetGlobal(global)!;
        return Enumerable.Range(1, t.Length).Select(i => t[i]).ToArray();
    }

    public void ClearLog() => Lua.DoString("clear()");

    /// <summary>The rows the pooled items show, in pool order.</summary>
    public int[] Assigned => View.GetAllItem().Select(View.GetIndex).ToArray();

    /// <summary>Content offset from the top (the scroll view's content position).</summary>
    public float Offset => Content.localPosition.Y;

    public void Dispose() => script.Dispose();
}
