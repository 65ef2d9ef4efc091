/*
 * Lays children out in equal cells, one axis at a time. Totals reports the size the group asks for
 * and SetChildren places the children, both relying on Shape for the column and row counts. In
 * flexible mode Shape reads the rectangle's current width, so the width has to be settled before
 * the height is asked for or rows are placed.
 */
using System.Numerics;

namespace Engine.UI.Layout;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in cells of <see cref="cellSize"/>, filled row by row from the upper left; as many columns as fit
/// the width unless the column or row count is fixed. The block of cells is aligned inside the padding. Main thread.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    private (int columns, int rows) Shape(int count)
    {
        // A row has one gap fewer than cells, so one spacing is added before dividing: 320 wide,
        // cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 absorbs rounding just
        // below a whole number.
        int columns = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, constraintCount))),
            _ => Math.Max(1, (int)MathF.Floor((Rect.rect.width - Padding(0) + spacing.X + 0.001f) / Math.Max(0.001f, cellSize.X + spacing.X))),
        };
        // Rows are counted again from the final columns, so a fixed row count is an upper limit: 5
        // children in 4 rows give 2 columns and 3 rows.
        columns = Math.Min(columns, Math.Max(1, count));
        int rows = Math.Max(1, (int)Math.Ceiling(count / (double)columns));
        return (columns, rows);
    }

    internal override (float min, float preferred, float flexible) Totals(int axis)
    {
        int count = Children().Count;
        float cell = axis == 0 ? cellSize.X : cellSize.Y, gap = axis == 0 ? spacing.X : spacing.Y;
        if (axis == 0)
        {
            // Flexible mode prefers a nearly square block, independent of the current width: 10
            // children ask for 4 columns, and at least 1.
            int preferredColumns = constraint == GridConstraint.Flexible ? (int)Math.Ceiling(Math.Sqrt(count)) : Shape(count).columns;
            int minColumns = constraint == GridConstraint.Flexible ? 1 : preferredColumns;
            return (Span(minColumns, cell, gap) + Padding(0), Span(Math.Max(1, preferredColumns), cell, gap) + Padding(0), 0);
        }
        float height = Span(Shape(count).rows, cell, gap) + Padding(1);
        return (height, height, 0);
    }

    internal override void SetChildren(int axis)
    {
        var children = Children();
        var (columns, rows) = Shape(children.Count);
        float cell = axis == 0 ? cellSize.X : cellSize.Y, gap = axis == 0 ? spacing.X : spacing.Y;
        float start = StartOffset(axis, Span(axis == 0 ? columns : rows, cell, gap));
        for (int i = 0; i < children.Count; i++)
        {
            int index = axis == 0 ? i % columns : i / columns;
            Place(children[i], axis, start + index * (cell + gap), cell);
        }
    }

    private static float Span(int cells, float cell, float gap) => cells <= 0 ? 0 : cells * cell + (cells - 1) * gap;
}
