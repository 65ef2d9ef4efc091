/*
 * Drives an InputField with simulated typing, keys, taps and drags, and checks its text, caret,
 * selection, events and what its label shows. The constructor wires the field to a label and a
 * placeholder, and records the three events in lists. Most tests focus the field with a tap first,
 * since typed input is meant for the focused field. The field's text is the whole value, while the
 * label holds just the visible or disguised form, so the two are asserted separately. Timed tests
 * count frames at 60 a second.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Device;
using Engine.Input;
using Engine.UI;
using Engine.UI.TextInput;

namespace Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    /// <summary>
    /// Static, so the font file is read and parsed once although xUnit builds a new instance for
    /// each test.
    /// </summary>
    private static readonly Font SharedFont = new("wqy", File.ReadAllBytes(TestFiles.FontPath));

    private readonly UIScene scene = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly List<string> ended = new(), submitted = new(), changed = new();

    // A 300 × 40 field at the screen centre; its label fills it.
    public InputFieldTests()
    {
        var canvas = scene.OverlayCanvas();
        var background = UIScene.Add<Image>(canvas.node, "field", new Vector2(300, 40));
        label = UIScene.Add<Text>(background.node, "text", Vector2.Zero);
        UIScene.Stretch(label.node);
        label.font = SharedFont;
        label.fontSize = 20;
        var hint = UIScene.Add<Text>(background.node, "placeholder", Vector2.Zero);
        hint.text = "Name";
        field = background.node.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = hint;
        field.onEndEdit.AddListener(ended.Add);
        field.onSubmit.AddListener(submitted.Add);
        field.onValueChanged.AddListener(changed.Add);
        scene.Host.Step();
    }

    /// <summary>
    /// The clipboard is static and outlives the scene, so it is reset to keep one test's copy out
    /// of the next, notably the password test.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        Clipboard.Text = "";
    }

    private static readonly Vector2 Centre = new(640, 360);

    private void Focus() => scene.Host.Tap(Centre);

    /// <summary>
    /// The whole string arrives within a single frame.
    /// </summary>
    private void Type(string s)
    {
        scene.Host.Input.Type(s);
        scene.Host.Step();
    }

    /// <summary>
    /// Held keys go down one frame before the main key, so a modifier is already in effect when the
    /// key arrives, and they are released after it.
    /// </summary>
    private void Press(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) scene.Host.Input.KeyDown(h);
        scene.Host.Step();
        scene.Host.Input.KeyDown(key);
        scene.Host.Step();
        scene.Host.Input.KeyUp(key);
        foreach (var h in held) scene.Host.Input.KeyUp(h);
        scene.Host.Step();
    }

    [Fact]
    public void Typed_CJK_text_is_selected_with_shift_arrows_cut_and_pasted_through_the_clipboard()
    {
        Focus();
        Assert.True(field.isFocused);
        Type("ab中文字");
        Assert.Equal("ab中文字", field.text);
        Assert.Equal("ab中文字", label.text);
        Assert.False(field.placeholder!.enabled);

        // The caret moves from 5 to 4, then the two shifted presses extend the selection back to
        // 2, covering the characters at 2 and 3.
        Press(KeyCode.LeftArrow);
        Press(KeyCode.LeftArrow, KeyCode.LeftShift);
        Press(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("中文", field.selectedText);
        Press(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("中文", Clipboard.Text);
        Assert.Equal("ab字", field.text);

        Press(KeyCode.Home);
        Press(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("中文ab字", field.text);
        Assert.Equal(2, field.caretPosition);
        // With the caret at 2 in 中文ab字, Delete removes the a after it and Backspace the 文 before
        // it.
        Press(KeyCode.Delete);
        Press(KeyCode.Backspace);
        Assert.Equal("中b字", field.text);
        Press(KeyCode.A, KeyCode.LeftControl);
        Press(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("中b字", Clipboard.Text);
        Assert.Equal("中b字", changed[^1]);
    }

    /// <summary>
    /// A limit of 0 means no limit: the first case keeps all nine characters. The others show
    /// filtering by position as well as by character: a minus survives only at the start, a second
    /// @ or a doubled dot is dropped, and names get capitals and single spaces.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hello 世界!", "Hello 世界!")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.IntegerNumber, 0, "-12ab3-4", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "3.1,4x", "3.14")]
    [InlineData(ContentType.Alphanumeric, 0, "a1_b 中", "a1b")]
    [InlineData(ContentType.Name, 0, "jOHN  smith1", "John Smith")]
    [InlineData(ContentType.EmailAddress, 0, "me@@x..org", "me@x.org")]
    public void Content_types_and_the_character_limit_filter_what_is_typed(ContentType type, int limit, string typed, string kept)
    {
        field.contentType = type;
        field.characterLimit = limit;
        Focus();
        Type(typed);
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void A_password_shows_asterisks_and_keeps_its_text_off_the_clipboard()
    {
        field.contentType = ContentType.Password;
        Focus();
        Type("s3cret");
        Press(KeyCode.A, KeyCode.LeftControl);
        Press(KeyCode.C, KeyCode.LeftControl);

        Assert.Equal("******", label.text);
        Assert.Equal("s3cret", field.text);
        // Select-all and copy ran on a focused field with text in it, so an unchanged clipboard
        // means that the copy was refused.
        Assert.Equal("", Clipboard.Text);
    }

    [Fact]
    public void Editing_ends_on_Enter_with_a_submit_and_on_a_press_elsewhere()
    {
        Focus();
        Type("one");
        Press(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(["one"], submitted);
        Assert.Equal(["one"], ended);

        Focus();
        // The second tap must leave the caret after "one", because the new text is expected at the
        // end.
        Type(" two");
        scene.Host.Tap(new Vector2(100, 100));
        Assert.False(field.isFocused);
        Assert.Equal(["one", "one two"], ended);
        // Leaving the field by a press elsewhere ends the edit without adding a second submit.
        Assert.Single(submitted);
    }

    [Fact]
    public void A_press_places_the_caret_a_drag_selects_and_a_double_click_selects_a_word()
    {
        Focus();
        Type("hello world");
        var (x0, xEnd) = (LabelX(0), LabelX(11));
        // Guards the checks below: if the characters had no width, all caret positions would
        // coincide.
        Assert.True(xEnd > x0 + 50, "the text has width");

        // A point just past the middle of character i, clearly inside the character rather than at
        // a caret position.
        float Between(int i) => (LabelX(i) + LabelX(i + 1)) / 2 + 0.1f;
        scene.Host.Tap(new Vector2(LabelX(3) + 0.5f, 360));
        Assert.Equal(3, field.caretPosition);

        // Down, move and up each get a frame so that the field sees a drag. From caret 1 to caret
        // 8 it covers the seven characters "ello wo".
        scene.Host.Input.PointerDown(0, new Vector2(LabelX(1), 360));
        scene.Host.Step();
        scene.Host.Input.PointerMove(0, new Vector2(LabelX(8) + 0.5f, 362));
        scene.Host.Step();
        scene.Host.Input.PointerUp(0, new Vector2(LabelX(8) + 0.5f, 362));
        scene.Host.Step();
        Assert.Equal("ello wo", field.selectedText);

        // Two taps in quick succession on the o of "world", which is character 7.
        scene.Host.Tap(new Vector2(Between(7), 360));
        scene.Host.Tap(new Vector2(Between(7), 360));
        Assert.Equal("world", field.selectedText);
    }

    [Fact]
    public void A_long_line_scrolls_to_keep_the_caret_in_view()
    {
        Focus();
        Type(new string('w', 60));
        Assert.EndsWith("www", label.text);
        Assert.True(label.text.Length < 60, $"shows {label.text.Length} characters");
        // The shown part must fit the 300-wide field; the extra 0.5 allows for rounding.
        Assert.True(label.preferredWidth <= 300.5f);

        Press(KeyCode.Home);
        Assert.True(label.text.Length < 60);
        // The caret index counts in the whole text, not in the part shown.
        Assert.Equal(0, field.caretPosition);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_a_selection_is_highlighted_instead()
    {
        Focus();
        Type("abc");
        var caret = label.node.GetComponentInChildren<InputCaret>()!;
        // Draws first so that the caret's mesh is up to date; four vertices make one quad.
        int Quads() { scene.Draw(); return caret.Mesh.currentVertCount / 4; }
        Assert.Equal(1, Quads());
        // The period is about 70.6 frames, visible for the first 35.3. Frame 40 is in the hidden
        // half, and frame 40 + 35 = 75 is in the next visible one.
        scene.Host.RunFrames(40); // past half of the 1/0.85 s blink period
        Assert.Equal(0, Quads());
        scene.Host.RunFrames(35); // into the next period
        Assert.Equal(1, Quads());

        Press(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal(1, Quads());
        // Converted to Color32 so that it compares with the vertex colour in the same form. The
        // quad count is 1 for a caret and for a selection alike, so the colour tells them apart.
        Engine.Rendering.Color32 highlight = field.selectionColor;
        Assert.Equal(highlight, caret.Mesh.Vertices[0].color);
        scene.Host.Tap(new Vector2(100, 100));
        Assert.Equal(0, Quads());
    }

    [Fact]
    public void A_held_backspace_repeats_after_half_a_second()
    {
        Focus();
        Type(new string('x', 40));
        scene.Host.Input.KeyDown(KeyCode.Backspace);
        scene.Host.RunFrames(30); // 0.5 s: the press alone
        Assert.Equal(39, field.text.Length);
        scene.Host.RunFrames(30); // then one every 0.05 s
        scene.Host.Input.KeyUp(KeyCode.Backspace);
        scene.Host.RunFrames(10);

        // Half a second of repeats at 0.05 s is about ten, taking 39 to about 29; the range allows
        // for frame timing.
        Assert.InRange(field.text.Length, 27, 30);
    }

    [Fact]
    public void A_multi_line_field_takes_Enter_as_a_new_line_moves_between_lines_and_shows_the_caret_line()
    {
        field.lineType = LineType.MultiLineNewline;
        label.horizontalOverflow = Engine.UI.Fonts.HorizontalWrapMode.Wrap;
        Focus();
        Type("one");
        Press(KeyCode.Return);
        Type("two");
        Press(KeyCode.Return);
        Type("three");
        Assert.True(field.isFocused);
        Assert.Equal("one\ntwo\nthree", field.text);
        Assert.EndsWith("three", label.text);
        Assert.DoesNotContain("one", label.text); // a 40-high field shows one line of 20-point text

        Press(KeyCode.UpArrow);
        Press(KeyCode.UpArrow);
        // Two lines up from "three" the label scrolls back to the first line. The caret's column
        // there depends on glyph widths, so only its range is checked.
        Assert.Equal("one", label.text);
        Assert.InRange(field.caretPosition, 0, 3);
        Press(KeyCode.End);
        // End stops at index 3, before the line break, and not at the end of the whole text.
        Assert.Equal(3, field.caretPosition);
        Assert.Empty(submitted);
    }

    /// <summary>Screen x of caret index i of the shown text (the label's pivot is at the screen centre).</summary>
    private float LabelX(int i) => 640 + field.Shown!.Position(i).x;
}
