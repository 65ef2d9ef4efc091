/*
 * Exercises the picking, touch-attachment and box-collider helpers against a headless host with a
 * fixed 1280 × 720 screen. A camera node at z = -10 looks along +Z, and the colliders are placed
 * in front of it, so expected hits can be worked out by hand. One test goes through a Lua
 * environment to check how ref numbers come back to scripts, while the others call the C# helpers
 * directly. Results travel through ref arguments, which must keep the caller's values when nothing
 * is found.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using LuaBinding;

namespace Shell.Tests.ScriptApi;

public sealed class PickingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaEnv lua = new();
    private readonly Node eye;

    public PickingTests()
    {
        (Screen.width, Screen.height) = (1280, 720);
        // The script in the first test finds CUtil and LuaUtil through this registration, so it
        // has to run before DoString.
        ScriptExports.Register(lua);
        eye = new Node("eye") { localPosition = new Vector3(0, 0, -10) };
        eye.AddComponent<Camera>();
        lua.SetGlobal("eye", eye);
    }

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
        // Layer names are set through a static class, so the "Pickable" name given to layer 9 must
        // be dropped before another test runs.
        Layers.Reload();
    }

    private static BoxCollider Box(string name, Vector3 at, int layer)
    {
        var n = new Node(name) { localPosition = at, layer = layer };
        return n.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Scripts_pick_the_nearest_node_on_their_layers_and_keep_their_numbers_on_a_miss()
    {
        Box("near", new Vector3(0, 0, 0), layer: 8);
        Box("far", new Vector3(0, 0, 20), layer: 9);
        Layers.SetName(9, "Pickable");

        // Ref arguments come back to Lua as extra results after the return value. The ray through
        // the centre, (640, 360), meets "near" at z = -0.5, the front face of a unit box at the
        // origin. Leaving layer 8 out of the mask lets the ray pass on to "far". Layer 3 holds no
        // box, so that call yields nil and hands back 4, 5, 6.
        var back = lua.DoString("""
            local a, x, y, z = CUtil.RaycastObj2(eye, (1 << 8) | (1 << 9), 640, 360, 0, 0, 0)
            local b = CUtil.RaycastObj2(eye, 1 << 9, 640, 360, 0, 0, 0)
            local c, mx, my, mz = CUtil.RaycastObj2(eye, 1 << 3, 640, 360, 4, 5, 6)
            local d = CUtil.RaycastObj3(eye, "Pickable", 640, 360, 0, 0, 0)
            local e, ex = CUtil.RaycastObj3(eye, "NoSuchLayer", 640, 360, 7, 0, 0)
            local f = CUtil.RaycastObj2(nil, -1, 640, 360, 0, 0, 0)
            return LuaUtil.GetName(a), x, y, z, LuaUtil.GetName(b), c, mx, my, mz, LuaUtil.GetName(d), e, ex, f
            """);

        Assert.Equal(["near", 0.0, 0.0, -0.5, "far", null, 4.0, 5.0, 6.0, "far", null, 7.0, null],
            back.Select(v => v is float or double ? (object)Math.Round(Convert.ToDouble(v), 4) : v).ToArray());
    }

    [Fact]
    public void RaycastObj_picks_under_the_first_finger()
    {
        Box("right", new Vector3(3, 0, 0), layer: 0);
        float x = 0, y = 0, z = 0;
        Assert.Null(CUtil.RaycastObj(eye, -1, ref x, ref y, ref z));

        // Projecting a point on the box's front face gives the pixel to press, so the test needs
        // no hard-coded screen position.
        var onBox = eye.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(3, 0, -0.5f));
        host.Input.PointerDown(0, new Vector2(onBox.X, onBox.Y));
        // The press is queued as input, and a frame is run before the pick reads it.
        host.Step();

        Assert.Equal("right", CUtil.RaycastObj(eye, -1, ref x, ref y, ref z)?.name);
        NodeTests.AssertNear(new Vector3(3, 0, -0.5f), new Vector3(x, y, z), 0.01f);
    }

    [Fact]
    public void AttachToTouch_puts_the_node_under_the_point_on_its_own_plane_or_at_the_origin_when_seen_edge_on()
    {
        var card = new Node("card") { localPosition = new Vector3(1, 1, 5) };
        card.AddComponent<UIRect>();
        var camera = eye.GetComponent<Camera>()!;

        CUtil.AttachToTouch(card, eye, 900, 500);

        // The card slides within its own plane, so z stays 5 while x and y change to match the
        // pixel.
        Assert.Equal(5f, card.position.Z, 0.001f);
        var seen = camera.WorldToScreenPoint(card.position);
        Assert.Equal((900f, 500f), (MathF.Round(seen.X, 2), MathF.Round(seen.Y, 2)));

        // After a quarter turn about Y the card's plane contains the Z direction. The central ray
        // runs parallel to it and has no single crossing point, which gives the origin.
        card.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        CUtil.AttachToTouch(card, eye, 640, 360);
        Assert.Equal(Vector3.Zero, card.position);

        // Without a UIRect the node is not moved.
        var plain = new Node("plain") { localPosition = new Vector3(1, 1, 5) };
        CUtil.AttachToTouch(plain, eye, 900, 500);
        Assert.Equal(new Vector3(1, 1, 5), plain.position);
    }

    [Fact]
    public void Box_collider_size_compounds_and_a_node_without_one_keeps_the_numbers()
    {
        var box = Box("box", Vector3.Zero, 0);
        box.center = new Vector3(1, 2, 3);
        box.size = new Vector3(1, 2, 3);

        // The scale multiplies the current size, so two calls turn (1, 2, 3) into (2, 4, 6) and
        // then (4, 8, 12). The centre is not scaled.
        LuaUtil.SetBoxColliderScale(box.node, 2, 2, 2);
        LuaUtil.SetBoxColliderScale(box.node, 2, 2, 2);
        float x = 0, y = 0, z = 0;
        LuaUtil.GetBoxColliderSize(box.node, ref x, ref y, ref z);
        Assert.Equal((4f, 8f, 12f), (x, y, z));
        LuaUtil.GetBoxColliderCenter(box.node, ref x, ref y, ref z);
        Assert.Equal((1f, 2f, 3f), (x, y, z));

        (x, y, z) = (7, 8, 9);
        LuaUtil.GetBoxColliderSize(eye, ref x, ref y, ref z);
        Assert.Equal((7f, 8f, 9f), (x, y, z));
    }
}
