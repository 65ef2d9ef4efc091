/*
 * Checks the rectangle, prefab, colour and spline helpers that scripts call, on a headless host
 * with a 1280 × 720 screen. The rectangle tests build small panel and child trees and compare
 * hand-computed layout numbers. The prefab test points the built-in resource roots at a temporary
 * folder, and Dispose resets those static roots before the host goes. The spline test alone
 * creates a Lua environment, because it checks how tables become points.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using LuaBinding;
using BuiltIn = Engine.Resources.Resources;

namespace Shell.Tests.ScriptApi;

public sealed class RectAndResourceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public RectAndResourceTests() => (Screen.width, Screen.height) = (1280, 720);

    public void Dispose()
    {
        // Called without folders, this drops the temporary root that the prefab test sets, so
        // later lookups do not search a deleted directory.
        BuiltIn.SetRoots();
        host.Dispose();
    }

    private static Node RectNode(string name, Node? parent = null)
    {
        var n = new Node(name, parent);
        n.AddComponent<UIRect>();
        return n;
    }

    /// <summary>A 400 × 200 panel and a child anchored from (x0, y0) to (x1, y1) of it.</summary>
    private static (Node panel, Node child) PanelWithChild(float x0, float y0, float x1, float y1)
    {
        var panel = RectNode("panel");
        LuaUtil.SetRectWH(panel, 400, 200);
        var child = RectNode("child", panel);
        LuaUtil.SetRectAnchorMin(child, x0, y0);
        LuaUtil.SetRectAnchorMax(child, x1, y1);
        return (panel, child);
    }

    [Fact]
    public void Rectangles_are_written_and_read_and_a_node_without_one_is_left_alone()
    {
        // Anchors (0, 0) to (1, 0) stretch the child along the panel's bottom edge. Its width
        // follows the panel and its height comes from the size delta alone.
        var (_, item) = PanelWithChild(0, 0, 1, 0);
        LuaUtil.SetRectSizeDelta(item, -20, 50);
        LuaUtil.SetRectAnchoredPos3D(item, 5, 6, 7);
        // The two-number setter leaves z as it was, which is why 7 from the call before it is
        // still read back.
        LuaUtil.SetRectAnchoredPos(item, 8, 9);

        float x = 0, y = 0, z = 0, w = 0, h = 0;
        LuaUtil.GetRectAnchoredPos(item, ref x, ref y, ref z);
        Assert.Equal((8f, 9f, 7f), (x, y, z));
        LuaUtil.GetRectXYWH(item, ref x, ref y, ref w, ref h);
        // Width is 400 - 20 = 380 and height 0 + 50 = 50. The corner is measured from the central
        // pivot, giving -380 / 2 = -190 and -50 / 2 = -25.
        Assert.Equal((-190f, -25f, 380f, 50f), (x, y, w, h));

        var bare = new Node("bare");
        (x, y, w, h) = (1, 2, 3, 4);
        // On a node without a UIRect the setter does nothing and the getters leave their ref
        // arguments untouched.
        LuaUtil.SetRectSizeDelta(bare, 9, 9);
        LuaUtil.GetRectXYWH(bare, ref x, ref y, ref w, ref h);
        LuaUtil.GetRectSizeDelta(bare, ref w, ref h);
        Assert.Equal((1f, 2f, 3f, 4f), (x, y, w, h));
    }

    [Fact]
    public void A_forced_layout_places_children_in_their_parents_new_rectangle_at_once()
    {
        var (panel, corner) = PanelWithChild(1, 1, 1, 1);

        LuaUtil.SetRectWH(panel, 600, 300);
        LuaUtil.ForceRebuildLayoutImmediate(panel);

        // The child is pinned to the panel's top right corner, half the new size from its centre:
        // (600 / 2, 300 / 2). The old 400 × 200 size would give (200, 100). No frame is run, so
        // the forced rebuild has to do the work itself.
        Assert.Equal(new Vector3(300, 150, 0), corner.localPosition);
    }

    [Theory]
    [InlineData(100f, 0f, true)]
    [InlineData(149.9f, 0f, true)]
    [InlineData(150f, 0f, false)] // exactly half the summed widths apart
    [InlineData(0f, 60f, false)]
    [InlineData(0f, 59f, true)]
    public void CheckRectCross_compares_screen_centres_with_half_the_summed_sizes(float dx, float dy, bool crossing)
    {
        // CheckRectCross takes no camera argument, so the test supplies one tagged MainCamera for
        // the screen positions.
        var eye = new Node("eye") { tag = "MainCamera" };
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 360; // one world unit a pixel
        var a = RectNode("a");
        var b = RectNode("b");
        // Half the summed widths is (100 + 200) / 2 = 150 and half the summed heights is (40 + 80)
        // / 2 = 60. A distance equal to either limit does not count as crossing.
        LuaUtil.SetRectWH(a, 100, 40);
        LuaUtil.SetRectWH(b, 200, 80);
        LuaUtil.SetPosition(a, 0, 0, 10);
        LuaUtil.SetPosition(b, dx, dy, 10);

        Assert.Equal(crossing, LuaUtil.CheckRectCross(a, b));
        Assert.False(LuaUtil.CheckRectCross(a, new Node("no rect")));
    }

    [Fact]
    public void LoadResourcePrefab_places_a_copy_of_a_built_in_template_under_the_parent()
    {
        var folder = Directory.CreateTempSubdirectory("prefab");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "ui"));
            // The template is inactive and off the origin on purpose, so the checks below show
            // that the copy is switched on and its local position reset to zero.
            File.WriteAllText(Path.Combine(folder.FullName, "ui", "card.json"),
                """{ "name": "card", "active": false, "position": [5, 5, 5], "children": [{ "name": "face" }] }""");
            BuiltIn.SetRoots(folder.FullName);
            var parent = LuaUtil.CreateGameObject("parent");

            var card = LuaUtil.LoadResourcePrefab("ui/card", parent)!;

            Assert.Same(parent, card.Parent);
            Assert.True(card.activeSelf);
            Assert.Equal(Vector3.Zero, card.localPosition);
            Assert.NotNull(LuaUtil.GetChild(card, "face"));
            // A missing template and a null parent both give null instead of throwing.
            Assert.Null(LuaUtil.LoadResourcePrefab("ui/none", parent));
            Assert.Null(LuaUtil.LoadResourcePrefab("ui/card", null));
        }
        finally { folder.Delete(true); }
    }

    /// <summary>
    /// In 0xFF000080 the top byte FF is red = 1 and the lowest byte 80 is alpha = 128 / 255. The
    /// last case sets bit 32, which is dropped, leaving 0x000000FF, opaque black.
    /// </summary>
    [Theory]
    [InlineData(0xFF000080L, 1f, 0f, 0f, 128f / 255)]
    [InlineData(0x00FF00FFL, 0f, 1f, 0f, 1f)]
    [InlineData(0x1_0000_00FFL, 0f, 0f, 0f, 1f)] // only the low 32 bits count
    public void Colour_integers_hold_RRGGBBAA_in_their_low_32_bits(long rgba, float r, float g, float b, float a) =>
        Assert.Equal(new Engine.Mathematics.Color(r, g, b, a), LuaUtil.ColorOf(rgba));

    [Fact]
    public void Scripts_pass_spline_points_as_tables_of_numbers()
    {
        using var lua = new LuaEnv();
        ScriptExports.Register(lua);

        // The 1 is the position along the curve and the three zeros are ref numbers, which come
        // back as the script's results. With four points, position 1 lands on the third one, (2,
        // 1, 0), and not on the last.
        var back = lua.DoString("return CUtil.Interp({ {0, 0, 0}, {1, 0, 0}, {2, 1, 0}, {3, 2, 0} }, 1, 0, 0, 0)");

        Assert.Equal(new[] { 2.0, 1.0, 0.0 }, back.Select(Convert.ToDouble).ToArray());
    }
}
