/*
 * Checks the limit on how deep nodes may nest. One test fills a hierarchy to the limit, lays it
 * out and draws it, where recursion that used too much stack would show; the other moves subtrees
 * and expects their own levels to count.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Scene;

public class NodeDepthHostileTests
{
    /// <summary>
    /// Returns the deepest node. The top counts as the first level, so a value of 1 adds nothing.
    /// </summary>
    private static Node Chain(Node top, int levels)
    {
        var n = top;
        for (int i = 1; i < levels; i++) n = new Node($"level {i}", n);
        return n;
    }

    [Fact]
    public void A_hierarchy_of_the_most_levels_lays_out_and_draws_on_a_test_thread()
    {
        using var host = new HeadlessHost();
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var n = canvas;
        // Starts at 1 because the canvas is already the first level.
        for (int i = 1; i < Node.MaxDepth; i++)
        {
            n = new Node($"level {i}", n);
            n.AddComponent<UIRect>().sizeDelta = new Vector2(10, 10);
        }
        n.AddComponent<Text>().text = "deepest";

        host.RunFrames(2);

        int levels = 0;
        for (var p = n; p is not null; p = p.Parent) levels++;
        Assert.Equal(Node.MaxDepth, levels);
        Assert.Equal(10f, n.GetComponent<UIRect>()!.rect.width);
        Assert.Throws<InvalidOperationException>(() => new Node("one too deep", n));
    }

    [Theory]
    [InlineData(1, Node.MaxDepth, false)]
    [InlineData(100, Node.MaxDepth - 100, true)]
    [InlineData(100, Node.MaxDepth - 99, false)]
    public void Moving_a_subtree_counts_its_own_levels(int subtreeLevels, int targetLevels, bool allowed)
    {
        using var host = new HeadlessHost();
        var target = Chain(new Node("target"), targetLevels);
        var top = new Node("moved");
        Chain(top, subtreeLevels);

        // Levels add up: 100 below MaxDepth - 100 just fits, while 100 below MaxDepth - 99 is one
        // too many, as is a single node below a full chain.
        var move = () => top.SetParent(target);

        if (allowed)
        {
            move();
            Assert.Same(target, top.Parent);
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(move);
            Assert.Contains($"at most {Node.MaxDepth}", e.Message);
            // A refused move leaves the node where it was, without a parent.
            Assert.Null(top.Parent);
        }
    }
}
