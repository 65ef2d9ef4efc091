using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

// Sizes and places from the cell size (itemRect), never from the items' own rectangles.
public sealed partial class UITableView
{
    private const float StretchTolerance = 0.001f;

    /// <summary>Items that cover the window, with a row's worth more on each side of a vertical list.</summary>
    private int PageSizeFor()
    {
        if (tileItem?.Rect is not { } template) return pageSize;
        var window = maskView?.rect ?? default;
        // A template of no extent would make the page endless: it counts as one unit, and a page as 100,000 cells at most.
        if (columns >= 1)
            return columns * Cells(window.height, template.rect.height + padding.Y) + 2 * columns;
        return Cells(window.width, template.rect.width + padding.X);
    }

    private static int Cells(float span, float cell) => (int)Math.Min(MathF.Ceiling(span / Math.Max(cell, 1f)), 100_000);

    /// <summary>The cell size from the override or the template's size delta, stretched to the container where the template stretches.</summary>
    public void CalcBounds()
    {
        if (tileItem?.Rect is not { } template) return;
        float width = tileSize.X > 0 ? tileSize.X : template.sizeDelta.X;
        float height = tileSize.Y > 0 ? tileSize.Y : template.sizeDelta.Y;
        var container = moveContainer?.rect ?? default;
        if (columns == 1 && Stretched(template.anchorMin.X, template.anchorMax.X))
        {
            width = container.width;
            if (height <= 0) height = container.height;
        }
        else if (columns == 0 && Stretched(template.anchorMin.Y, template.anchorMax.Y))
        {
            height = container.height;
            if (width <= 0) width = container.width;
        }
        itemRect = new Rect(0, 0, width, height);
    }

    private static bool Stretched(float min, float max) => 1f - (max - min) <= StretchTolerance;

    /// <summary>The row count from the data, and the content sized for it.</summary>
    public void CalcPage()
    {
        recordCount = Live(rows) ? rows!.Length : 0;
        SetRangeSymbol(recordCount);
    }

    /// <summary>Sizes the content rectangle for <paramref name="itemCount"/> rows; an upward list grows above its top pivot.</summary>
    public void SetRangeSymbol(int itemCount)
    {
        if (moveContainer is not { IsDestroyed: false } container) return;
        float w = itemRect.width, h = itemRect.height, px = padding.X, py = padding.Y;
        float width, height;
        if (columns > 0)
        {
            int lines = (itemCount + columns - 1) / columns;
            height = bottom + top + py + (h + py) * lines;
            width = right + left + px + (w + px) * columns;
            if (direction == Direction.Up) height = -height;
        }
        else
        {
            width = right + left + px + (w + px) * itemCount;
            height = h + 2 * py;
        }
        container.pivot = new Vector2(0, 1);
        container.sizeDelta = new Vector2(width, height);
    }

    /// <summary>Puts an item's centre where row <paramref name="index"/> goes, in the view's own space; z stays.</summary>
    public void SetPosition(UIRect? trans, int index)
    {
        if (trans is not { IsDestroyed: false }) return;
        if (trans.node.Parent != node) trans.node.SetParent(node, worldPositionStays: false);
        float w = itemRect.width, h = itemRect.height, px = padding.X, py = padding.Y;
        float x, y;
        if (columns != 0)
        {
            int line = index / columns, col = index % columns;
            x = left + px + (w + px) * col + w / 2 - right;
            y = direction == Direction.Down
                ? -h / 2 - (h + py) * line - py - top
                : top + py + (h + py) * line + h / 2;
        }
        else
        {
            x = left + px + (w + px) * index + w / 2 - right;
            y = -(top + py + h / 2 - bottom);
        }
        trans.node.localPosition = new Vector3(x, y, trans.node.localPosition.Z);
    }
}
