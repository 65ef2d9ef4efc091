/*
 * Attaches a throwing handler to one frame stage, steps a headless host once and expects the
 * exception to end up in the log instead of in the caller. A node handed to Destroy before the
 * step must be destroyed after it.
 */
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Hosting;

public class FrameStageHostileTests
{
    [Theory]
    [InlineData("pointer events")]
    [InlineData("animation")]
    [InlineData("tween")]
    [InlineData("layout")]
    public void A_stage_that_throws_is_logged_and_the_rest_of_the_frame_runs(string stage)
    {
        using var host = new HeadlessHost();
        using var log = new Bundles.Fixtures.LogCapture();
        Action fail = () => throw new InvalidOperationException("stage fault");
        switch (stage)
        {
            case "pointer events": host.Loop.PointerEventsStage += fail; break;
            case "animation": host.Loop.AnimationStage += fail; break;
            case "tween": host.Loop.TweenStage += fail; break;
            // Takes "layout"; a new stage name without its own case would land here too and fail
            // on the logged name.
            default: host.Loop.LayoutStage += fail; break;
        }
        var doomed = new Node("doomed");
        EngineObject.Destroy(doomed);

        host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.Contains(log.Lines, l => l.Contains($"LOOP: the {stage} stage failed") && l.Contains("stage fault"));
    }
}
