/*
 * Copies a three-level tree into itself at each of its levels and checks that the copy holds the
 * source's nodes once and nothing of itself.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class NodeCopierHostileTests
{
    [Theory]
    [InlineData("root")]
    [InlineData("root/a")]
    [InlineData("root/a/b")]
    public void A_node_copied_into_itself_or_its_descendant_is_copied_once(string parentPath)
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var b = new Node("b", new Node("a", root));
        var parent = parentPath switch { "root" => root, "root/a" => b.Parent!, _ => b };

        var copy = NodeCopier.Copy(root, parent);

        Assert.Same(parent, copy.Parent);
        // Placed under the root, the copy becomes a child of its own source. A copier that met it
        // while still walking the children would copy it again, and "a" would not be alone here.
        Assert.Equal(["a"], copy.Children.Select(c => c.name));
        Assert.Equal(["b"], copy.Children[0].Children.Select(c => c.name));
        Assert.Empty(copy.Children[0].Children[0].Children);
    }
}
