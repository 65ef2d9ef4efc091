/*
 * Tests the chat widgets: ChatText turns emoji keys into placeholder characters, ChatImage sizes
 * the bubble and lays pictures over the placeholders, and ChatManager holds the emoji table and
 * animates the pictures. The constructor builds two emoji, lets the manager collect them and hands
 * the table to ChatText through its static _data, which parsing relies on. Emoji placed by a
 * bubble are entered in manager.chatall, the list that UpdateImage walks. Some tests fill that
 * list by hand with Entry; others build a whole bubble with Bubble and switch it on.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Shell.Tests.Sockets;

namespace Shell.Tests.UiComponents;

public sealed class ChatTests : IDisposable
{
    private static readonly Font Cjk = ShellRepo.SampleFont;

    private readonly UiFixture ui = new();
    private readonly Node emoje;
    private readonly ChatManager manager;

    public ChatTests()
    {
        emoje = new Node("emoje", ui.Canvas.node);
        // The emoji must exist before GetData below, because the table is collected once and later
        // additions are not seen.
        Emoji("[01]", 3);
        Emoji("[02]", 2);
        manager = new Node("chat", ui.Canvas.node).AddComponent<ChatManager>();
        manager.emoje = emoje;
        manager.GetData();
        ChatText._data = manager.alldata;
    }

    public void Dispose()
    {
        // The table is static and belongs to this test's manager, so it is taken back before the
        // nodes are torn down.
        ChatText._data = null;
        ui.Dispose();
    }

    /// <summary>
    /// The key is the node's name, and the frame pictures are named after it. The animation is
    /// returned so that a test can compare or hide it.
    /// </summary>
    private ImageAnimation Emoji(string key, int frames)
    {
        var a = ui.Add<ImageAnimation>(key, new Vector2(10, 10), emoje);
        a.sprites = Enumerable.Range(0, frames).Select(i => UiFixture.Picture(2, 2, name: $"{key}{i}")).ToArray();
        return a;
    }

    /// <summary>
    /// Positions count in the text shown, not in the message: in "[01][02]" the second emoji is at
    /// 1, not 4. In "[[01]" the four characters from the first bracket are no key, so that bracket
    /// stays and the search goes on one character later.
    /// </summary>
    [Theory]
    [InlineData("[01]hi", "\u2001hi", new[] { 0 })]
    [InlineData("hi[02]", "hi\u2001", new[] { 2 })]
    [InlineData("[01][02]", "\u2001\u2001", new[] { 0, 1 })]
    [InlineData("a[01", "a[01", new int[0])]   // fewer than four characters left
    [InlineData("[zz]x", "[zz]x", new int[0])] // not a key
    [InlineData("[[01]", "[\u2001", new[] { 1 })]
    public void Known_emoji_keys_become_placeholders_and_anything_else_stays_text(string message, string shown, int[] positions)
    {
        var text = ui.Add<ChatText>("msg", new Vector2(200, 40));

        Assert.Equal(shown, text.ParserText(message));
        Assert.Equal(positions, text.chats.Select(c => c.posIndex));
        // Holds when the stored key is four characters long and occurs in the message.
        Assert.All(text.chats, c => Assert.Equal(message.Substring(message.IndexOf(c.des, StringComparison.Ordinal), 4), c.des));
    }

    [Fact]
    public void The_emoji_table_is_collected_once_from_enabled_animations_keeping_the_first_of_a_duplicate_key()
    {
        using var log = new LogCapture();
        var first = Emoji("[03]", 1);
        Emoji("[03]", 4);
        // Switched off before the table is collected, so [04] is left out; [05] is enabled but
        // comes after the first GetData, so it is missing too.
        Emoji("[04]", 1).node.SetActive(false);
        var fresh = new Node("chat2", ui.Canvas.node).AddComponent<ChatManager>();
        fresh.emoje = emoje;
        fresh.GetData();
        Emoji("[05]", 1);
        fresh.GetData();

        Assert.Equal(["[01]", "[02]", "[03]"], fresh.alldata.Keys.Order());
        Assert.Same(first.sprites, fresh.alldata["[03]"]);
        Assert.Contains("emoji already have,key: [03]", log.Lines);
    }

    /// <summary>
    /// Enters an emoji in the manager's list directly, without a bubble or text, so that the
    /// animation can be tested by itself.
    /// </summary>
    private ChatInfo Entry(string key, Node? parent = null)
    {
        var image = ui.Add<Image>("emoji", new Vector2(10, 10), parent);
        var info = new ChatInfo { tra = image.node, key = key, ima = image };
        manager.chatall.Add(info);
        return info;
    }

    [Fact]
    public void Emoji_step_through_their_frames_about_every_twelfth_frame_at_speed_five()
    {
        var entry = Entry("[01]");
        var seen = new List<(int frame, int id)>();
        for (int f = 1; f <= 60; f++)
        {
            int before = entry.ani_id;
            ui.Host.Step();
            if (entry.ani_id != before) seen.Add((f, entry.ani_id));
        }

        // [01] has three pictures, so the step after 2 wraps to 0. Four steps are compared, since
        // 60 frames at 12 or 13 apart hold at least that many.
        Assert.Equal([1, 2, 0, 1], seen.Select(s => s.id).Take(4));
        Assert.All(seen.Zip(seen.Skip(1), (a, b) => b.frame - a.frame), gap => Assert.InRange(gap, 12, 13));
        Assert.Same(manager.alldata["[01]"][entry.ani_id], entry.ima!.sprite);
    }

    [Fact]
    public void A_hidden_emoji_ends_the_pass_and_a_destroyed_one_is_dropped_skipping_the_next()
    {
        var gone = Entry("[01]");
        var afterGone = Entry("[01]");
        var unknown = Entry("[99]");
        var hidden = Entry("[02]");
        var last = Entry("[01]");
        hidden.tra!.SetActive(false);
        EngineObject.DestroyImmediate(gone.tra);
        // Setting the timer by hand makes a pass due at once, so UpdateImage can be called without
        // running frames.
        manager._animationTime = 1f;
        manager.UpdateImage();

        // Removing the first entry moves afterGone into its index, which the walk has already
        // passed, so it misses this turn. The unknown key has no pictures to step through, and the
        // hidden one ends the walk before last is reached.
        Assert.Equal([afterGone, unknown, hidden, last], manager.chatall);
        Assert.Equal((0, 0, 0), (afterGone.ani_id, unknown.ani_id, last.ani_id));
        Assert.Equal(0f, manager._animationTime);

        hidden.tra.SetActive(true);
        manager._animationTime = 1f;
        manager.UpdateImage();
        // Nothing is removed this time, so the three entries with known keys advance by one and
        // the unknown one stays at 0.
        Assert.Equal((1, 0, 1, 1), (afterGone.ani_id, unknown.ani_id, hidden.ani_id, last.ani_id));

        manager.isStatic = true;
        // Thirty frames would be enough for two steps at the usual pace, so an unchanged index
        // shows that isStatic holds the animation.
        ui.Host.RunFrames(30);
        Assert.Equal(1, last.ani_id);
    }

    /// <summary>
    /// Builds the bubble switched off, so that its manager, width limit and text are in place when
    /// a test activates it. The margins add 30 to the width and 12 to the height, the numbers the
    /// size tests use.
    /// </summary>
    private (ChatImage bubble, ChatText text) Bubble(string message, float maxWidth = 300)
    {
        var bubbleNode = new Node("bubble", ui.Canvas.node);
        bubbleNode.SetActive(false);
        bubbleNode.AddComponent<UIRect>();
        var bubble = bubbleNode.AddComponent<ChatImage>();
        var group = bubbleNode.AddComponent<VerticalLayoutGroup>();
        (group.paddingLeft, group.paddingRight, group.paddingTop, group.paddingBottom) = (10, 20, 5, 7);
        bubbleNode.AddComponent<ContentSizeFitter>();
        bubble.chatMgr = manager;
        bubble.maxWidth = maxWidth;
        var text = ui.Add<ChatText>("text", new Vector2(100, 30), bubbleNode);
        text.font = Cjk;
        text.fontSize = 25;
        text.rectTransform.pivot = Vector2.Zero;
        // Parsing also fills text.chats, from which the places of the emoji are known; assigning
        // the raw message would leave the keys visible.
        text.text = text.ParserText(message);
        bubble.text = text;
        return (bubble, text);
    }

    [Fact]
    public void An_enabled_bubble_puts_an_emoji_over_each_placeholder_offset_from_its_first_corner()
    {
        var (bubble, text) = Bubble("ab[01]c[02]");
        bubble.node.SetActive(true);
        ui.Host.RunFrames(3);
        var emoji = text.node.Children.Where(c => c.name == "emoji").ToList();
        var stream = UiFixture.Stream(text);

        Assert.Equal(2, emoji.Count);
        Assert.Equal(2, manager.chatall.Count);
        Assert.Same(manager.chatall[0].tra, emoji[0]);
        // The text shown is "ab", a placeholder, "c", a placeholder, so the emoji belong to
        // characters 2 and 4. A character takes six vertices in the stream, which puts their first
        // corners at 12 and 24.
        Assert.Equal(stream[2 * 6].position + new Vector3(12, 6, 0), emoji[0].localPosition);
        Assert.Equal(stream[4 * 6].position + new Vector3(12, 6, 0), emoji[1].localPosition);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1f), emoji[0].localScale);
        var image = emoji[1].GetComponent<Image>()!;
        Assert.Equal((new Vector2(25, 25), false), (image.rectTransform.sizeDelta, image.raycastTarget));
        Assert.Same(manager.alldata["[02]"][0], image.sprite);
        Assert.Empty(text.verts);
    }

    [Fact]
    public void A_bubble_without_a_manager_shows_plain_text()
    {
        var (bubble, text) = Bubble("ab[01]");
        // Cleared before activation: the bubble then creates no pictures and enters nothing in the
        // list, though the key was already parsed.
        bubble.chatMgr = null;
        bubble.node.SetActive(true);
        ui.Host.RunFrames(3);

        Assert.Empty(text.node.Children);
        Assert.Empty(manager.chatall);
    }

    [Fact]
    public void A_bubble_fits_its_text_plus_the_groups_margins_and_wraps_at_the_widest_width()
    {
        var (shortBubble, shortText) = Bubble("hi");
        shortBubble.node.SetActive(true);
        var fitter = shortBubble.GetComponent<ContentSizeFitter>()!;
        Assert.Equal((FitMode.PreferredSize, FitMode.Unconstrained), (fitter.horizontalFit, fitter.verticalFit));
        Assert.Equal(shortText.preferredHeight + 12, shortBubble.rectTransform.sizeDelta.Y, 1);
        // The height is right as soon as the bubble is enabled, but the width comes from the
        // fitter and needs a frame.
        ui.Host.Step();
        Assert.Equal(shortText.preferredWidth + 30, shortBubble.rectTransform.rect.width, 1); // the fitter's width

        // Sixty characters at size 25 are far wider than 200, so the width is fixed at 200 + 30
        // and the fitter takes over the height instead.
        var (longBubble, longText) = Bubble(string.Concat(Enumerable.Repeat("中文", 30)), maxWidth: 200);
        longBubble.node.SetActive(true);
        var longFitter = longBubble.GetComponent<ContentSizeFitter>()!;
        Assert.Equal((FitMode.Unconstrained, FitMode.PreferredSize), (longFitter.horizontalFit, longFitter.verticalFit));
        ui.Host.RunFrames(2);

        Assert.Equal(230, longBubble.rectTransform.rect.width, 1);
        Assert.Equal(200, longText.rectTransform.rect.width, 1); // the group gives the text the width inside the margins
        Assert.Equal(longText.preferredHeight + 12, longBubble.rectTransform.rect.height, 1);
        Assert.True(longText.preferredHeight > 5 * 25, $"the long text wraps into several lines, {longText.preferredHeight} high");
    }

    [Fact]
    public void A_re_fitting_bubble_follows_its_text_every_fixed_step_until_disabled()
    {
        var (bubble, text) = Bubble("hi");
        bubble.updateAdaptive = true;
        bubble.node.SetActive(true);
        ui.Host.RunFrames(5);
        float before = bubble.rectTransform.rect.height;
        text.text = "hello there\nsecond line";
        // Five frames leave room for a refit; the second line then makes the bubble taller.
        ui.Host.RunFrames(5);
        float grown = bubble.rectTransform.rect.height;
        bubble.enabled = false;
        text.text = "hi";
        ui.Host.RunFrames(5);

        Assert.True(grown > before, $"{grown} after {before}");
        Assert.False(bubble.updateAdaptivebool);
        // The text is back to one short line, yet the height stays as it had grown, because
        // disabling ended the refits.
        Assert.Equal(grown, bubble.rectTransform.rect.height);
    }
}
