/*
 * Checks how ShaderManager hands the materials of numbered groups to image and text widgets, and
 * what ShaderAdaptor does to its material on starting. Materials() writes the content, and Start()
 * runs a game on it, adds and launches the manager, then loads the "shader" bundle. Only after
 * that can AddMat and Mat() name assets in the bundle. Every test steps or calls static members of
 * the manager, so the game must stay undisposed until the last assertion; the using order ends it
 * before its content.
 */
using Engine.Assets;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Shell.Tests.Packer;

namespace Shell.Tests.Assets;

public class ShaderManagerTests
{
    /// <summary>
    /// The order inside listMat sets the positions: m1 is 1 and m2 is 2. The "plain" asset has no
    /// ShaderMat component, so adding it gives the group nothing.
    /// </summary>
    private static ContentFixture Materials() => new ContentFixture()
        .Write("bundles/shader/m1.mat.json", """{"shader": "UI/Grey"}""")
        .Write("bundles/shader/m2.mat.json", """{"shader": "UI/Light", "floats": {"_Adaption1": 5}}""")
        .Write("bundles/shader/greys.json", """
            {"name": "greys", "components": [{"type": "ShaderMat", "fields": {"listMat": [
                {"bundle": "shader", "asset": "m1"}, {"bundle": "shader", "asset": "m2"}]}}]}
            """)
        .Write("bundles/shader/plain.json", """{"name": "plain"}""");

    private static PackedGame Start(ContentFixture content)
    {
        var game = new PackedGame(content);
        ManagerCenter.AddManager<ShaderManager>().Launch();
        AssetBundleManager.LoadSyncAssetBundles(["shader"]);
        return game;
    }

    private static Material Mat(string name) => (Material)AssetBundleManager.LoadAsset("shader", name)!;

    [Fact]
    public void Groups_count_positions_from_one_and_a_missing_position_resets_the_widget()
    {
        using var content = Materials();
        using var game = Start(content);
        ShaderManager.AddMat(3, "shader", "greys");
        ShaderManager.AddMat(3, "shader", "plain");
        // After one frame nothing that AddMat loaded may remain below the manager's node.
        game.Host.Step();
        Assert.Empty(ShaderManager.mIns!.node.Children);

        var image = new Node("n").AddComponent<Image>();
        // The null entry and the node without an Image must both be passed over without stopping
        // the call.
        ShaderManager.ChangeImgMat(3, 2, [image.node, null, new Node("bare")]);
        Assert.Same(Mat("m2"), image.material);

        // 0 and 3 lie just outside the valid range 1 to 2. The material is set again in each
        // round, because otherwise the second null would only repeat the first.
        foreach (int setid in new[] { 0, 3 })
        {
            image.material = Mat("m1");
            ShaderManager.ChangeImgMat(3, setid, [image.node]);
            Assert.Null(image.material);
            Assert.Contains($"未找到材质组里面对应的材质 : 3->{setid}", game.Lines);
        }

        // Adding to an existing group appends to it: group 3 now holds m1, m2, m1, so position 3,
        // which failed above, gives m1.
        ShaderManager.AddMat(3, "shader", "greys");
        ShaderManager.ChangeImgMat(3, 3, [image.node]);
        Assert.Same(Mat("m1"), image.material);

        // A second Launch drops the groups, so even position 1 now reports a missing group rather
        // than a missing material.
        ShaderManager.mIns.Launch();
        ShaderManager.ChangeImgMat(3, 1, [image.node]);
        Assert.Contains("未找到对应的材质组 : 3->1", game.Lines);
        Assert.Null(image.material);
    }

    [Fact]
    public void The_child_walk_goes_on_only_below_nodes_with_two_or_more_children()
    {
        using var content = Materials();
        using var game = Start(content);
        ShaderManager.AddMat(1, "shader", "greys");

        var root = new Node("root");
        var own = root.AddComponent<Image>();
        var only = new Node("only", root).AddComponent<Image>();
        ShaderManager.ChangeChildMat(1, 1, root);
        Assert.Same(Mat("m1"), own.material);
        Assert.Null(only.material);

        // With a second child the walk reaches both children, but "second" has a single child
        // itself, so "deep" keeps no material.
        var second = new Node("second", root).AddComponent<Image>();
        var grandchild = new Node("deep", second.node).AddComponent<Image>();
        ShaderManager.ChangeChildMat(1, 2, root);
        Assert.All([own, only, second], i => Assert.Same(Mat("m2"), i.material));
        Assert.Null(grandchild.material);

        // A null root has to be accepted quietly; an exception here would fail the test.
        ShaderManager.ChangeChildMat(1, 1, null);
    }

    [Fact]
    public void Text_widgets_change_too_and_no_array_logs_that_no_node_was_found()
    {
        using var content = Materials();
        using var game = Start(content);
        ShaderManager.AddMat(1, "shader", "greys");
        var text = new Node("t").AddComponent<Text>();
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            ShaderManager.ChangeTextMat(1, 1, null);
            Assert.Equal(["没找到节点"], errors);
            Assert.Null(text.material);
        }
        finally { Log.Written -= OnLog; }

        ShaderManager.ChangeTextMat(1, 1, [text.node]);
        Assert.Same(Mat("m1"), text.material);
    }

    [Fact]
    public void The_adaptor_sets_its_two_parameters_when_it_starts()
    {
        using var content = Materials();
        using var game = Start(content);
        var adaptor = new Node("a").AddComponent<ShaderAdaptor>();
        adaptor._mat = Mat("m2");
        // The file gives m2 an _Adaption1 of 5, so reading 0 after this frame proves that the
        // adaptor overwrote it.
        game.Host.Step();
        Assert.Equal((0f, 1f), (adaptor._mat.GetFloat("_Adaption1"), adaptor._mat.GetFloat("_Adaption2")));
    }
}
