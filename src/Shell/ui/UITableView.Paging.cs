using System.Numerics;
using Engine.Templates;
using Engine.Tweening;

// Recycling: rows that enter the page take the items of the rows that leave it (the mirror position), the pool
// grows by at most one clone per refresh, and assigned items wait in a queue for their render.
public sealed partial class UITableView
{
    public const float ScrollToSeconds = 0.5f;
    private const string ParkedName = "PreItem";

    /// <summary>Re-pages from the container's offset since start (each frame).</summary>
    private void TrackScroll()
    {
        if (moveContainer is not { IsDestroyed: false } container || rows is null) return;
        currPosition = container.node.localPosition;
        dtmove = direction == Direction.Down ? beginPosition - currPosition : beginPosition + currPosition;
        if (columns == 0)
        {
            headIndex = (int)MathF.Truncate(dtmove.X / (itemRect.width + padding.X));
            Scroll(headIndex, force: false);
        }
        else if (columns > 0)
        {
            headIndex = columns * (int)MathF.Truncate(dtmove.Y / (itemRect.height + padding.Y));
            // Content pulled past its start (positive) never scrolls.
            if (headIndex <= 0 && headIndex != lastHeadIndex) Scroll(Math.Abs(headIndex), force: false);
        }
        lastHeadIndex = headIndex;
    }

    private void Scroll(int newHead, bool force)
    {
        newHead = Math.Clamp(newHead, 0, recordCount);
        if (newHead == currFirstIndex && !force) return;
        for (int i = newHead; i < newHead + pageSize; i++) PreRefresh(i, newHead, currFirstIndex, force);
        currFirstIndex = newHead;
    }

    private void PreRefresh(int i, int newHead, int curr, bool force)
    {
        if (repositionTileList.Count < pageSize) GrowPool();
        if (!force && i >= curr && i < curr + pageSize) return;
        int source = newHead == curr ? i : newHead + curr + pageSize - 1 - i;
        if (GetItemAndSetPreRender(source, i) is { } item) PreRender(item, i);
    }

    private void GrowPool()
    {
        if (tileItem is not { IsDestroyed: false } template) return;
        var clone = NodeCopier.Copy(template.node, node);
        if (clone.GetComponent<UITableItem>() is not { } item) return;
        repositionTileList.Add(item);
        repositionTileIndexList.Add(-1);
    }

    /// <summary>The slot that shows <paramref name="source"/>, else the first free one, assigned row <paramref name="row"/> and queued.</summary>
    private UITableItem? GetItemAndSetPreRender(int source, int row)
    {
        int slot = repositionTileIndexList.IndexOf(source);
        if (slot < 0) slot = repositionTileIndexList.IndexOf(-1);
        if (slot < 0) return null;
        var item = repositionTileList[slot];
        repositionTileIndexList[slot] = row;
        preRenderList.Enqueue(item);
        preRepositionIntList.Enqueue(row);
        return item;
    }

    /// <summary>Hands a just-assigned item to the scripts, or parks it far off to the left.</summary>
    private void PreRender(UITableItem item, int i)
    {
        if (onPreRender is not null)
        {
            CallPreRender(item, i + 1, i + 1 <= recordCount ? Row(i) : null);
            return;
        }
        if (item.IsDestroyed) return;
        item.node.name = ParkedName;
        item.node.localPosition = new Vector3(-10000, (i + 1) * 1000, item.node.localPosition.Z);
    }

    /// <summary>Spends this frame's render budget on the queue, oldest first.</summary>
    private void RenderQueued()
    {
        if (preRenderList.Count == 0) return;
        float r = renderPerFrames;
        int count;
        if (r < 1f)
        {
            renderframs += r;
            if (renderframs < 1f) return;
            renderframs = 0f;
            count = 1;
        }
        else count = (int)MathF.Ceiling(r);
        for (int n = 0; n < count && preRenderList.Count > 0; n++) RenderOne(preRenderList.Dequeue(), preRepositionIntList.Dequeue());
    }

    private void RenderOne(UITableItem item, int row)
    {
        if (row + 1 > recordCount || item.IsDestroyed) return;
        SetPosition(item.Rect, row);
        if (onItemRender is not null && Row(row) is { } value) CallItemRender(item, row + 1, value);
    }

    /// <summary>Re-renders rows <paramref name="begin"/> to <paramref name="end"/> of the page; begin below 0 goes back to the top.</summary>
    public void Refresh(int begin, int end)
    {
        CheckShowEmpty();
        if (!mStarted) return;
        if (begin < 0)
        {
            if (moveContainer is { IsDestroyed: false } container) container.node.localPosition = beginPosition;
            Scroll(0, force: true);
            return;
        }
        if (end == -1) end = currFirstIndex + pageSize;
        for (int r = Math.Max(begin, currFirstIndex); r <= end; r++) PreRefresh(r, currFirstIndex, currFirstIndex, force: true);
    }

    /// <summary>Re-renders the row the item shows; nothing for an item that is free or not pooled.</summary>
    public void Refresh(UITableItem? item)
    {
        int row = GetIndex(item);
        if (row >= 0) PreRefresh(row, currFirstIndex, currFirstIndex, force: true);
    }

    /// <summary>Tweens the content so that row <paramref name="index"/> comes into view; tracking re-pages as it moves.</summary>
    public void ScrollTo(int index)
    {
        if (moveContainer is not { IsDestroyed: false } container) return;
        int k = Math.Max(index, 0);
        float h = itemRect.height, py = padding.Y;
        Vector3 target;
        if (columns == 0) target = new Vector3(beginPosition.X - (itemRect.width + padding.X) * k, beginPosition.Y - top, beginPosition.Z);
        else if (columns < 0) target = container.node.localPosition;
        else
        {
            int line = k / columns;
            float a = (h + py) * line - top - (maskView?.rect.height ?? 0f) / 2 + h / 2;
            float y = direction == Direction.Up ? beginPosition.Y - (a + h + py)
                : k == 1 ? 0f : MathF.Abs(a + beginPosition.Y + py);
            target = new Vector3(beginPosition.X, y, beginPosition.Z);
        }
        float end = container.sizeDelta.Y - (maskView?.rect.height ?? 0f);
        if (target.Y >= end) target.Y = end;
        if (target.Y <= 0) target.Y = 0;
        container.node.DOLocalMove(target, ScrollToSeconds, snapping: true);
    }

    /// <summary>The empty item is up exactly while there are no rows.</summary>
    private void CheckShowEmpty()
    {
        if (emptyItem is { IsDestroyed: false } empty) empty.SetActive(recordCount <= 0);
    }
}
