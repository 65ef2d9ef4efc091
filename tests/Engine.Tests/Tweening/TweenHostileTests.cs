/*
 * Feeds tweens a throwing setter and extreme durations, then runs a few frames to show that the
 * frame loop survives.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenHostileTests
{
    [Fact]
    public void A_tween_whose_target_throws_is_killed_and_the_frame_and_other_tweens_go_on()
    {
        using var host = new HeadlessHost(0.1f);
        float other = 0;
        var failing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f);
        // This linear tween shares the frames with the failing one: five steps of 0.1 s must bring
        // it to 0.5 despite the exceptions.
        Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);

        host.RunFrames(5);

        Assert.False(failing.isActive);
        Assert.Equal(0.5f, other, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e9f)]
    [InlineData(1e30f)]
    public void A_shake_of_any_duration_runs_without_failing(float duration)
    {
        using var host = new HeadlessHost(0.1f);
        var node = new Node("shaken");
        // A duration of NaN, infinity or 1e30 combined with a high vibrato would break any segment
        // count computed carelessly from the two, so the position is checked for being finite.
        node.DOShakePosition(duration, new Vector3(1, 1, 1), vibrato: 1000);

        host.RunFrames(3);

        Assert.True(float.IsFinite(node.localPosition.X), $"the shaken node is at {node.localPosition}");
    }
}
