/*
 * Checks prefab loading through AssetBundleManager and picture assignment through ResManager. Most
 * tests pack UiContent with PackedGame, open the ui bundle and only then ask for assets by name;
 * the theory needs no bundle and runs on a bare HeadlessHost. Asynchronous results arrive while
 * frames run, so those tests count callbacks and step the host until the count is reached. The
 * content is declared before the game, so the game is disposed first, while its folders still
 * exist.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Shell.Tests.Packer;

namespace Shell.Tests.Assets;

public class AssetFacadeTests
{
    /// <summary>
    /// The template is inactive, moved and scaled by 2 on purpose: a copy that kept any of these
    /// values would fail the checks on activity, position and scale.
    /// </summary>
    private const string Panel = """
        {"name": "Panel", "active": false, "position": [5, 6, 7], "scale": [2, 2, 2],
         "components": [{"type": "Engine.UI.Image", "fields": {"sprite": {"bundle": "ui", "asset": "star"}}}],
         "children": [{"name": "Label"}]}
        """;

    /// <summary>
    /// The star sprite cuts a 64x64 corner out of the 256x128 picture, which lets tests tell a
    /// sprite's rectangle from the whole texture. Nothing is packed here; the PackedGame
    /// constructor does that.
    /// </summary>
    private static ContentFixture UiContent() => new ContentFixture()
        .Write("bundles/ui/panels/Panel.json", Panel)
        .Write("bundles/ui/pics/wide.png", ContentFixture.Png(256, 128))
        .Write("bundles/ui/pics/star.sprite.json", """{"texture": "pics/wide.png", "rect": [0, 0, 64, 64]}""")
        .Write("files/bg_logo.png", ContentFixture.Png(8, 8));

    [Fact]
    public void A_template_with_a_parent_gives_an_active_named_copy_at_the_parent_origin()
    {
        using var content = UiContent();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["ui"]);
        var parent = new Node("parent");

        // The short name finds panels/Panel.json without its folder or extension.
        var copy = AssetBundleManager.LoadPrefab("ui", "Panel", parent)!;
        Assert.Same(parent, copy.Parent);
        Assert.Equal("Panel", copy.name);
        Assert.True(copy.activeInHierarchy);
        // The template's position (5, 6, 7) and scale 2 are replaced, so the copy sits at the
        // parent's origin at normal size.
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (copy.localPosition, copy.localScale, copy.localRotation));
        Assert.Equal("star", copy.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("Label", copy.GetChild(0).name);

        // The copy takes the requested string as its name, so asking by full path gives a node
        // named with that path.
        var named = AssetBundleManager.LoadPrefab("ui", "panels/Panel.json", parent)!;
        Assert.Equal("panels/Panel.json", named.name);
    }

    [Fact]
    public void Without_a_parent_the_shared_template_comes_back_and_changing_it_changes_later_copies()
    {
        using var content = UiContent();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["ui"]);

        // With a null parent no copy is made: two calls return the same inactive node.
        var shared = AssetBundleManager.LoadPrefab("ui", "Panel", null)!;
        Assert.Same(shared, AssetBundleManager.LoadPrefab("ui", "Panel", null));
        Assert.False(shared.activeInHierarchy);
        _ = new Node("Extra", shared);

        // The copy is made from the template's present state, so it has Label from the JSON and
        // then the Extra node added above.
        var copy = AssetBundleManager.LoadPrefab("ui", "Panel", new Node("parent"))!;
        Assert.Equal(["Label", "Extra"], copy.Children.Select(c => c.name));
    }

    [Fact]
    public void A_picture_is_not_a_template_and_the_asynchronous_load_hands_over_the_copy()
    {
        using var content = UiContent();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["ui"]);
        var parent = new Node("parent");
        // The name wide resolves to a texture, so the result is null and nothing is attached to
        // the parent.
        Assert.Null(AssetBundleManager.LoadPrefab("ui", "wide", parent));
        Assert.Empty(parent.Children);

        // Starting from a sentinel node makes the final null meaningful: it can only come from the
        // callback, not from a variable that was never set.
        Node? fromAsync = null, fromPicture = new Node("sentinel");
        int calls = 0;
        AssetBundleManager.LoadAsyncPrefab(n => { fromAsync = n; calls++; }, "ui", "Panel", parent);
        AssetBundleManager.LoadAsyncPrefab(n => { fromPicture = n; calls++; }, "ui", "wide", parent);
        Assert.True(game.RunUntil(() => calls == 2));
        Assert.Same(parent, fromAsync!.Parent);
        Assert.Null(fromPicture);
    }

    /// <summary>
    /// The return value counts the components that took the picture, 1 or 0 in these cases.
    /// </summary>
    [Fact]
    public void A_whole_texture_becomes_a_sprite_pivoted_at_the_lower_left_and_only_the_picture_widget_gets_it()
    {
        using var content = UiContent();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["ui"]);
        var texture = (Texture)AssetBundleManager.LoadAsset("ui", "wide")!;
        var node = new Node("both");
        var image = node.AddComponent<Image>();
        var raw = node.AddComponent<RawImage>();

        Assert.Equal(1, ResManager.LoadLocalSprite(node, texture));
        Assert.Same(texture, image.sprite!.texture);
        // A texture has no rectangle of its own, so the sprite made for it covers the full 256x128
        // pixels.
        Assert.Equal(new Rect(0, 0, 256, 128), image.sprite.rect);
        Assert.Equal(Vector2.Zero, image.sprite.pivot);
        Assert.Null(raw.texture);

        var rawOnly = new Node("raw").AddComponent<RawImage>();
        var star = (Sprite)AssetBundleManager.LoadAsset("ui", "star")!;
        // A RawImage holds a texture, not a sprite, so applying star gives it the whole wide
        // texture and drops the 64x64 rectangle.
        Assert.Equal(1, ResManager.LoadLocalSprite(rawOnly.node, star));
        Assert.Same(texture, rawOnly.texture);

        Assert.Equal(1, ResManager.LoadLocalSprite(node, star));
        Assert.Same(star, image.sprite);

        // A node without a picture component, an asset that is no picture, a null node and a null
        // asset each give 0 without an exception.
        Assert.Equal(0, ResManager.LoadLocalSprite(new Node("bare"), texture));
        Assert.Equal(0, ResManager.LoadLocalSprite(node, new TextAsset("t", [])));
        Assert.Equal(0, ResManager.LoadLocalSprite(null, texture));
        Assert.Equal(0, ResManager.LoadLocalSprite(node, null));
    }

    // Components on the node, the asset applied, and which component takes it (none: nothing is applied).
    [Theory]
    [InlineData("image raw renderer", "sprite", "image")]
    [InlineData("raw renderer", "sprite", "raw")]
    [InlineData("renderer", "sprite", "renderer")]
    [InlineData("image raw renderer", "texture", "image")]
    [InlineData("raw renderer", "texture", "raw")]
    [InlineData("renderer", "texture", "renderer")]
    [InlineData("", "sprite", "none")]
    [InlineData("", "texture", "none")]
    public void The_first_picture_component_of_the_node_takes_the_picture(string components, string kind, string taker)
    {
        using var host = new HeadlessHost();
        var node = new Node("target");
        var image = components.Contains("image") ? node.AddComponent<Image>() : null;
        var raw = components.Contains("raw") ? node.AddComponent<RawImage>() : null;
        var renderer = components.Contains("renderer") ? node.AddComponent<SpriteRenderer>() : null;
        var texture = new Texture(256, 128);
        var sprite = new Sprite(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));

        int applied = ResManager.LoadLocalSprite(node, kind == "sprite" ? sprite : texture);

        Assert.Equal(taker == "none" ? 0 : 1, applied);
        // A missing RawImage also reads as null here, so rows without one satisfy the same check.
        Assert.Equal(taker == "raw" ? texture : null, raw?.texture);
        Assert.Equal(taker == "image", image?.sprite is not null);
        Assert.Equal(taker == "renderer", renderer?.sprite is not null);
        // The raw and none rows end here, since no sprite was assigned and there is nothing more
        // to compare.
        if ((image?.sprite ?? renderer?.sprite) is not { } taken) return;
        if (kind == "sprite") Assert.Same(sprite, taken);
        else Assert.Equal((texture, new Rect(0, 0, 256, 128), Vector2.Zero), (taken.texture, taken.rect, taken.pivot));
    }

    [Fact]
    public void A_fetched_picture_is_applied_and_an_unreachable_one_calls_back_0_leaving_the_picture()
    {
        using var content = UiContent();
        using var game = new PackedGame(content);
        ManagerCenter.AddManager<ResManager>();
        var image = new Node("bg").AddComponent<Image>();
        var results = new List<int>();

        // The address points at a loopback port where no server is expected, so the fetch fails
        // and reports 0 through the callback.
        ResManager.LoadServerSprite(image.node, "http://127.0.0.1:1/none.png", results.Add);
        Assert.True(game.RunUntil(() => results.Count == 1));
        Assert.Equal([0], results);
        Assert.Null(image.sprite);

        // The same list collects both results, so [0, 1] also proves that the failed fetch did not
        // call back a second time.
        ResManager.LoadServerSprite(image.node, PathUtil.PathCombine(PathUtil.WWWPackPath, "bg_logo.png"), results.Add);
        Assert.True(game.RunUntil(() => results.Count == 2));
        Assert.Equal([0, 1], results);
        Assert.Equal(8, image.sprite!.texture.width);
    }
}
