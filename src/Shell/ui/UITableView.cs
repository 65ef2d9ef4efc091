using System.Numerics;
using Engine.Mathematics;
using Engine.Scene;
using Engine.UI;
using LuaBinding;

/// <summary>
/// A scrolling list of script rows (a Lua array of row tables) that keeps at most one page of item nodes: clones
/// of one template item, recycled as rows leave and enter the page while something (a scroll view) moves
/// <see cref="moveContainer"/>. Assigning a row only parks and queues an item; the queued renders are spent in
/// late update within <see cref="renderPerFrames"/>. Operations take 0-based rows; scripts get 1-based ones.
/// Main thread.
/// </summary>
public sealed partial class UITableView : Behaviour
{
    public enum Direction { Down = 0, Up = 1 }

    public Direction direction = Direction.Down;
    /// <summary>The rectangle that scrolls; its local position is what the view reads. Its own when unset.</summary>
    public UIRect? moveContainer;
    /// <summary>The template item; the first one among the children (inactive too) when unset.</summary>
    public UITableItem? tileItem;
    /// <summary>The visible window; the parent's rectangle when unset.</summary>
    public UIRect? maskView;
    /// <summary>Shown only while there are no rows.</summary>
    public Node? emptyItem;
    public int pageSize = 5;
    /// <summary>0 = one horizontal row; n &gt; 0 = n items per row of a vertical list; negative = no tracking.</summary>
    public int columns = 1;
    public float top, bottom, left, right;
    /// <summary>Gap between items: x between columns, y between rows.</summary>
    public Vector2 padding;
    /// <summary>Item size override: x and y are used when above 0.</summary>
    public Vector3 tileSize = new(0, 0, 1);
    /// <summary>Items rendered per frame; below 1, one item every 1 / value frames. The page size once started.</summary>
    public float renderPerFrames = 1f;
    public float renderframs;

    public LuaFunction? onItemRender;
    public LuaFunction? onItemDispose;
    public LuaFunction? onPreRender;
    public LuaFunction? onDataRemove;
    public LuaFunction? onDataInsert;

    /// <summary>Sources of the handlers compiled when none is set; each chunk returns the handler.</summary>
    public static string DataInsertStr = string.Join("\n",
        "",
        "    return function(data,index,script)",
        "        if script.data == nil then",
        "            script.data = {}",
        "        end",
        "        local lenold = #script.data",
        "        table.insert(script.data, index, data)",
        "    end");

    public static string DataRemoveStr = string.Join("\n",
        "",
        "    return function(data, index, callback, script)",
        "        table.remove(data,index)",
        "    end");

    private LuaTable? rows;
    private readonly List<UITableItem> repositionTileList = new();
    private readonly List<int> repositionTileIndexList = new();
    private readonly Queue<UITableItem> preRenderList = new();
    private readonly Queue<int> preRepositionIntList = new();
    private int lastHeadIndex;
    private Vector3 dtmove, beginPosition, currPosition;
    private bool mStarted;

    public int recordCount { get; private set; }
    public int headIndex { get; private set; }
    public int currFirstIndex { get; private set; }
    public Rect itemRect { get; private set; }

    /// <summary>The rows. Setting them frees and re-parks every item but renders nothing: follow with Refresh(-1, …).</summary>
    public LuaTable? data
    {
        get => rows;
        set
        {
            rows = value;
            currFirstIndex = 0;
            Clear();
            CalcBounds();
            CalcPage();
        }
    }

    protected override void Start()
    {
        maskView ??= node.Parent?.GetComponent<UIRect>();
        tileItem ??= node.GetComponentInChildren<UITableItem>(includeInactive: true);
        pageSize = PageSizeFor();
        renderPerFrames = pageSize;
        mStarted = true;
        moveContainer ??= node.GetComponent<UIRect>();
        if (moveContainer is not null)
        {
            beginPosition = moveContainer.node.localPosition;
            moveContainer.pivot = new Vector2(0, 1);
            if (tileItem is not null) PreRender(tileItem, 0);
        }
        CalcBounds();
        if (rows is not null) Scroll(0, force: true);
    }

    protected override void Update() => TrackScroll();

    protected override void LateUpdate() => RenderQueued();

    protected override void OnDestroy()
    {
        ItemsDispose();
        rows = null;
        // Dropped, not disposed: a handle is shared by everything that holds the same Lua function.
        onPreRender = onItemRender = onDataInsert = onDataRemove = onItemDispose = null;
    }

    /// <summary>A copy of the item pool, in creation order.</summary>
    public UITableItem[] GetAllItem() => repositionTileList.ToArray();

    /// <summary>The row the pooled item shows (-1 when free); -1 for an item not in the pool.</summary>
    public int GetIndex(UITableItem? item)
    {
        int slot = item is null ? -1 : repositionTileList.IndexOf(item);
        return slot < 0 ? -1 : repositionTileIndexList[slot];
    }

    /// <summary>Re-parks every pooled item and frees its slot.</summary>
    public void Clear()
    {
        for (int k = 0; k < repositionTileList.Count; k++) PreRender(repositionTileList[k], k);
        for (int k = 0; k < repositionTileIndexList.Count; k++) repositionTileIndexList[k] = -1;
    }

    public void ItemsDispose()
    {
        if (onItemDispose is null) return;
        for (int k = 0; k < repositionTileList.Count; k++) CallItemDispose(repositionTileList[k], k + 1);
    }
}
