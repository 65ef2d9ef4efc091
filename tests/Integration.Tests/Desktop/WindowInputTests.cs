using System.Diagnostics;
using System.Numerics;
using Engine.Desktop;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Integration.Tests.Boot;

namespace Integration.Tests.Desktop;

/// <summary>
/// Clicks and key taps sent to the real window by the X server's test extension (xdotool), as a player's would
/// arrive, with frames held at 10 a second: every one of them reaches the game.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private const int Taps = 20;
    private readonly string title = "input-" + Guid.NewGuid().ToString("N");
    private readonly int savedRate = Application.targetFrameRate;

    public WindowInputTests() => Application.targetFrameRate = 10;

    public void Dispose()
    {
        Application.targetFrameRate = savedRate;
        Screen.width = 1280;
        Screen.height = 720;
    }

    private DesktopHost OpenWindow(int width, int height, bool rawButtons = true) =>
        new(new DesktopOptions { Width = width, Height = height, Title = title, Audio = false, RawButtons = rawButtons });

    [DisplayFact]
    public void Quick_clicks_all_reach_a_buttons_click_event_and_quick_key_taps_all_reach_the_key_state()
    {
        using var host = OpenWindow(320, 200);
        var clicks = WindowButton();
        var keys = new Node("keys").AddComponent<KeyCounter>();
        host.Run(3);
        Assert.True(host.ReadsRawButtons, "the X server should offer XInput 2 raw button events (Xvfb does)");

        RunWhile(host, $"click --repeat {Taps} --delay 30 1", () => clicks() < Taps);
        RunWhile(host, $"key --repeat {Taps} --delay 30 a", () => keys.Releases < Taps);

        Assert.Equal(Taps, clicks());
        Assert.Equal((Taps, Taps, Taps), (keys.Presses, keys.HeldFrames, keys.Releases));
    }

    [DisplayFact]
    public void Without_raw_button_events_clicks_held_over_a_poll_are_all_counted()
    {
        using var host = OpenWindow(320, 200, rawButtons: false);
        var clicks = WindowButton();
        host.Run(3);

        RunWhile(host, string.Concat(Enumerable.Repeat("mousedown 1 sleep 0.15 mouseup 1 sleep 0.1 ", 5)), () => clicks() < 5);

        Assert.False(host.ReadsRawButtons);
        Assert.Equal(5, clicks());
    }

    /// <summary>A button over the whole window; returns its click count.</summary>
    private static Func<int> WindowButton()
    {
        var canvas = new Node("canvas").AddComponent<Canvas>();
        var face = new Node("button", canvas.node).AddComponent<UIRect>();
        (face.anchorMin, face.anchorMax, face.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        face.node.AddComponent<Image>();
        int clicks = 0;
        face.node.AddComponent<Button>().onClick.AddListener(() => clicks++);
        return () => clicks;
    }

    [DisplayFact]
    public void The_samples_tap_counter_counts_every_quick_click()
    {
        using var boot = new BootFixture(BootFixture.SampleContent);
        using var host = OpenWindow(640, 360);
        boot.BootInto(host.Loop);
        Assert.True(RunFrames(host, () => !boot.Lines.Contains("sample: screen shown"), 300), string.Join("\n", boot.Lines));

        RunWhile(host, $"click --repeat {Taps} --delay 30 1", () => TapsLabel() != $"Taps: {Taps}");

        Assert.Equal($"Taps: {Taps}", TapsLabel());
    }

    private static string? TapsLabel() =>
        GameLoop.Current.Scene.Roots.SelectMany(r => r.SelfAndDescendants())
            .FirstOrDefault(n => n.name == "taps")?.GetComponent<Text>()?.text;

    /// <summary>Points at the window's middle, runs xdotool's command there and runs frames while it works and the condition holds.</summary>
    private void RunWhile(DesktopHost host, string command, Func<bool> condition)
    {
        var start = new ProcessStartInfo("xdotool", $"search --sync --name {title} " +
            $"mousemove --window %1 {Screen.width / 2} {Screen.height / 2} sleep 0.2 {command}")
        { RedirectStandardError = true };
        Process xdotool;
        try { xdotool = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The window input tests send input with xdotool; install it (apt-get install xdotool)", e);
        }
        using (xdotool)
        {
            // 10 frames a second: 30 s at most, enough for the taps and a frame for each press and each release.
            RunFrames(host, () => !xdotool.HasExited || condition(), 300);
            if (!xdotool.HasExited) { xdotool.Kill(); xdotool.WaitForExit(); }
            Assert.True(xdotool.ExitCode == 0, $"xdotool {command}: {xdotool.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>Runs frames while <paramref name="go"/> holds; false when <paramref name="max"/> frames ran first.</summary>
    private static bool RunFrames(DesktopHost host, Func<bool> go, int max)
    {
        for (int i = 0; i < max; i++)
        {
            if (!go()) return true;
            host.Step();
        }
        return !go();
    }

    private sealed class KeyCounter : Behaviour
    {
        public int Presses, HeldFrames, Releases;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.A)) Presses++;
            if (Input.GetKey(KeyCode.A)) HeldFrames++;
            if (Input.GetKeyUp(KeyCode.A)) Releases++;
        }
    }
}

public sealed class FramePacerTests
{
    // 8 frames a second and a poll every 1/256 s keep the arithmetic exact. Work: seconds (in 1/256) each frame
    // takes before the next wait; expected: the polls each wait made.
    [Theory]
    [InlineData(8, "0 0 0", "0 32 32")]
    [InlineData(8, "8 8 8", "0 24 24")]
    [InlineData(8, "40 0 0", "0 0 24")] // a little late: no wait, and the next frame keeps the schedule
    [InlineData(8, "80 0 0", "0 0 32")] // over a frame late: the schedule starts anew
    [InlineData(0, "8 8 8", "0 0 0")]
    public void Waits_out_the_frame_polling_every_interval(int rate, string work, string expected)
    {
        double now = 0;
        var pacer = new FramePacer(() => now, s => now += s, 1.0 / 256);
        var polls = new List<int>();
        foreach (var units in work.Split(' ').Select(int.Parse))
        {
            int made = 0;
            polls.Add(pacer.Wait(rate, () => made++));
            Assert.Equal(polls[^1], made);
            now += units / 256.0;
        }
        Assert.Equal(expected, string.Join(" ", polls));
    }
}
