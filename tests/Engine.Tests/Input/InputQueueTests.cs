using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public sealed class InputQueueTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly Vector2 At = new(100, 50);

    // Input before each frame, frames apart by spaces, events of one frame joined by '+': "d0" finger 0 down,
    // "m0" moves it 5 px right, "u0" up, "-" nothing. Expected: the touches each frame shows ("0B" finger 0 began,
    // M moved, S stationary, E ended; "-" none), as many frames as listed.
    [Theory]
    [InlineData("d0+u0", "0B 0E -")]
    [InlineData("d0+u0+d0+u0", "0B 0E 0B 0E -")]
    [InlineData("d0+u0+d0 u0", "0B 0E 0B 0E -")]
    [InlineData("d0+m0", "0B 0M 0S")]
    [InlineData("d0 m0+m0+u0", "0B 0E -")]
    [InlineData("d0+u0+d1", "0B+1B 0E+1S 1S")]
    [InlineData("u0+m0 d0", "- 0B")]
    [InlineData("d2+d0 u2", "0B+2B 0S+2E 0S")]
    public void Touches_step_through_the_queue_one_change_of_phase_a_frame(string input, string expected)
    {
        var frames = input.Split(' ');
        var seen = Frames(expected, i =>
        {
            if (i < frames.Length)
                foreach (var op in frames[i].Split('+')) Apply(op);
        }, () => host.Loop.Input.Touches.Select(t => $"{t.fingerId}{t.phase.ToString()[0]}"));

        Assert.Equal(expected, seen);
        Assert.Equal(0, host.Loop.Input.WaitingCount);
    }

    /// <summary>Steps as many frames as <paramref name="expected"/> lists, each after <paramref name="before"/>; what each showed.</summary>
    private string Frames(string expected, Action<int> before, Func<IEnumerable<string>> shown)
    {
        var seen = new List<string>();
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            before(i);
            host.Step();
            var state = shown().ToList();
            seen.Add(state.Count == 0 ? "-" : string.Join("+", state));
        }
        return string.Join(" ", seen);
    }

    private void Apply(string op)
    {
        if (op == "-") return;
        int finger = op[1] - '0';
        switch (op[0])
        {
            case 'd': host.Input.PointerDown(finger, At); break;
            case 'm': host.Input.PointerMove(finger, At + new Vector2(5, 0)); break;
            case 'u': host.Input.PointerUp(finger, At + new Vector2(5, 0)); break;
        }
    }

    [Fact]
    public void A_touch_that_began_shows_where_it_went_down_and_ends_with_the_moves_it_made()
    {
        host.Input.PointerDown(0, At);
        host.Input.PointerMove(0, At + new Vector2(3, 0));
        host.Input.PointerUp(0, At + new Vector2(7, 2));
        host.Step();
        var began = Assert.Single(host.Loop.Input.Touches);
        host.Step();
        var ended = Assert.Single(host.Loop.Input.Touches);

        Assert.Equal((At, Vector2.Zero), (began.position, began.deltaPosition));
        Assert.Equal((At + new Vector2(7, 2), new Vector2(7, 2)), (ended.position, ended.deltaPosition));
    }

    // Key events before the first frame ("A" presses key A, "a" releases it); expected per frame: keys that went
    // down ("vA"), went up ("^A"), are held ("A") — joined by '+', "-" for nothing.
    [Theory]
    [InlineData("Aa", "vA+A ^A -")]
    [InlineData("AaAa", "vA+A ^A vA+A ^A -")]
    [InlineData("ABab", "vA+vB+A+B ^A+^B -")]
    [InlineData("AAa", "vA+A ^A -")]
    [InlineData("aA", "vA+A A")]
    public void Keys_step_through_the_queue_one_press_or_release_a_frame(string input, string expected)
    {
        foreach (var c in input)
        {
            var key = char.ToUpperInvariant(c) == 'A' ? KeyCode.A : KeyCode.B;
            if (char.IsUpper(c)) host.Input.KeyDown(key); else host.Input.KeyUp(key);
        }
        KeyCode[] keys = [KeyCode.A, KeyCode.B];
        var system = host.Loop.Input;
        var seen = Frames(expected, _ => { }, () =>
            keys.SelectMany(k => new[] { system.GetKeyDown(k) ? $"v{k}" : null, system.GetKeyUp(k) ? $"^{k}" : null })
                .Concat(keys.Select(k => system.GetKey(k) ? k.ToString() : null)).OfType<string>());

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Two_full_clicks_in_one_frame_click_a_button_twice()
    {
        using var scene = new UIScene();
        var canvas = scene.OverlayCanvas();
        var button = UIScene.Add<Image>(canvas.node, "button", new Vector2(200, 100)).node.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Host.Step();
        var centre = new Vector2(640, 360);

        for (int i = 0; i < 2; i++)
        {
            scene.Host.Input.PointerDown(0, centre);
            scene.Host.Input.PointerUp(0, centre);
        }
        scene.Host.RunFrames(5);

        Assert.Equal(2, clicks);
    }
}
