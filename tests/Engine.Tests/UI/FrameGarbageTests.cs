/*
 * Measures the managed memory allocated by frames of an unchanging screen and requires it to be
 * zero. The scene mixes nested layout groups, selectables, behaviours and sorted sprites, so that
 * one measurement covers them together. Everything is built and run for a few frames before the
 * count starts, and nothing may be changed or asserted between the two readings.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;

namespace Engine.Tests.UI;

/// <summary>A frame of a screen that does not change makes no garbage: a game runs thousands of them.</summary>
public sealed class FrameGarbageTests : IDisposable
{
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shows that the frames really ran; a public field, so reading it costs nothing.
        /// </summary>
        public int Frames;
        protected override void Update() => Frames++;
        protected override void LateUpdate() { }
        protected override void FixedUpdate() { }
    }

    [Fact]
    public void A_still_screen_of_layout_groups_selectables_behaviours_and_sprites_allocates_nothing_a_frame()
    {
        var canvas = scene.OverlayCanvas();
        var list = UIScene.Add<VerticalLayoutGroup>(canvas.node, "list", new Vector2(400, 600));
        list.node.AddComponent<CanvasGroup>();
        var tickers = new List<Ticker>();
        for (int i = 0; i < 20; i++)
        {
            var row = UIScene.Add<HorizontalLayoutGroup>(list.node, $"row{i}", new Vector2(400, 30));
            UIScene.Add<Image>(row.node, "icon", new Vector2(30, 30));
            UIScene.Add<Button>(row.node, "button", new Vector2(100, 30)).node.AddComponent<Image>();
            tickers.Add(row.node.AddComponent<Ticker>());
        }
        // A camera with sprites in two groups: the frame orders them by sorting order and hierarchy.
        new Node("camera").AddComponent<Engine.Rendering.Camera>();
        var sprite = new Engine.Assets.Sprite(new Engine.Assets.Texture(4, 4), new Engine.Mathematics.Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        for (int g = 0; g < 2; g++)
        {
            var group = new Node($"sprites{g}");
            for (int i = 0; i < 10; i++)
            {
                var r = new Node($"sprite{i}", group).AddComponent<Engine.Rendering.SpriteRenderer>();
                r.sprite = sprite;
                // Orders 0, 1, 2 repeat within both groups, so sorting order and hierarchy order
                // disagree.
                r.sortingOrder = i % 3;
            }
        }
        // First-time layout and other one-off work falls into these five frames, outside the
        // measurement.
        scene.Host.RunFrames(5);

        const int frames = 30;
        // The counter covers this thread only, so the host must run its frames on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        // 5 + 30 = 35 updates each: a host that skipped its frames could not pass as free of
        // garbage.
        Assert.All(tickers, t => Assert.Equal(5 + frames, t.Frames));
        Assert.True(perFrame == 0, $"a still frame of 20 laid-out rows and 20 sprites allocated {perFrame} bytes");
    }
}
