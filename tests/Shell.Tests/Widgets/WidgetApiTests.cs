/*
 * Tests the LuaUtil functions through which scripts control widgets, called here directly from C#.
 * Each test builds the widgets it needs on a shared test canvas, calls LuaUtil with a node and
 * then looks at the component behind that node. The functions take nodes rather than components,
 * so much of what is checked is how they cope with a missing node, component, sprite or callback.
 * The bundle test opens its own packed game, because sprites there are looked up by bundle and
 * asset name.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.TextInput;
using Shell.Tests.Assets;
using Shell.Tests.Packer;

namespace Shell.Tests.Widgets;

public sealed class WidgetApiTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    private Node Widget(string name) => WidgetScene.Add(scene.Canvas, name, new Vector2(100, 40));

    [Fact]
    public void OnBtnClick_replaces_the_design_listeners_clears_them_without_a_callback_and_prefers_the_extended_click()
    {
        var plain = Widget("plain").AddComponent<Button>();
        int design = 0, script = 0;
        plain.onClick.AddListener(() => design++);
        LuaUtil.OnBtnClick(plain.node, () => script++);
        plain.onClick.Invoke();
        // Only the script's callback ran, so setting it removed the listener that was there
        // before.
        Assert.Equal((0, 1), (design, script));
        LuaUtil.OnBtnClick(plain.node, null);
        Assert.Equal(0, plain.onClick.listenerCount);

        var ex = Widget("ex").AddComponent<ButtonEx>();
        ex.onClick.AddListener(() => design++);
        LuaUtil.OnBtnClick(ex.node, () => script++);
        // On a ButtonEx the callback goes to onExClick, and the existing onClick listener is left
        // alone.
        Assert.Equal(1, ex.onClick.listenerCount);
        Assert.Equal(1, ex.onExClick.listenerCount);
        LuaUtil.OnBtnLongPress(ex.node, () => script++);
        LuaUtil.OnBtnLongPress(ex.node, () => script += 10);
        ex.onLongPress.Invoke();
        // The count stood at 1 from the plain button. Only the second long-press callback adds to
        // it, 1 + 10 = 11, so the later registration replaced the earlier one; with both it would
        // be 12.
        Assert.Equal(11, script);
    }

    /// <summary>
    /// The node is either null or has no widget on it. Getters then answer with a fixed value,
    /// which is true for the button and toggle states.
    /// </summary>
    [Fact]
    public void Missing_widgets_give_the_listed_defaults()
    {
        var bare = Widget("bare");
        Node? gone = null;
        Assert.True(LuaUtil.GetBtnInteractable(bare));
        Assert.True(LuaUtil.GetToggleState(gone));
        Assert.Equal("", LuaUtil.GetInputText(bare));
        Assert.Equal(0f, LuaUtil.GetSliderValue(bare));
        // These setters only have to return without throwing. The last assertion checks that no
        // Image was added to the bare node along the way.
        LuaUtil.SetcaptionText(bare, "x");
        LuaUtil.SetRaycast(bare, 1, false);
        LuaUtil.SetGridLayoutAlignment(gone, 4);
        LuaUtil.SetCanvasCamera(bare, gone);
        LuaUtil.SetContentSizeFitterFit(bare, 2, 2);
        Assert.Null(bare.GetComponent<Image>());
    }

    [Fact]
    public void Drop_down_items_are_added_removed_except_the_first_and_listened_to_by_the_same_function()
    {
        var dropdown = Widget("dd").AddComponent<Dropdown>();
        foreach (var t in new[] { "a", "b", "c" }) LuaUtil.DropdownAdditem(dropdown.node, t, null, null);

        // Index 0 is refused and the list stays as it was, while index 1 is removed normally.
        LuaUtil.DropdownRemoveitem(dropdown.node, 0);
        Assert.Equal(["a", "b", "c"], dropdown.options.Select(o => o.text));
        LuaUtil.DropdownRemoveitem(dropdown.node, 1);
        Assert.Equal(["a", "c"], dropdown.options.Select(o => o.text));

        var seen = new List<int>();
        // Held in a variable so that the very same delegate is passed to the adding and the
        // removing call.
        Orv.Tools.CallbackVArg<int> listener = seen.Add;
        LuaUtil.SetdropdownListener(dropdown.node, listener);
        LuaUtil.Setdropdownvalue(dropdown.node, 1);
        LuaUtil.SetdropdownRemoveListener(dropdown.node, listener);
        // The value changes again, but the listener is gone by now, so only the 1 from the first
        // change is recorded.
        LuaUtil.Setdropdownvalue(dropdown.node, 0);
        Assert.Equal([1], seen);

        // With null as the second argument the two options remain; they are cleared only when a
        // node is passed.
        LuaUtil.ClearDropdownOptions(dropdown.node, null);
        Assert.Equal(2, dropdown.options.Count);
        LuaUtil.ClearDropdownOptions(dropdown.node, dropdown.node);
        Assert.Empty(dropdown.options);
    }

    /// <summary>
    /// The integer is read as red, green, blue and alpha from the highest byte down, each divided
    /// by 255: 0x80 is 128 / 255 = 0.502. In the last row red keeps its extra bit, so 0x1FF gives
    /// 511 / 255 = 2.004.
    /// </summary>
    [Theory]
    [InlineData(0x00FF0080L, 0f, 1f, 0f, 0.502f)]
    [InlineData(0xFF0000FFL, 1f, 0f, 0f, 1f)]
    [InlineData(0xFFFFFF80L, 1f, 1f, 1f, 0.502f)]
    [InlineData(0x1_FF00_00FFL, 2.004f, 0f, 0f, 1f)] // red is not masked
    public void Colour_integers_tint_pictures_and_labels(long rgba, float r, float g, float b, float a)
    {
        var image = Widget("img").AddComponent<Image>();
        var label = WidgetScene.Add(image.node, "label", Vector2.One).AddComponent<Text>();
        // An image nested below the first one, to show that SetAllImageColor reaches child images
        // as well.
        var inner = WidgetScene.Add(image.node, "inner", Vector2.One).AddComponent<Image>();

        LuaUtil.SetAllImageColor(image.node, rgba);
        LuaUtil.SetTextColor(label.node, rgba);

        foreach (var c in new[] { image.color, inner.color, label.color })
            Assert.Equal((r, g, b, a), (MathF.Round(c.r, 3), MathF.Round(c.g, 3), MathF.Round(c.b, 3), MathF.Round(c.a, 3)));
    }

    [Fact]
    public void Script_calls_drive_toggles_inputs_sliders_fitters_masks_and_groups()
    {
        var toggle = Widget("t").AddComponent<Toggle>();
        var states = new List<bool>();
        LuaUtil.OnToggleClick(toggle.node, states.Add);
        LuaUtil.SetToggleState(toggle.node, true);
        // Setting the state it already has raises no second event, so one entry is expected.
        LuaUtil.SetToggleState(toggle.node, true);
        Assert.Equal([true], states);

        var field = Widget("f").AddComponent<InputField>();
        var ends = new List<string>();
        LuaUtil.OnEndEditClick(field.node, ends.Add);
        LuaUtil.SetInputText(field.node, "hello");
        Assert.Equal("hello", LuaUtil.GetInputText(field.node));
        // Setting the text from a script has not counted as an end of editing; the list holds only
        // the value from this direct call.
        field.onEndEdit.Invoke("x");
        Assert.Equal(["x"], ends);

        var slider = Widget("s").AddComponent<Slider>();
        LuaUtil.SetSliderMaxValue(slider.node, 10);
        // 12 is above the maximum of 10 and is held at 10. Lowering the maximum to 4 afterwards
        // pulls the current value down with it.
        LuaUtil.SetSliderValue(slider.node, 12);
        Assert.Equal(10f, LuaUtil.GetSliderValue(slider.node));
        LuaUtil.SetSliderMaxValue(slider.node, 4);
        Assert.Equal(4f, slider.value);

        var panel = Widget("p");
        var fitter = panel.AddComponent<ContentSizeFitter>();
        // The numbers stand for fit modes, horizontal first: 1 is MinSize and 2 is PreferredSize.
        LuaUtil.SetContentSizeFitterFit(panel, 1, 2);
        Assert.Equal((FitMode.MinSize, FitMode.PreferredSize), (fitter.horizontalFit, fitter.verticalFit));
        // The switch is a number too, and 2 turns the fitter off.
        LuaUtil.SetContentSizeFitterEnable(panel, 2);
        Assert.False(fitter.enabled);

        Assert.Null(panel.GetComponent<CanvasGroup>());
        // Unlike the setters that ignore a missing component, this one adds the CanvasGroup when
        // the node has none.
        LuaUtil.SetCanvasGroupAlpha(panel, 0.25f);
        Assert.Equal(0.25f, panel.GetComponent<CanvasGroup>()!.alpha);

        var clip = panel.AddComponent<RectMask>();
        LuaUtil.SetMaskEnable(panel, false);
        Assert.False(clip.enabled);
        var grid = panel.AddComponent<GridLayoutGroup>();
        LuaUtil.SetGridLayoutAlignment(panel, 7);
        Assert.Equal(Engine.UI.Fonts.TextAnchor.LowerCenter, grid.childAlignment);
    }

    [Fact]
    public void Sprites_and_fonts_come_from_an_open_bundle_and_an_async_sprite_calls_back_after_its_node_is_gone()
    {
        using var content = new ContentFixture()
            .Write("bundles/ui/pics/wide.png", ContentFixture.Png(32, 16))
            .Write("bundles/ui/pics/star.sprite.json", """{"texture": "pics/wide.png", "rect": [0, 0, 8, 8]}""");
        // Declared after the content it is built from, so it is disposed first, since using
        // declarations are released in reverse order.
        using var game = new PackedGame(content);
        // The bundle has to be open before the sprite and font calls below, which look their
        // assets up in it immediately.
        AssetBundleManager.LoadSyncAssetBundles(["ui"]);
        var canvas = new Node("c2");
        canvas.AddComponent<Canvas>();
        var holder = WidgetScene.Add(canvas, "holder", new Vector2(50, 50));
        var picture = WidgetScene.Add(holder, "pic", new Vector2(50, 50)).AddComponent<Image>();
        var label = WidgetScene.Add(holder, "label", new Vector2(50, 50)).AddComponent<Text>();

        LuaUtil.SetChildSprite(holder, "pic", "ui", "star");
        Assert.Equal("star", picture.sprite!.name);
        LuaUtil.SetImageNativeSize(picture.node);
        // The native size is that of the sprite's 8 × 8 rectangle, not of the 32 × 16 texture it
        // is cut from.
        Assert.Equal(new Vector2(8, 8), picture.rectTransform.sizeDelta);
        // The name exists in the bundle but belongs to a sprite, so the label ends up without a
        // font.
        LuaUtil.SetFont(label.node, "ui", "star");
        Assert.Null(label.font);

        var dropdown = holder.AddComponent<Dropdown>();
        dropdown.captionImage = picture;
        LuaUtil.DropdownAdditem(holder, "with star", "ui", "star");
        // A null text becomes the empty string. An unknown sprite, as in the next call, still adds
        // the option, only without an image.
        LuaUtil.DropdownAdditem(holder, null, "ui", "star");
        LuaUtil.DropdownAdditem(holder, "no picture", "ui", "nothing");
        Assert.Equal([("with star", "star"), ("", "star"), ("no picture", null)], dropdown.options.Select(o => (o.text, o.image?.name)));
        LuaUtil.SetcaptionImage(holder, "ui", "nothing");
        Assert.Null(picture.sprite);
        // The unknown sprite has just emptied the caption image. Refreshing fills it again from
        // the selected option, the first one, whose image is star.
        LuaUtil.DropdownRefreshShownValue(holder);
        Assert.Equal("star", picture.sprite!.name);

        int called = 0;
        LuaUtil.SetAsyncSprite(() => called++, holder, "pic", "ui", "wide");
        // Destroyed before any frame has run, while the sprite request is still open. The callback
        // must come all the same, so a script waiting for it is not left hanging.
        EngineObject.Destroy(holder);
        Assert.True(game.RunUntil(() => called == 1));
    }

    [Fact]
    public void A_file_sprite_is_decoded_from_disk_and_a_broken_file_changes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var good = Path.Combine(dir.FullName, "face.png");
            File.WriteAllBytes(good, ContentFixture.Png(4, 2));
            var bad = Path.Combine(dir.FullName, "bad.png");
            File.WriteAllText(bad, "not a picture");
            var picture = Widget("pic").AddComponent<Image>();

            // The unreadable file goes first, while the picture has no sprite, so anything set by
            // mistake would be seen. The good file then proves that the path to the child works.
            LuaUtil.SetFileSprite(scene.Canvas, "pic", bad);
            Assert.Null(picture.sprite);
            LuaUtil.SetFileSprite(scene.Canvas, "pic", good);
            Assert.Equal((4, 2), (picture.sprite!.texture.width, picture.sprite.texture.height));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_server_image_on_an_invalid_node_calls_back_at_once()
    {
        int called = 0;
        LuaUtil.SetServerImage(null, "http://127.0.0.1:1/none.png", () => called++);
        // No frame is run in between, so the callback must have been made inside the call itself,
        // without waiting for a download.
        Assert.Equal(1, called);
    }
}
