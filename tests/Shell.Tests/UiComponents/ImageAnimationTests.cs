/*
 * Checks the ImageAnimation component on a headless host, from frame stepping and hiding to its
 * mesh, layout sizes and hit tests. The Animation helper adds a node of 100 by 100 to the
 * fixture's canvas and gives it the three shared frames. A test then steps the host to let time
 * pass, or rebuilds the canvas to get a mesh and a place on the screen. Frames are told apart by
 * reference, so the tests compare the very sprites they handed in.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Timing;
using Shell.Tests.Sockets;

namespace Shell.Tests.UiComponents;

public sealed class ImageAnimationTests : IDisposable
{
    /// <summary>
    /// Each host step lasts 0.025 s, 40 a second, and the frame rates and counts below are worked
    /// out from that.
    /// </summary>
    private readonly UiFixture ui = new(0.025f);
    private readonly Sprite[] frames = [UiFixture.Picture(2, 2, name: "f0"), UiFixture.Picture(2, 2, name: "f1"), UiFixture.Picture(2, 2, name: "f2")];

    public void Dispose() => ui.Dispose();

    private ImageAnimation Animation(int framerate, bool loop = true)
    {
        var a = ui.Add<ImageAnimation>("anim", new Vector2(100, 100));
        a.sprites = frames;
        a.framerate = framerate;
        a.IsLoop = loop;
        return a;
    }

    /// <summary>
    /// Gives -1 when the sprite is null or not one of the three frames.
    /// </summary>
    private int Shown(ImageAnimation a) => Array.IndexOf(frames, a.sprite);

    [Fact]
    public void Frames_step_on_unscaled_time_so_a_paused_game_clock_does_not_stop_them()
    {
        var a = Animation(10);
        // The time scale is static, so it is set back to 1 once the stepping is done; otherwise
        // the stopped clock would carry over into later tests.
        Time.timeScale = 0f;
        var changes = new List<float>();
        var last = a.sprite;
        for (int i = 0; i < 60; i++)
        {
            ui.Host.Step();
            if (!ReferenceEquals(a.sprite, last)) changes.Add(Time.unscaledTime);
            last = a.sprite;
        }
        Time.timeScale = 1f;

        // 60 steps of 0.025 s make 1.5 s. Gaps of 0.1 s fit 15 changes into that, while gaps of
        // 0.125 s fit 12 after the first, which makes 13.
        Assert.InRange(changes.Count, 13, 15); // 1.5 s at 10 frames a second, the first step at once
        var gaps = changes.Zip(changes.Skip(1), (x, y) => y - x).ToList();
        // A change can only show on a host step, so a frame due after 0.1 s appears then or one
        // step later, at 0.125 s. The thousandth on either side absorbs float error.
        Assert.All(gaps, g => Assert.InRange(g, 0.1f - 1e-3f, 0.125f + 1e-3f));
    }

    [Theory]
    [InlineData(1, false, new[] { 1, 2 }, false)]       // once forward: the second step shows the last frame and hides
    [InlineData(-1, true, new[] { 2, 1, 0, 2, 1 }, true)] // backward, looping
    [InlineData(1, true, new[] { 1, 2, 0, 1 }, true)]
    public void Steps_go_forward_or_backward_from_frame_zero_and_a_one_shot_hides_its_node_on_the_last(int direction, bool loop, int[] expected, bool stillActive)
    {
        var a = Animation(50 * direction, loop); // due again before the next frame (40 a second): one step a frame
        var shown = new List<int>();
        // A looping animation never hides its node, so the expected length ends its run; the
        // node's state ends the run of one that hides early.
        for (int i = 0; i < expected.Length && a.node.activeSelf; i++)
        {
            ui.Host.Step();
            shown.Add(Shown(a));
        }

        Assert.Equal(expected, shown);
        Assert.Equal(stillActive, a.node.activeSelf);
        if (!stillActive)
        {
            a.node.SetActive(true);
            Assert.Equal(0, a.index); // enabling starts over
        }
    }

    [Fact]
    public void A_still_or_empty_animation_keeps_the_frame_on_show()
    {
        // At a rate of 0 nothing ever steps, so the sprite, which the helper leaves unset, must
        // still be null after ten frames.
        var still = Animation(0);
        var empty = Animation(10);
        // Takes away the helper's three frames, so the rate of 10 has nothing to step to and the
        // sprite set by hand must survive.
        empty.sprites = [];
        empty.sprite = frames[1];
        ui.Host.RunFrames(10);

        Assert.Null(still.sprite);
        Assert.Same(frames[1], empty.sprite);
        Assert.Equal(0, empty.index);
    }

    [Fact]
    public void The_mesh_is_one_quad_of_the_frame_with_its_aspect_kept_and_layout_answers_its_pixel_size()
    {
        var a = Animation(0);
        // Fitting 200 by 100 into the 100 by 100 rectangle halves it to 100 by 50, hence corners
        // at 50 across and 25 up or down from the centre. The vertices run bottom left, top left,
        // top right, bottom right.
        a.sprite = UiFixture.Picture(200, 100);
        a.preserveAspect = true;
        ui.Rebuild();
        var v = a.Mesh.Vertices.ToArray();

        Assert.Equal(4, v.Length);
        Assert.Equal(6, a.Mesh.currentIndexCount);
        Assert.Equal(new Vector3(-50, -25, 0), v[0].position);
        Assert.Equal(new Vector3(-50, 25, 0), v[1].position);
        Assert.Equal(new Vector3(50, 25, 0), v[2].position);
        Assert.Equal(new Vector2(1, 0), v[3].uv0);
        // The preferred size is the sprite's own 200 by 100, not the size of the rectangle it is
        // drawn in.
        Assert.Equal((200f, 100f, 0f, -1f), (a.preferredWidth, a.preferredHeight, a.minWidth, a.flexibleWidth));

        a.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), a.rectTransform.sizeDelta);
    }

    [Theory]
    [InlineData(0.5f, 20f, true)]   // over the opaque half
    [InlineData(0.5f, 80f, false)]  // over the transparent half
    [InlineData(1f, 80f, true)]     // a threshold of 1 takes the whole rectangle
    public void A_threshold_below_one_takes_hits_only_where_the_frame_is_opaque_enough(float threshold, float x, bool hit)
    {
        var a = Animation(0);
        // Four pixels across 100 units are 25 units each: x = 20 falls in column 0, which is
        // opaque, and x = 80 in column 3, with alpha 0.
        a.sprite = UiFixture.Picture(4, 1, (px, _) => px < 2 ? (byte)255 : (byte)0);
        a.eventAlphaThreshold = threshold;
        a.node.localPosition = new Vector3(50, 50, 0); // the rectangle spans 0..100 on the screen

        // The component is asked directly first, then the same spot goes through the event system,
        // which needs the rebuilt canvas.
        Assert.Equal(hit, a.IsRaycastLocationValid(new Vector2(x, 50), null));
        ui.Rebuild();
        var centre = Engine.UI.CanvasDrawer.ScreenQuad(a, null);
        var point = new Vector2(centre.A.X + x, centre.A.Y + 50); // the same spot wherever the layout put the rectangle
        Assert.Equal(hit, Engine.UI.Events.EventSystem.current.RaycastAll(point).Any(r => ReferenceEquals(r.gameObject, a.node)));
    }

    [Fact]
    public void An_animation_scaled_to_nothing_takes_no_hits()
    {
        var a = Animation(0);
        a.node.localScale = Vector3.Zero; // how a screen keeps its emoji frames out of sight
        ui.Rebuild();
        // At scale zero the corners of the quad fall together, so this is the one point where a
        // hit could still be found.
        var at = Engine.UI.CanvasDrawer.ScreenQuad(a, null).A;

        Assert.DoesNotContain(Engine.UI.Events.EventSystem.current.RaycastAll(new Vector2(at.X, at.Y)), r => ReferenceEquals(r.gameObject, a.node));
    }

    [Fact]
    public void An_unreadable_texture_is_logged_and_counts_as_a_hit()
    {
        using var log = new LogCapture();
        var a = Animation(0);
        // The sprite sits on a render texture instead of pixel bytes, and the threshold below 1 is
        // what makes the hit test want its alpha.
        a.sprite = Sprite.Create(new RenderTexture(4, 4) { name = "target" });
        a.eventAlphaThreshold = 0.5f;

        Assert.True(a.IsRaycastLocationValid(new Vector2(0, 0), null));
        Assert.Contains(log.Lines, l => l.StartsWith("Using clickAlphaThreshold lower than 1 on Image whose sprite texture cannot be read. ")
            && l.EndsWith(" Also make sure to disable sprite packing for this sprite."));
    }
}
