/*
 * Checks two duties of WindowManager: shifting points from the low camera's layer to the high
 * one's, and keeping mIns pointed at the live instance.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Shell.Tests.Boot;

public class WindowManagerTests
{
    [Theory]
    [InlineData(40, 10, 140, 60)]   // |40 - 100| = 60 >= 50: moved by the camera offset
    [InlineData(80, 10, 80, 10)]    // 20 < 50: unchanged
    [InlineData(50, 0, 150, 50)]    // exactly the threshold moves
    public void LowUIToHighUIPos_moves_points_of_the_low_layer(float x, float y, float ex, float ey)
    {
        using var host = new HeadlessHost();
        var root = new Node("[uiroot]");
        var wm = root.AddComponent<WindowManager>();
        wm.lowCamera = new Node("low", root) { localPosition = Vector3.Zero };
        // The cameras differ by (100, 50). In the first row y is only 40 away from 50 and still
        // moves, so the distance in x alone decides for both coordinates.
        wm.highCamera = new Node("high", root) { localPosition = new Vector3(100, 50, 0) };
        wm.LowUIToHighUIPos(x, y, out var tx, out var ty);
        Assert.Equal((ex, ey), (tx, ty));
    }

    [Fact]
    public void Registers_itself_as_the_first_child_and_clears_on_destroy()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p");
        _ = new Node("other", parent);
        var ui = new Node("[uiroot]", parent);
        var wm = ui.AddComponent<WindowManager>();
        Assert.Same(wm, WindowManager.mIns);
        // "other" was created first, so index 0 means the component moved its node to the front.
        Assert.Equal(0, ui.GetSiblingIndex());
        EngineObject.Destroy(ui);
        host.Step();
        Assert.Null(WindowManager.mIns);
    }
}
