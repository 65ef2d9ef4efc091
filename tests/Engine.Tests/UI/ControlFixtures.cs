using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Controls built the way screens build them, for the control tests.</summary>
internal static class ControlFixtures
{
    /// <summary>A 20 × 200 bottom-to-top scroll bar: a track picture with a handle in a stretched area.</summary>
    public static Scrollbar VerticalScrollbar(Node parent, Vector2 position = default)
    {
        var track = UIScene.Add<Image>(parent, "bar", new Vector2(20, 200), position);
        var area = new Node("area", track.node);
        UIScene.Stretch(area);
        var handle = UIScene.Add<Image>(area, "handle", Vector2.Zero);
        var bar = track.node.AddComponent<Scrollbar>();
        bar.handleRect = handle.rectTransform;
        bar.direction = Direction.BottomToTop;
        return bar;
    }
}
