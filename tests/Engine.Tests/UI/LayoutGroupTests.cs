/*
 * Checks where layout groups, a grid and a size fitter put the children of a 400 × 300 panel.
 * Panel builds the same three rows for each test, and a test then adds a group and sets it up.
 * Placed forces the layout to run and writes the rectangles as one string, which keeps a whole
 * arrangement comparable in a single assertion. Positions in that string are measured from the
 * panel's upper-left corner downwards, unlike screen coordinates.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Fonts;
using Engine.UI.Layout;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Canvas canvas;

    public LayoutGroupTests() => canvas = scene.OverlayCanvas();

    public void Dispose() => scene.Dispose();

    /// <summary>A 400 × 300 panel at the screen centre with three rows of preferred sizes 100×40, 150×60, 50×20.</summary>
    private (UIRect panel, UIRect[] rows) Panel()
    {
        // The holder component is there only because the helper adds a node by component type; the
        // panel itself draws nothing.
        var panel = UIScene.Add<UIRectHolder>(canvas.node, "settings", new Vector2(400, 300)).node.GetComponent<UIRect>()!;
        var sizes = new[] { new Vector2(100, 40), new Vector2(150, 60), new Vector2(50, 20) };
        var rows = sizes.Select((s, i) =>
        {
            var row = new Node($"row{i}", panel.node).AddComponent<UIRect>();
            var e = row.node.AddComponent<LayoutElement>();
            (e.preferredWidth, e.preferredHeight) = (s.X, s.Y);
            return row;
        }).ToArray();
        return (panel, rows);
    }

    /// <summary>Each row's rectangle relative to the panel's upper-left corner, y growing downwards.</summary>
    private static string Placed(UIRect panel, UIRect[] rows)
    {
        // Layout has to run before corners are read, otherwise they would show the sizes from
        // before the group was added.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // Vector3 is a value type, so this copy survives when the lambda below reuses the array
        // for each row.
        var topLeft = corners[1];
        return string.Join(" ", rows.Select(r =>
        {
            r.GetWorldCorners(corners);
            // Corner 0 is the lower left, 1 the upper left and 2 the upper right.
            return $"{corners[1].X - topLeft.X},{topLeft.Y - corners[1].Y},{corners[2].X - corners[1].X}x{corners[1].Y - corners[0].Y}";
        }));
    }

    [Theory]
    // A column with padding and spacing: widths stretched to the inside, heights as preferred, rows kept at the top.
    [InlineData(true, TextAnchor.UpperLeft, true, false, "10,5,385x40 10,55,385x60 10,125,385x20")]
    // Children keep their own sizes, centred across; taller than the panel, the column starts at the top padding.
    [InlineData(true, TextAnchor.MiddleCenter, false, false, "152.5,5,100x100 152.5,115,100x100 152.5,225,100x100")]
    // Expanding rows share the spare height equally.
    [InlineData(true, TextAnchor.UpperLeft, true, true, "10,5,385x90 10,105,385x110 10,225,385x70")]
    // A row, aligned right at the bottom.
    [InlineData(false, TextAnchor.LowerRight, true, false, "75,255,100x40 185,235,150x60 345,275,50x20")]
    public void Layout_groups_place_a_table_of_settings(bool vertical, TextAnchor alignment, bool control, bool expand, string expected)
    {
        // Padding leaves 385 × 290 inside. In the expanding column, 290 - 20 spacing - 120
        // preferred = 150 spare, 50 for each row: 90, 110, 70. The right-aligned row is 300 + 20 =
        // 320 wide and ends at 395, so it starts at 75.
        var (panel, rows) = Panel();
        HorizontalOrVerticalLayoutGroup group = vertical ? panel.node.AddComponent<VerticalLayoutGroup>() : panel.node.AddComponent<HorizontalLayoutGroup>();
        (group.paddingLeft, group.paddingRight, group.paddingTop, group.paddingBottom) = (10, 5, 5, 5);
        group.spacing = 10;
        group.childAlignment = alignment;
        group.childControlWidth = group.childControlHeight = control;
        // Only a column that controls its children stretches them across; the horizontal case must
        // keep the preferred widths to show its alignment.
        group.childForceExpandWidth = vertical && control;
        group.childForceExpandHeight = expand;
        if (!vertical) group.childControlHeight = group.childControlWidth = true;

        Assert.Equal(expected, Round(Placed(panel, rows)));
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_an_ignored_or_inactive_child_takes_no_cell()
    {
        var (panel, rows) = Panel();
        var extra = new Node("extra", panel.node).AddComponent<UIRect>();
        var hidden = new Node("hidden", panel.node).AddComponent<UIRect>();
        hidden.node.SetActive(false);
        var ignored = new Node("ignored", panel.node).AddComponent<UIRect>();
        ignored.node.AddComponent<LayoutElement>().ignoreLayout = true;
        var grid = panel.node.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;

        // Three columns take 3 × 100 + 2 × 10 = 320 of 400, so centring starts them at 40. The
        // extra node is the fourth cell and opens a second row at 50 + 5 = 55.
        Assert.Equal("40,0,100x50 150,0,100x50 260,0,100x50 40,55,100x50", Placed(panel, [.. rows, extra]));
        // Axis 1 is the vertical one: two rows of 50 and a gap of 5.
        Assert.Equal(105f, LayoutUtility.GetPreferredSize(panel, 1));
    }

    [Fact]
    public void A_fitter_sizes_a_column_to_its_rows_and_follows_a_row_that_grows()
    {
        var (panel, rows) = Panel();
        var group = panel.node.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4;
        group.childForceExpandHeight = false;
        var fitter = panel.node.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        // 40 + 60 + 20 plus two gaps of 4.
        Assert.Equal(128f, panel.rect.height);

        // No forced update follows: changing the preferred height has to trigger a new layout by
        // itself in the next frame. The total grows by 50 to 178.
        rows[2].GetComponent<LayoutElement>()!.preferredHeight = 70;
        scene.Host.Step();
        Assert.Equal(178f, panel.rect.height);

        fitter.verticalFit = FitMode.MinSize;
        scene.Host.Step();
        // The rows set no minimum height, so just the two gaps of 4 remain.
        Assert.Equal(8f, panel.rect.height);
    }

    /// <summary>
    /// Rounds numbers with a decimal part to two places, so float noise such as 10.000001 compares
    /// as 10; whole numbers do not match the pattern and pass through.
    /// </summary>
    private static string Round(string placed) =>
        System.Text.RegularExpressions.Regex.Replace(placed, @"-?\d+\.\d+", m => MathF.Round(float.Parse(m.Value), 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A component that only gives its node a rectangle.</summary>
public sealed class UIRectHolder : Behaviour;
