/*
 * Checks that slider and scroll tweens started from a tween chain run outside its sequence, so
 * they add nothing to curSeq's duration. Time advances only through the scene's host, at 0.02 s a
 * frame, so frame counts decide how far each tween has got.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.Widgets;

public sealed class WidgetTweenTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_slider_move_plays_beside_the_sequence_instead_of_in_it()
    {
        var node = WidgetScene.Add(scene.Canvas, "slider", new Vector2(200, 20));
        var slider = node.AddComponent<Slider>();
        var tw = ExtraUtil.GetTweenEx(node, canadd: true)!;

        tw.Play(1).DOLocalMoveX(10f, 1f, false).DOSliderMove(0.8f, 0.5f);
        // 26 frames make 0.52 s: just past the slider's 0.5 s, about halfway through the 1 s move.
        scene.Host.RunFrames(26);

        Assert.Equal(0.8f, slider.value, 3);
        Assert.InRange(node.localPosition.X, 1f, 9.5f); // the move is still running: the slider did not wait for it
        // Had the slider been appended, the duration would be 1.5.
        Assert.Equal(1f, tw.curSeq!.duration, 3);
    }

    [Fact]
    public void A_scroll_move_reaches_the_normalised_position_and_nodes_without_the_widget_are_left_alone()
    {
        var viewNode = WidgetScene.Add(scene.Canvas, "view", new Vector2(200, 100));
        var view = viewNode.AddComponent<ScrollView>();
        var content = WidgetScene.Add(viewNode, "content", new Vector2(200, 500)).GetComponent<UIRect>()!;
        view.content = content;
        view.horizontal = false;
        scene.Host.Step();
        var tw = ExtraUtil.GetTweenEx(viewNode, canadd: true)!;

        tw.Play(2).DOScrollRectMove(0f, 0.25f, 0.4f).DOSliderMove(1f, 0.1f);
        // 25 frames make 0.5 s, enough for the 0.4 s scroll to finish.
        scene.Host.RunFrames(25);

        Assert.Equal(0.25f, view.verticalNormalizedPosition, 2);
        // The scroll runs outside the sequence and the node has no Slider, so the sequence stays
        // empty.
        Assert.Equal(0f, tw.curSeq!.duration);
    }
}
