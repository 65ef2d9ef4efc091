/*
 * Moves a node in steps shorter than the trail's minimum distance and checks which points are
 * recorded, how width and colour blend along the strip, and how points expire or are cleared.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Scene;

namespace Engine.Tests.Particles;

public class TrailRendererTests
{
    [Fact]
    public void Points_follow_the_node_by_distance_expire_by_time_and_clear()
    {
        using var host = new HeadlessHost(0.1f);
        var node = new Node("comet");
        var trail = node.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1f;
        trail.startWidth = 2f;
        trail.endWidth = 0f;
        trail.endColor = new Color(1, 1, 1, 0);

        for (int i = 0; i < 4; i++)
        {
            // The node visits 0, 0.6, 1.2 and 1.8. Only 0 and 1.2 become points, since the other
            // two lie just 0.6 from the last one, below the minimum of 1.
            node.position = new Vector3(i * 0.6f, 0, 0);    // a point every second frame
            host.Step();
        }
        Assert.Equal(2, trail.positionCount);
        Assert.Equal(new Vector3(1.2f, 0, 0), trail.GetPosition(1));
        Assert.Equal([0f, 1f], trail.Strip().Select(p => p.along));
        // Half way along, width 2 to 0 gives 1 and alpha 1 to 0 gives 0.5.
        Assert.Equal((1f, 0.5f), (trail.WidthAt(0.5f), trail.ColorAt(0.5f).a));

        host.RunFrames(5);                                  // at rest the old points age out; one stays where the node rests
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
