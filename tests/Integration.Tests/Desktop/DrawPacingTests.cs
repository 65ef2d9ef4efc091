using Engine.Desktop;

namespace Integration.Tests.Desktop;

public class DrawPacingTests
{
    // Frames as start and end times in milliseconds, and whether each is drawn (a drawn frame is presented at its end).
    public static TheoryData<bool, (double start, double end)[], bool[]> Frames() => new()
    {
        { false, [(0, 1), (1, 2), (2, 3), (3, 4)], [true, true, true, true] },
        // a slow first draw: the frames right after it are not drawn, the first a refresh after its end is
        { true, [(0, 30), (31, 32), (33, 34), (47, 48), (50, 52)], [true, false, false, true, false] },
        { true, [(0, 1), (16, 17), (18, 19), (40, 41)], [true, false, true, true] },
    };

    [Theory, MemberData(nameof(Frames))]
    public void Unpaced_frames_are_drawn_at_most_once_a_refresh_after_the_last_was_presented_and_paced_ones_always(
        bool unpaced, (double start, double end)[] frames, bool[] drawn)
    {
        var pacing = new DrawPacing();
        var actual = frames.Select(f =>
        {
            bool draws = pacing.Draws(f.start / 1000, unpaced);
            if (draws) pacing.Presented(f.end / 1000);
            return draws;
        }).ToArray();
        Assert.Equal(drawn, actual);
    }
}
