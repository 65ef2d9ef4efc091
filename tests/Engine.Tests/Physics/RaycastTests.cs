/*
 * Tests ray casts against box and sphere colliders, point tests on a flat polygon, and the layer
 * names that masks are built from. Rays come either from a camera through a screen point or
 * directly from coordinates, and the expected hits are worked out from the geometry. The
 * constructor fixes the screen size the camera tests depend on. Screen, Layers and the resource
 * roots are static, so the layer test puts back the roots and reloads the names when it is done.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using BuiltIn = Engine.Resources.Resources;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class PhysicsRaycastTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The screen points in the tests assume this size: (640, 360) is the centre and y = 720 the
    /// top edge.
    /// </summary>
    public PhysicsRaycastTests() => (Screen.width, Screen.height) = (1280, 720);

    public void Dispose() => host.Dispose();

    private static T Shape<T>(string name, Vector3 position, int layer) where T : Collider
    {
        var n = new Node(name) { localPosition = position, layer = layer };
        return n.AddComponent<T>();
    }

    /// <summary>
    /// The camera sits at z = -10 and looks along +Z. The orthographic size is half the view
    /// height, so the top edge of the screen lies at y = 5.
    /// </summary>
    private static Camera Eye(bool orthographic)
    {
        var eye = new Node("eye") { localPosition = new Vector3(0, 0, -10) };
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 5;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_the_screen_centre_hits_the_nearest_collider_on_the_masked_layers(bool orthographic)
    {
        var camera = Eye(orthographic);
        var box = Shape<BoxCollider>("box", new Vector3(0, 0, 5), layer: 8);
        box.size = new Vector3(2, 2, 2);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0, 0), layer: 9);
        ball.radius = 1;
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        Assert.True(Physics.Raycast(ray, out var hit, 1000, 1 << 8 | 1 << 9));
        Assert.Same(ball.node, hit.node);
        AssertNear(new Vector3(0, 0, -1), hit.point);
        // Distance counts from the near plane, where the ray starts, not from the eye: the front
        // of the ball is 9 units from the eye, less the near distance.
        Assert.Equal(9f - camera.nearClipPlane, hit.distance, 0.001f);
        AssertNear(-Vector3.UnitZ, hit.normal);

        // Without layer 9 the ray passes through the ball and reaches the front face of the box,
        // at 5 - 1 = 4.
        Assert.True(Physics.Raycast(ray, out hit, 1000, 1 << 8));
        Assert.Same(box.node, hit.node);
        AssertNear(new Vector3(0, 0, 4), hit.point);

        Assert.False(Physics.Raycast(ray, out _, 1000, 1 << 3));
        Assert.False(Physics.Raycast(ray, out _, 5f, 1 << 8), "the box is beyond the maximum distance");
    }

    [Fact]
    public void Off_centre_rays_spread_through_a_perspective_camera_and_stay_parallel_through_an_orthographic_one()
    {
        // A wide thin box 20 units in front of the eye: the same screen point lands on it at different heights.
        var wall = Shape<BoxCollider>("wall", new Vector3(0, 0, 10), layer: 0);
        // The thickness of 0.1 puts the near face at z = 9.95, which is 19.95 from the eye.
        wall.size = new Vector3(100, 100, 0.1f);
        var point = new Vector2(640, 720); // top edge of the screen

        var perspective = Eye(orthographic: false);
        Assert.True(Physics.Raycast(perspective.ScreenPointToRay(point), out var far));
        // The top edge is half the vertical view angle off the axis, 30° here, so the ray climbs
        // 19.95 × tan 30°, about 11.52. The test relies on the camera's default angle.
        Assert.Equal(19.95f * MathF.Tan(30f * MathF.PI / 180f), far.point.Y, 0.01f);

        perspective.enabled = false;
        var ortho = Eye(orthographic: true);
        Assert.True(Physics.Raycast(ortho.ScreenPointToRay(point), out var flat));
        Assert.Equal(5f, flat.point.Y, 0.001f);
        AssertNear(Vector3.UnitZ, ortho.ScreenPointToRay(point).direction);
    }

    [Fact]
    public void Colliders_follow_their_node_rotation_and_scale_and_only_enabled_ones_on_active_nodes_are_hit()
    {
        var box = Shape<BoxCollider>("box", new Vector3(0, 0, 10), layer: 0);
        // The box keeps its default size of 1, so the scale alone makes it 2 units wide.
        box.node.localScale = new Vector3(2, 2, 2);
        box.node.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The 2 × 2 square turned 45° meets the ray with its corner, half a diagonal before its centre.
        Assert.True(Physics.Raycast(ray, out var hit));
        AssertNear(new Vector3(0, 0, 10 - MathF.Sqrt(2)), hit.point);

        // The centre moves along the turned axis: to (√½, 0, 10 + √½), which puts the diamond's near side through z = 10 at x = 0.
        box.center = new Vector3(0, 0, 0.5f);
        Assert.True(Physics.Raycast(ray, out hit));
        AssertNear(new Vector3(0, 0, 10), hit.point);

        // The two switches are tested one at a time: the component is enabled again before its
        // node is deactivated, so each miss has a single cause.
        box.enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        box.enabled = true;
        box.node.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        box.node.SetActive(true);
        Assert.True(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_hits_where_it_leaves()
    {
        var ball = Shape<SphereCollider>("ball", Vector3.Zero, layer: 0);
        ball.radius = 2;
        // The ray starts at the centre, so the only crossing ahead of it is the way out, at the
        // radius of 2.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        AssertNear(new Vector3(2, 0, 0), hit.point);

        ball.enabled = false;
        var box = Shape<BoxCollider>("box", Vector3.Zero, layer: 0);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitY), out hit));
        // The default box has edges of 1, so its lower face is at -0.5.
        AssertNear(new Vector3(0, -0.5f, 0), hit.point);
        Assert.Same(box, hit.collider);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0.9f, 1.9f, false)] // in the notch of the L
    [InlineData(0.5f, 1.9f, true)]
    [InlineData(-0.1f, 0.5f, false)]
    public void A_flat_polygon_tells_points_inside_it_in_its_node_space(float x, float y, bool inside)
    {
        var node = new Node("poly") { localPosition = new Vector3(10, 20, 0), localScale = new Vector3(2, 2, 1) };
        var poly = node.AddComponent<PolygonCollider2D>();
        // An L: the foot reaches x = 1 up to y = 1, the upright only x = 0.6 up to y = 2. The
        // point (0.9, 1.9) is therefore inside the bounding box but outside the shape.
        poly.points = [new(0, 0), new(1, 0), new(1, 1), new(0.6f, 1), new(0.6f, 2), new(0, 2)];
        poly.offset = new Vector2(0, 0);

        // The points are given in node space and converted here by the node's scale and position:
        // (0.5, 1.9) becomes (11, 23.8), which OverlapPoint has to map back.
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(10 + 2 * x, 20 + 2 * y)));
    }

    [Fact]
    public void Layer_names_come_from_the_packaged_settings_and_bad_entries_are_skipped()
    {
        var folder = Directory.CreateTempSubdirectory("layers");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, Layers.SettingsResource + ".txt"),
                """{ "8": "Ground", "9": "Pickable", "40": "TooHigh", "x": "NotANumber", "10": 3 }""");
            BuiltIn.SetRoots(folder.FullName);
            // The capture must begin before Reload, because the warnings about bad entries are
            // written while the settings are read.
            using var log = new LogCapture();
            Layers.Reload();

            // "Default" and "UI" are found although the settings do not mention them. Layer 40
            // does not fit a 32-bit mask, so its name stays unknown and gives -1.
            Assert.Equal((8, 9, 0, 5, -1), (Layers.NameToLayer("Ground"), Layers.NameToLayer("Pickable"),
                Layers.NameToLayer("Default"), Layers.NameToLayer("UI"), Layers.NameToLayer("TooHigh")));
            Assert.Equal("", Layers.LayerToName(10));
            // An unknown name adds no bit, so the mask is 256 + 32 = 288.
            Assert.Equal(1 << 8 | 1 << 5, Layers.GetMask("Ground", "UI", "Nothing"));
            // One warning for each bad entry: the number 40, the key "x" and the value 3, which is
            // not a string.
            Assert.Equal(3, log.Warnings.Count(w => w.StartsWith("PHYSICS:")));
        }
        finally
        {
            // Roots first, then Reload, so that the names are read from the default place again
            // and not from the folder about to be deleted.
            BuiltIn.SetRoots();
            Layers.Reload();
            folder.Delete(true);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");
}
