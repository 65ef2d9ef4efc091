/*
 * Tests the node calls that LuaUtil offers to scripts: lookup, transforms, parenting, copying,
 * destruction, sibling order, active flags and turning. Most tests call LuaUtil directly from C#
 * on nodes in a headless host; two go through a LuaEnv, to see how numbers passed in and out reach
 * a script. Destruction takes effect only as the host steps, so tests step it before they expect a
 * node to be gone. Rotations are compared with a tolerance because they pass through quaternions.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using LuaBinding;

namespace Shell.Tests.ScriptApi;

public sealed class NodeTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);
    private readonly LuaEnv lua = new();

    /// <summary>
    /// Makes LuaUtil callable by name from the Lua snippets that tests run.
    /// </summary>
    public NodeTests() => ScriptExports.Register(lua);

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Builds root with children a and c, and b under a, so b is a grandchild of root.
    /// </summary>
    private static Node Tree()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        new Node("b", a);
        new Node("c", root);
        return root;
    }

    /// <summary>
    /// An empty or null path means the node itself. "b" alone finds nothing, because each part is
    /// matched against direct children only.
    /// </summary>
    [Theory]
    [InlineData("", "root")]
    [InlineData(null, "root")]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("c", "c")]
    [InlineData("a/x", null)]
    [InlineData("b", null)]
    public void GetChild_follows_a_path_of_direct_child_names(string? path, string? expected) =>
        Assert.Equal(expected, LuaUtil.GetChild(Tree(), path)?.name);

    [Fact]
    public void In_out_numbers_of_an_invalid_node_come_back_as_the_script_passed_them()
    {
        var node = LuaUtil.CreateGameObject("n");
        LuaUtil.SetLocalPosition(node, 4, 5, 6);
        // The script keeps its reference while the node is destroyed, which gives Lua a handle to
        // a dead node.
        lua.SetGlobal("dead", node);
        LuaUtil.Destroy(node);
        host.Step();

        // Numbers that C# takes by reference go in as arguments and come back as results. For a
        // dead node or nil they return unchanged, while the plain getters give -1, 0, an empty
        // string and false.
        var back = lua.DoString("""
            local a, b, c = LuaUtil.GetLocalPosition(dead, 1, 2, 3)
            local w, h = LuaUtil.GetRectSizeDelta(dead, 7, 8)
            local x, y, z = LuaUtil.GetPosition(nil, 9, 10, 11)
            return a, b, c, w, h, x, y, z, LuaUtil.GetChildSibling(dead), LuaUtil.GetChildCount(dead), LuaUtil.GetName(dead), LuaUtil.IsActive(dead)
            """);
        // The values are compared as boxed objects, so type matters: floats are widened to double
        // first, and integers arrive as long.
        Assert.Equal(new object?[] { 1.0, 2.0, 3.0, 7.0, 8.0, 9.0, 10.0, 11.0, -1L, 0L, "", false },
            back.Select(v => v is float f ? (double)f : v).ToArray());
    }

    [Fact]
    public void A_live_node_hands_its_numbers_back_through_the_script()
    {
        var node = LuaUtil.CreateGameObject("n");
        LuaUtil.SetLocalPosition(node, 4, 5, 6);
        lua.SetGlobal("n", node);

        var back = lua.DoString("return LuaUtil.GetLocalPosition(n, 0, 0, 0)");

        Assert.Equal(new[] { 4.0, 5.0, 6.0 }, back.Select(Convert.ToDouble).ToArray());
    }

    [Fact]
    public void SetParent_keeps_world_position_rotation_and_scale_under_a_rotated_and_scaled_parent()
    {
        var parent = LuaUtil.CreateGameObject("parent");
        LuaUtil.SetPosition(parent, 10, -2, 3);
        LuaUtil.SetLocalEulerAngles(parent, 20, 45, 10);
        // The scale is uniform on purpose: under a rotated parent with unequal scales, a child's
        // world shape could not in general be kept by position, rotation and scale alone.
        LuaUtil.SetLocalScale(parent, 2, 2, 2);
        var child = LuaUtil.CreateGameObject("child");
        LuaUtil.SetPosition(child, 1, 2, 3);
        LuaUtil.SetEulerAngles(child, 0, 30, 60);
        LuaUtil.SetLocalScale(child, 3, 3, 3);
        var rotation = child.rotation;

        LuaUtil.SetParent(child, parent);

        Assert.Same(parent, LuaUtil.GetParent(child));
        AssertNear(new Vector3(1, 2, 3), child.position);
        // World scale 3 under a parent scaled by 2 needs a local scale of 1.5.
        AssertNear(new Vector3(1.5f, 1.5f, 1.5f), child.localScale);
        // A quaternion and its negative are the same rotation, so a dot product near -1 is
        // accepted as well as one near 1.
        Assert.True(Quaternion.Dot(rotation, child.rotation) is > 0.9999f or < -0.9999f, $"world rotation {child.rotation}, was {rotation}");
        float x = 0, y = 0, z = 0;
        LuaUtil.GetEulerAngles(child, ref x, ref y, ref z);
        AssertNear(new Vector3(0, 30, 60), new Vector3(x, y, z));
    }

    [Fact]
    public void AddChild_of_an_inactive_placed_template_is_an_active_copy_at_the_parent_origin()
    {
        var template = LuaUtil.CreateGameObject("tpl");
        new Node("inner", template);
        // The template has a non-default position, scale and rotation and is inactive, so each
        // value the copy must reset starts out different.
        LuaUtil.SetLocalPosition(template, 5, 6, 7);
        LuaUtil.SetLocalScale(template, 2, 3, 4);
        LuaUtil.SetLocalEulerAngles(template, 10, 20, 30);
        LuaUtil.SetActive(template, false);
        var parent = LuaUtil.CreateGameObject("parent");
        LuaUtil.SetPosition(parent, 100, 0, 0);

        var copy = LuaUtil.AddChild(template, parent)!;

        Assert.NotSame(template, copy);
        Assert.True(LuaUtil.IsActive(copy));
        Assert.False(LuaUtil.IsActive(template));
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (copy.localPosition, copy.localScale, copy.localRotation));
        Assert.NotNull(LuaUtil.GetChild(copy, "inner"));
        AssertNear(new Vector3(100, 0, 0), copy.position);
        // A null parent gives no copy; AddRootChild is the call that makes one without a parent.
        Assert.Null(LuaUtil.AddChild(template, null));
        var atRoot = LuaUtil.AddRootChild(template)!;
        Assert.Null(atRoot.Parent);
        Assert.Equal(Vector3.Zero, atRoot.localPosition);
    }

    [Fact]
    public void RemoveChildren_destroys_every_child_at_the_end_of_the_frame_and_RemoveChild_of_no_path_the_node()
    {
        var root = Tree();
        var a = LuaUtil.GetChild(root, "a");
        LuaUtil.RemoveChildren(root);
        // Both children are still counted here, as the destruction waits for the end of the frame.
        Assert.Equal(2, LuaUtil.GetChildCount(root));
        host.Step();
        Assert.Equal(0, LuaUtil.GetChildCount(root));
        Assert.False(LuaUtil.IsValid(a));
        Assert.True(LuaUtil.IsValid(root));

        // The empty path resolves to the node itself, so this removes root and not a child.
        LuaUtil.RemoveChild(root, "");
        host.Step();
        Assert.False(LuaUtil.IsValid(root));
    }

    [Fact]
    public void DestroyDelay_waits_its_seconds_of_game_time()
    {
        var node = LuaUtil.CreateGameObject("n");
        // With frames of 0.1 seconds, three reach 0.3 and the node lives; the fourth reaches 0.4,
        // past 0.35.
        LuaUtil.DestroyDelay(node, 0.35f);

        host.RunFrames(3);
        Assert.True(LuaUtil.IsValid(node));
        host.RunFrames(1);
        Assert.False(LuaUtil.IsValid(node));
    }

    [Fact]
    public void Sibling_order_moves_with_index_first_and_last()
    {
        var root = new Node("root");
        var kids = Enumerable.Range(0, 4).Select(i => new Node("k" + i, root)).ToArray();
        string Order() => string.Join(",", Enumerable.Range(0, LuaUtil.GetChildCount(root)).Select(i => LuaUtil.GetChildByIndex(root, i)!.name));

        LuaUtil.SetAsFirstSibling(kids[3]);
        Assert.Equal("k3,k0,k1,k2", Order());
        LuaUtil.SetAsLastSibling(kids[0]);
        Assert.Equal("k3,k1,k2,k0", Order());
        // Moving k2 from index 2 to 1 pushes k1 back one place instead of swapping in some other
        // node.
        LuaUtil.SetSiblingIndex(kids[2], 1);
        Assert.Equal("k3,k2,k1,k0", Order());
        Assert.Equal(1, LuaUtil.GetChildSibling(kids[2]));
        // Index 4 equals the child count, so it is just out of range and gives null.
        Assert.Null(LuaUtil.GetChildByIndex(root, 4));
    }

    [Fact]
    public void Active_flags_are_the_nodes_own_and_the_component_search_skips_inactive_nodes_unless_asked()
    {
        var root = Tree();
        var b = LuaUtil.GetChild(root, "a/b")!;
        b.AddComponent<UIRect>();
        // Turning off "a" leaves b's own flag true, yet the search for active nodes misses b
        // because its parent is inactive. The component may be named in short or with its
        // namespace.
        LuaUtil.SetChildActive(root, "a", false);

        Assert.False(LuaUtil.IsActive(LuaUtil.GetChild(root, "a")));
        Assert.True(LuaUtil.IsActive(b));
        Assert.Null(LuaUtil.GetHasComponentChild(root, "UIRect", false));
        Assert.Same(b, LuaUtil.GetHasComponentChild(root, "Engine.UI.UIRect", true));
        Assert.Null(LuaUtil.GetHasComponentChild(root, "NoSuchComponent", true));

        LuaUtil.SetAllChildActive(root, false);
        Assert.All(root.Children, c => Assert.False(c.activeSelf));
    }

    /// <summary>
    /// Heading 190 from 0 is shorter the other way, so it turns by -5. Heading 3 is within the
    /// speed and is reached exactly, and 350 to 10 crosses zero as +20. A speed of -5 turns as far
    /// as 5 does.
    /// </summary>
    [Theory]
    [InlineData(0, 190, 5, -5)]
    [InlineData(0, 90, 5, 5)]
    [InlineData(0, 3, 5, 3)]
    [InlineData(350, 10, 30, 20)]
    [InlineData(0, 90, 0, 0)]
    [InlineData(0, 90, -5, 5)]
    public void UILookAtSlerp_turns_about_up_the_shorter_way_by_at_most_the_speed(float startY, float headingDeg, float speed, float turned)
    {
        var node = LuaUtil.CreateGameObject("n");
        LuaUtil.SetLocalEulerAngles(node, 0, startY, 0);

        // The heading is passed in radians, hence the division by degrees per radian, while the
        // speed is in degrees.
        LuaUtil.UILookAtSlerp(node, headingDeg / 57.29578f, speed);

        // Folds the difference into -180 to 180. From 350 to 10: -340 + 540 is 200, less 180 gives
        // 20.
        float delta = (node.localEulerAngles.Y - startY + 540) % 360 - 180;
        Assert.Equal(turned, delta, 0.01f);
    }

    [Fact]
    public void Looks_and_turns_point_the_forward_axis()
    {
        var node = LuaUtil.CreateGameObject("n");
        LuaUtil.SetPosition(node, 1, 1, 1);
        LuaUtil.LookAtVector(node, 1, 1, 11);
        AssertNear(Vector3.UnitZ, node.forward);
        LuaUtil.LookAtVector(node, 11, 1, 1);
        AssertNear(Vector3.UnitX, node.forward);

        var target = LuaUtil.CreateGameObject("t");
        LuaUtil.SetPosition(target, 1, 1, 11);
        // The node faces +x and the target lies toward +z, 90 degrees away, so the turn stops at
        // the limit of 30.
        LuaUtil.LookAtSlerp(node, 1, 1, 11, 30);
        Assert.Equal(30f, Vector3.Dot(node.forward, Vector3.UnitX) is var c ? MathF.Acos(c) * 57.29578f : 0, 0.05f);
        LuaUtil.LookAtTarget(node, target);
        AssertNear(Vector3.UnitZ, node.forward);

        // A quarter turn about +y through the target: from its -z side round to its -x side.
        LuaUtil.SetPosition(node, 1, 1, 6);
        // The offset from the target is (0, 0, -5) and becomes (-5, 0, 0), which puts the node at
        // x -4. Its own facing turns along, from +z to +x.
        LuaUtil.RotateAround(node, target, 0, 1, 0, 90);
        AssertNear(new Vector3(-4, 1, 11), node.position);
        AssertNear(Vector3.UnitX, node.forward);

        float x = 0, y = 0, z = 0;
        // The node now faces +x, so 2 units ahead of x -4 is x -2.
        LuaUtil.SelfToWroldPos(node, 0, 0, 2, ref x, ref y, ref z);
        AssertNear(new Vector3(-2, 1, 11), new Vector3(x, y, z));

        // b's local position plus the offset, taken in the turned node's space.
        var b = LuaUtil.CreateGameObject("b");
        LuaUtil.SetLocalPosition(b, 0, 0, 1);
        // Local z 1 plus offset 1 is again 2 units ahead, hence the same point as before.
        LuaUtil.GetLocalScaleTransformPoint(node, b, 0, 0, 1, ref x, ref y, ref z);
        AssertNear(new Vector3(-2, 1, 11), new Vector3(x, y, z));

        var eyeNode = LuaUtil.CreateGameObject("eye");
        LuaUtil.SetEulerAngles(eyeNode, 30, 60, 0);
        // The target takes on the eye's direction; it does not turn to point at the eye.
        LuaUtil.FaceUpToScreen(target, eyeNode);
        AssertNear(eyeNode.forward, target.forward);
    }

    /// <summary>
    /// Compares by the distance between the two points, not axis by axis. CUtilTests uses it too,
    /// so it is internal.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, found {actual}");
}
