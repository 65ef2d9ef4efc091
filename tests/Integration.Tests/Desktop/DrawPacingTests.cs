using Engine.Desktop;

namespace Integration.Tests.Desktop;

public class DrawPacingTests
{
    // Frame start times in milliseconds, and whether each is drawn.
    public static TheoryData<bool, double[], bool[]> Frames() => new()
    {
        { false, [0, 1, 2, 3], [true, true, true, true] },
        { true, [0, 25, 33, 35, 43, 60], [true, true, false, false, true, true] },
        { true, [0, 16, 17, 40], [true, false, true, true] },
    };

    [Theory, MemberData(nameof(Frames))]
    public void Unpaced_frames_are_drawn_at_most_once_a_refresh_and_paced_ones_always(bool unpaced, double[] startsMs, bool[] drawn)
    {
        var pacing = new DrawPacing();
        Assert.Equal(drawn, startsMs.Select(ms => pacing.Draws(ms / 1000, unpaced)).ToArray());
    }
}
