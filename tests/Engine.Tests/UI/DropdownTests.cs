/*
 * Drives a Dropdown through simulated taps, keys and wheel input and checks its list, value,
 * caption and change events. xUnit makes a new instance for each test, so the constructor builds a
 * fresh scene and control tree and Dispose tears it down. Input is only queued by the Input calls;
 * a Host step has to run before its effect is asserted. The expected positions follow from a
 * caption centred at (640, 360) and a list hanging from its lower edge.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DropdownTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Dropdown dropdown;
    private readonly Text caption;
    private readonly List<int> chosen = new();

    // A 200 × 30 caption at the screen centre; its list (100 high, items 25 high) opens just below it.
    public DropdownTests()
    {
        var canvas = scene.OverlayCanvas();
        var box = UIScene.Add<Image>(canvas.node, "dropdown", new Vector2(200, 30));
        caption = UIScene.Add<Text>(box.node, "Label", new Vector2(200, 30));

        // The width of 0 is added to anchors stretched across the caption, so the list comes out
        // 200 wide; the pivot at its top edge makes it hang downwards.
        var template = UIScene.Add<Image>(box.node, "Template", new Vector2(0, 100)).rectTransform;
        (template.anchorMin, template.anchorMax, template.pivot) = (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1));
        template.anchoredPosition = Vector2.Zero;
        var viewport = new Node("Viewport", template.node);
        UIScene.Stretch(viewport);
        viewport.AddComponent<RectMask>();
        var content = new Node("Content", viewport).AddComponent<UIRect>();
        (content.anchorMin, content.anchorMax, content.pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        content.sizeDelta = new Vector2(0, 25);
        content.anchoredPosition = Vector2.Zero;
        var item = UIScene.Add<Image>(content.node, "Item", new Vector2(0, 25)).rectTransform;
        (item.anchorMin, item.anchorMax) = (new Vector2(0, 1), new Vector2(1, 1));
        // Half the item's height of 25, which brings the item's top edge level with the content's
        // top.
        item.anchoredPosition = new Vector2(0, -12.5f);
        var itemLabel = UIScene.Add<Text>(item.node, "Item Label", new Vector2(200, 25));
        item.node.AddComponent<Toggle>();
        var view = template.node.AddComponent<ScrollView>();
        (view.content, view.viewport, view.horizontal, view.movementType) = (content, viewport.GetComponent<UIRect>(), false, MovementType.Clamped);

        dropdown = box.node.AddComponent<Dropdown>();
        (dropdown.template, dropdown.captionText, dropdown.itemText) = (template, caption, itemLabel);
        dropdown.AddOptions(["English", "Français", "Deutsch", "日本語"]);
        dropdown.RefreshShownValue();
        // Subscribed after the options and the shown value are set up, so chosen records only what
        // a test causes.
        dropdown.onValueChanged.AddListener(chosen.Add);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    private static readonly Vector2 Caption = new(640, 360);

    /// <summary>Screen point of item i of the open list (the list's top is at the caption's bottom, y 345).</summary>
    private static Vector2 ItemAt(int i) => new(640, 345 - 12.5f - 25 * i);

    /// <summary>
    /// Press and release get a frame each, so that pressing the same key again counts as a new
    /// press.
    /// </summary>
    private void Press(KeyCode key)
    {
        scene.Host.Input.KeyDown(key);
        scene.Host.Step();
        scene.Host.Input.KeyUp(key);
        scene.Host.Step();
    }

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_item_chooses_it_and_closes_the_list()
    {
        Assert.Equal("English", caption.text);
        Assert.False(dropdown.template!.node.activeSelf);

        scene.Host.Tap(Caption);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(["English", "Français", "Deutsch", "日本語"], dropdown.Items.Select(t => t.node.GetComponentInChildren<Text>()!.text));
        Assert.True(dropdown.Items[0].isOn);

        // Item 2 is centred at y 345 - 12.5 - 50 = 282.5.
        scene.Host.Tap(ItemAt(2));
        Assert.False(dropdown.IsExpanded);
        // IsExpanded is false right after the tap, but the node lookups below are made only after
        // one more frame.
        scene.Host.Step();
        Assert.Equal(2, dropdown.value);
        Assert.Equal("Deutsch", caption.text);
        Assert.Equal([2], chosen);
        Assert.Null(Node.FindInScene("Dropdown List"));
        Assert.Null(Node.FindInScene("Blocker"));
    }

    [Fact]
    public void A_press_outside_the_open_list_lands_on_the_blocker_and_closes_it_unchanged()
    {
        scene.Host.Tap(Caption);
        Assert.True(dropdown.IsExpanded);

        // The caption spans x 540 to 740 and y 345 to 375, with the list below it down to y 245,
        // so this point misses both.
        scene.Host.Tap(new Vector2(100, 650));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.value);
        Assert.Empty(chosen);
    }

    [Fact]
    public void The_keys_open_the_list_move_through_a_long_list_scrolling_it_and_choose_with_Enter()
    {
        // With the first four options this makes 20 items, 500 high in a 100-high view.
        dropdown.AddOptions(Enumerable.Range(0, 16).Select(i => $"option {i}"));
        scene.Host.Tap(Caption);
        Press(KeyCode.Escape);
        Assert.False(dropdown.IsExpanded);

        // No tap comes before this key: the dropdown must still take keys after Escape has closed
        // its list.
        Press(KeyCode.Return);
        Assert.True(dropdown.IsExpanded);
        // The items' parent is the content of the list now open, so it is looked up after the
        // second opening.
        var content = dropdown.Items[0].node.Parent!.GetComponent<UIRect>()!;
        for (int i = 0; i < 7; i++) Press(KeyCode.DownArrow);
        // Item 7 ends 200 below the content's top: the 100-high view scrolls by 100 to show it.
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        // Going up from item 7 reaches item 3, whose top is 75 below the content's top, so the
        // view scrolls back from 100 just far enough to show it.
        for (int i = 0; i < 4; i++) Press(KeyCode.UpArrow);
        Assert.Equal(3, dropdown.Highlighted);
        Assert.Equal(75f, content.anchoredPosition.Y, 2);

        Press(KeyCode.Return);
        Assert.Equal(3, dropdown.value);
        Assert.Equal("日本語", caption.text);
    }

    [Fact]
    public void The_wheel_scrolls_a_long_open_list()
    {
        dropdown.AddOptions(Enumerable.Range(0, 16).Select(i => $"option {i}"));
        scene.Host.Tap(Caption);
        var content = dropdown.Items[0].node.Parent!.GetComponent<UIRect>()!;
        // A second finger rests on the list so the wheel scrolls what is under it.
        scene.Host.Input.PointerDown(1, ItemAt(1));
        scene.Host.Step();
        scene.Host.Input.Scroll(new Vector2(0, -3));
        scene.Host.Step();
        // Three wheel steps down move the content 20 each; the scroll range of 500 - 100 = 400
        // does not limit them.
        Assert.Equal(60f, content.anchoredPosition.Y, 2);
    }
}
