/*
 * Checks that a camera's world-to-screen conversion gives the expected pixels and that converting
 * back returns the starting point. The first test uses positions worked out by hand for a camera
 * without rotation, in both projections. The second turns the camera and narrows its viewport, and
 * relies on the round trip and on properties that hold at any angle.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : RenderingTest
{
    [Theory]
    [InlineData(true, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(true, 1f, 0.5f, 3f, 640f + 128f, 360f + 64f)]
    [InlineData(false, 0f, 0f, 5f, 640f, 360f)]
    [InlineData(false, 1f, 1f, 10f, 640f + 31.17691f, 360f + 31.17691f)] // 20 units away: 360 / (20 tan 30°) pixels a unit
    public void World_points_land_where_the_projection_says_and_come_back(bool orthographic, float x, float y, float z, float sx, float sy)
    {
        var camera = new Node("eye") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 2.8125f; // 128 pixels a unit on 720 rows
        camera.fieldOfView = 60f;
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);

        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        // Z carries the distance along the view direction, here z + 10 because the camera stands
        // at -10. The way back needs it to choose a point on the ray.
        Assert.Equal(z + 10, screen.Z, 4);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_turned_camera_with_a_viewport_round_trips_too(bool orthographic)
    {
        var eye = new Node("eye") { localPosition = new Vector3(3, -2, 1), localEulerAngles = new Vector3(20, 35, 10) };
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.rect = new Rect(0.25f, 0.1f, 0.5f, 0.8f);
        // Built from the camera's own axes: the steps right and up do not change the depth, so it
        // must come out as 7 whatever the rotation.
        var world = eye.position + eye.forward * 7 + eye.right * 0.5f - eye.up * 0.25f;

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(7f, screen.Z, 3);
        Assert.True(camera.pixelRect.Contains(new Vector2(screen.X, screen.Y)));
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }
}
