/*
 * Resizes a real window and waits for the scripts' design size to follow through a
 * ScreenAdaptation component. Dispose restores the static screen and design sizes and the shared
 * adaptation state.
 */
using Engine.Desktop;
using Engine.Device;
using Engine.Scene;
using Raylib_cs;

namespace Integration.Tests.Desktop;

public sealed class DesktopResizeTests : IDisposable
{
    public void Dispose()
    {
        (Screen.width, Screen.height) = (1280, 720);
        (CUtil.designWidth, CUtil.designHeight) = (1280, 720);
        ScreenAdaptation.ResetShared();
    }

    [DisplayFact]
    public void The_scripts_design_size_follows_a_resized_window()
    {
        using var host = new DesktopHost(new DesktopOptions { Width = 640, Height = 360, Audio = false });
        Application.targetFrameRate = 60;
        var ui = new Node("ui").AddComponent<ScreenAdaptation>();
        // 640 × 360 has the 16:9 shape of 1280 × 720, so the design size starts unchanged.
        host.Run(1);
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, 1280, 720), ui.lastRect);

        // The shape of a 2340 × 1080 phone, small enough for the virtual screen.
        Raylib.SetWindowSize(1170, 540);
        // The new size may take several frames to arrive, so frames run until it does or ten
        // seconds pass.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (CUtil.designWidth != 1420 && waited.Elapsed < TimeSpan.FromSeconds(10)) host.Run(1);

        Assert.Equal((1170, 540), (Screen.width, Screen.height));
        Assert.Equal(1420, CUtil.designWidth);
    }
}
