/*
 * Tests TweenEx, the chainable tween component, by running frames of a fixed 0.1 s and reading the
 * node's state between them. Play(key) opens a sequence that becomes curSeq, and the tween and Set
 * calls chained after it act on that sequence; without a Play there is none, and the tests cover
 * that case too. A second class checks the material fade, which needs renderers instead of a bare
 * node.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Shell.Tests.Ui;

public class TweenExTests : IDisposable
{
    /// <summary>
    /// Ten frames make one second, so the frame counts below can be read as tenths of a second.
    /// </summary>
    private readonly HeadlessHost host = new(0.1f);
    private readonly Node node = new("tweened");
    private readonly TweenEx tw;

    public TweenExTests() => tw = ExtraUtil.GetTweenEx(node, canadd: true)!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Calls_chain_and_a_sequence_plays_its_tweens_in_turn()
    {
        int completes = 0;
        tw.Play(1).DOLocalMoveX(10f, 1f, false).DOLocalMoveY(5f, 1f, false).SetEase((int)Ease.Linear).OnComplete(() => completes++);
        // At 1.5 s the first tween is over and the second about half done, near 2.5 of 5; the wide
        // range allows for a frame more or less. Six more frames pass the 2 s total.
        host.RunFrames(15);
        Assert.Equal(10f, node.localPosition.X, 3);
        Assert.InRange(node.localPosition.Y, 0.5f, 4.5f);
        host.RunFrames(6);
        Assert.Equal(new Vector3(10, 5, 0), node.localPosition);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Playing_a_used_key_kills_the_old_sequence_without_completing_it()
    {
        var log = new List<string>();
        tw.Play(1).DOLocalMoveX(10f, 1f, false).OnComplete(() => log.Add("first"));
        host.RunFrames(3);
        var first = tw.curSeq!;
        tw.Play(1).DOLocalMoveY(4f, 0.5f, false).OnComplete(() => log.Add("second"));
        // Two seconds are longer than the first sequence would have needed, so a surviving one
        // would have logged "first". X stays where the kill at 0.3 s left it, hence the range.
        host.RunFrames(20);
        Assert.False(first.isActive);
        Assert.Equal(["second"], log);
        Assert.InRange(node.localPosition.X, 0.1f, 9f);
    }

    /// <summary>
    /// There is no curSeq for the loop, delay and callback to apply to. Had the 5 s delay counted,
    /// X would still be 0 after 1.2 s.
    /// </summary>
    [Fact]
    public void Before_any_play_a_tween_runs_alone_and_set_calls_change_nothing()
    {
        int completes = 0;
        tw.DOLocalMoveX(10f, 1f, false).SetLoops(3, (int)LoopType.Yoyo).SetDelay(5f).OnComplete(() => completes++);
        host.RunFrames(12);
        Assert.Equal(10f, node.localPosition.X);
        Assert.Equal(0, completes);
        Assert.Null(tw.curSeq);
    }

    /// <summary>
    /// DOJump puts a sequence of its own into curSeq, so the SetEase chained after it reaches the
    /// jump, and the one opened by Play keeps its linear ease.
    /// </summary>
    [Fact]
    public void SetEase_after_a_jump_eases_the_jump_not_the_open_sequence()
    {
        tw.Play(7);
        var opened = tw.curSeq!;
        tw.DOJump(new Vector3(4, 0, 0), 1f, false, 1f, 1).SetEase((int)Ease.InQuad);
        Assert.NotSame(opened, tw.curSeq);
        Assert.Equal(Ease.InQuad, tw.curSeq!.ease);
        Assert.Equal(Ease.Linear, opened.ease);
    }

    [Fact]
    public void A_rising_number_reports_each_value_and_the_end_twice()
    {
        var seen = new List<int>();
        tw.DOToRiseNum(0, 3, 0.6f, x => seen.Add(x));
        host.RunFrames(8);
        // The starting 0 is not reported. The last 3 comes once as a step of the count and once
        // more for the end.
        Assert.Equal([1, 2, 3, 3], seen);
    }

    [Fact]
    public void DOComplete_ends_transform_tweens_at_once_without_callbacks()
    {
        int completes = 0;
        tw.Play(1).DOLocalMove(1, 2, 3, 5f, false).OnComplete(() => completes++);
        host.RunFrames(2);
        // Just 0.2 s of the 5 s have run. The target is reached inside this call, with no frame
        // between it and the check.
        tw.DOComplete();
        Assert.Equal(new Vector3(1, 2, 3), node.localPosition);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Fades_and_typing_act_on_the_nodes_own_widgets_and_skip_missing_ones()
    {
        var label = node.AddComponent<Text>();
        label.text = "";
        tw.Play(2).DOTextFade(0f, 0.5f).DOImgFade(0f, 0.5f).DOText("hello", 0.5f).DOCanvasGroupFade(0f, 0.5f);
        host.RunFrames(12);
        Assert.Equal(0f, label.color.a, 3);
        Assert.Equal("hello", label.text);
        // The node has a Text but neither an Image nor a canvas group. The two text tweens of 0.5
        // s make up the whole second; the skipped fades add no time.
        Assert.Equal(1.0f, tw.curSeq!.duration, 3);
    }

    [Fact]
    public void Destroying_the_node_stops_its_sequences()
    {
        tw.Play(1).DOLocalMoveX(10f, 1f, false);
        tw.Play(2).DOScaleX(3f, 1f);
        // Copied to a list beforehand, so the check does not depend on what the dictionary holds
        // once the node is destroyed.
        var sequences = tw.seqDict.Values.ToList();
        host.RunFrames(2);
        EngineObject.Destroy(node);
        host.RunFrames(1);
        Assert.All(sequences, s => Assert.False(s.isActive));
    }
}

public class TweenExMaterialTests
{
    [Fact]
    public void A_mesh_material_fade_works_on_the_renderers_own_copy_of_its_colour_property()
    {
        using var host = new HeadlessHost(0.1f);
        // One material serves both renderers, so a fade written straight into it would show on the
        // twin as well.
        var shared = new Engine.Assets.Material("Lit/Default");
        shared.SetColor("_TintColor", new Engine.Mathematics.Color(1, 0, 0, 1));
        var root = new Node("hero");
        var renderer = new Node("body", root).AddComponent<Engine.Rendering.Models.MeshRenderer>();
        renderer.materials = [shared];
        var other = new Node("twin").AddComponent<Engine.Rendering.Models.MeshRenderer>();
        other.materials = [shared];

        // The tween sits on the root, which has no renderer itself; the fade finds the one on the
        // child.
        ExtraUtil.GetTweenEx(root, true)!.Play(1).DOMeshMaterialFade(0f, 0.5f, "_TintColor");
        host.RunFrames(3);                       // 0.6 of the way with the fade's own out-quad ease: 1 - 0.84
        Assert.Equal(0.16f, renderer.materials[0].GetColor("_TintColor").a, 3);
        Assert.Equal(1f, shared.GetColor("_TintColor").a);
        Assert.Same(shared, other.materials[0]);
        ExtraUtil.GetTweenEx(new Node("bare"), true)!.Play(1).DOMeshMaterialFade(0f, 0.5f, "_Color");   // no renderer: nothing
    }
}
