/*
 * Feeds the loader a hand-built bundle with circular references and checks that reads end with
 * null instead of recursing without end. The crafted file goes into the download folder, where it
 * wins over the valid packaged ui bundle, and must be there before the bundle is opened.
 */
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Orv.Tools;
using Shell.Tests.Packer;

namespace Shell.Tests.Assets;

/// <summary>A downloaded bundle whose assets refer to each other in a cycle: every read gives none, the game goes on.</summary>
public class HostileBundleTests
{
    [Fact]
    public void Cyclic_assets_of_a_downloaded_bundle_give_none_through_the_synchronous_and_the_asynchronous_read()
    {
        using var content = new ContentFixture().Write("bundles/ui/bg.png", ContentFixture.Png(2, 2));
        using var game = new PackedGame(content);
        // Three cycles are covered: a sprite naming itself, two sprites naming each other, and a
        // material using itself as its texture. The plain picture bg.png is the control.
        var crafted = new BundleWriter()
            .Add("bg.png", BundleAssetKind.Texture, ContentFixture.Png(2, 2))
            .Add("self.sprite.json", BundleAssetKind.Sprite, Encoding.UTF8.GetBytes("""{"texture": "self.sprite.json"}"""))
            .Add("a.sprite.json", BundleAssetKind.Sprite, Encoding.UTF8.GetBytes("""{"texture": "b.sprite.json"}"""))
            .Add("b.sprite.json", BundleAssetKind.Sprite, Encoding.UTF8.GetBytes("""{"texture": "a.sprite.json"}"""))
            .Add("grey.mat.json", BundleAssetKind.Material, Encoding.UTF8.GetBytes("""{"shader": "UI/Grey", "textures": {"_MainTex": "grey.mat.json"}}"""))
            .ToArray();
        File.WriteAllBytes(PathUtil.PathCombine(PathUtil.GetLoadABResPath(), OrvFileHelper.GetFileNameMd5("ui.dat"))!, crafted);
        AssetBundleManager.LoadSyncAssetBundles(["ui"]);

        Assert.Null(AssetBundleManager.LoadAsset("ui", "self"));
        Assert.Null(AssetBundleManager.LoadAsset("ui", "grey"));
        // The placeholder asset makes sure that a null at the end was delivered by the callback.
        Asset? fromAsync = new TextAsset("unset", []);
        bool called = false;
        AssetBundleManager.LoadAsyncAsset(a => { fromAsync = a; called = true; }, "ui", "a");
        Assert.True(game.RunUntil(() => called));

        Assert.Null(fromAsync);
        // One line for each failed read: self, grey and a.
        Assert.Equal(3, game.Lines.Count(l => l.Contains("failed to load: reference cycle")));
        Assert.Contains("ui.dat未加载或资源(a)不在ab包中, 异步加载失败", game.Lines);
        Assert.NotNull(AssetBundleManager.LoadAsset("ui", "bg"));
    }
}
