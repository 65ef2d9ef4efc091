using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;

namespace Engine.Tests.UI;

/// <summary>A frame of a screen that does not change makes next to no garbage: a game runs thousands of them.</summary>
public sealed class FrameGarbageTests : IDisposable
{
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    private sealed class Ticker : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
        protected override void LateUpdate() { }
        protected override void FixedUpdate() { }
    }

    [Fact]
    public void A_still_screen_of_layout_groups_selectables_and_behaviours_allocates_almost_nothing_a_frame()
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
        scene.Host.RunFrames(5);

        const int frames = 30;
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        Assert.All(tickers, t => Assert.Equal(5 + frames, t.Frames));
        Assert.True(perFrame < 2048, $"a still frame of 20 laid-out rows allocated {perFrame} bytes");
    }
}
