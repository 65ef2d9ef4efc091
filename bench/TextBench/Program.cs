/*
 * Runs three measurements in turn and prints a table for each, where a ratio below 1 means the
 * first column was faster. MeasureFontOpen opens a new font on every round, while MeasureChat and
 * MeasureLayout share the one loaded at the start. Timings are the best of several rounds, which
 * drops start-up cost and passing machine load. MixedText supplies repeatable input for the font
 * and layout runs. ChatFrameMs sets the static ChatText._data and clears it at the end, so its
 * runs must follow one another.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Fonts;
using Raylib_cs;
using Font = Engine.Assets.Font;
using Image = Engine.UI.Image;

// Opening the CJK font, chat screens and long text, each against a reference measured in the same run:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/TextBench
// (without a display the raylib comparison is skipped).
const int Rounds = 5;
// The search starts at the program's own folder, so the benchmark does not depend on the current
// directory.
var fontPath = Path.Combine(FindUp("samples"), "demo", "files", "fonts", "wqy-microhei.ttf");
var font = new Font("wqy", File.ReadAllBytes(fontPath));

MeasureFontOpen(fontPath);
MeasureChat(font);
MeasureLayout(font, fontPath);

// Opening the CJK font and laying out a screen of text, against reading the whole file and checking every glyph up
// front (how fonts were opened before outlines were checked on first use).
static void MeasureFontOpen(string fontPath)
{
    string screen = MixedText(400);
    var ours = OpenAndLayOut(() => Font.FromFile(fontPath), everyGlyph: false, screen);
    var whole = OpenAndLayOut(() => new Font("wqy", File.ReadAllBytes(fontPath)), everyGlyph: true, screen);
    Console.WriteLine($"font open + {screen.Length} characters   ours ms  whole-file ms  ratio   ours KiB read  whole-file KiB  ours KiB allocated  whole-file KiB allocated");
    Console.WriteLine($"                               {ours.Ms,7:F2}  {whole.Ms,13:F2}  {ours.Ms / whole.Ms,5:F2}   {ours.Read / 1024,13}  {whole.Read / 1024,14}  {ours.Allocated / 1024,18}  {whole.Allocated / 1024,24}");
}

// Each round opens a new font, so nothing kept in an earlier Font object helps a later round. The
// byte counts belong to the fastest round and are not minimums of their own.
static (double Ms, long Read, long Allocated) OpenAndLayOut(Func<Font> open, bool everyGlyph, string text)
{
    var best = (Ms: double.MaxValue, Read: 0L, Allocated: 0L);
    for (int round = 0; round < Rounds + 2; round++)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var font = open();
        var file = FontValidator.Open(font);
        // Asking about each glyph makes the reference pay for the full check before it lays out
        // any text.
        if (everyGlyph)
            for (int g = 0; g < file.GlyphCount; g++) file.IsDrawable(g);
        new TextGenerator().Populate(text, new TextGenerationSettings(font, 20, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, new Rect(0, -10000, 600, 10000), 1f, Color32.white));
        // The clock is read before the byte counters, so collecting those is not timed.
        double ms = sw.Elapsed.TotalMilliseconds;
        // A file-backed source reports what it has read so far; any other source counts with its
        // full length.
        long read = font.Source is FileFontSource partly ? partly.BytesRead : font.Source.Length;
        if (ms < best.Ms) best = (ms, read, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }
    return best;
}

// 200 bubbles with 3 emoji each, every emoji stepping each frame, against the same bubbles with plain text.
static void MeasureChat(Font font)
{
    double withEmoji = ChatFrameMs(font, emoji: true), plain = ChatFrameMs(font, emoji: false);
    Console.WriteLine("chat screen (200 bubbles)      emoji ms/frame  plain ms/frame  ratio");
    Console.WriteLine($"                               {withEmoji,14:F3}  {plain,14:F3}  {withEmoji / plain,5:F2}");
}

// Returns the best mean time per frame. Both variants build the same animations, manager and
// bubbles, and differ only in the text, so the ratio shows what the emoji cost.
static double ChatFrameMs(Font font, bool emoji)
{
    const int Bubbles = 200, Frames = 60;
    using var host = new HeadlessHost(1f / 60f);
    var canvas = new Node("canvas").AddComponent<Canvas>();
    var emoje = new Node("emoje", canvas.node);
    foreach (var key in new[] { "[aa]", "[bb]", "[cc]" })
    {
        var a = new Node(key, emoje).AddComponent<ImageAnimation>();
        // Four separate sprites per key, named "[aa]0" to "[aa]3" for the first, give each
        // animation frames to step through.
        a.sprites = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture(8, 8) { name = key + i })).ToArray();
    }
    var manager = new Node("chat", canvas.node).AddComponent<ChatManager>();
    manager.emoje = emoje;
    manager.animationSpeed = 60; // a frame step on every frame
    manager.GetData();
    // The parsed data is shared through a static field, which has to be filled before the bubbles
    // below parse their messages.
    ChatText._data = manager.alldata;
    for (int i = 0; i < Bubbles; i++)
    {
        var bubbleNode = new Node("bubble", canvas.node);
        // The bubble is switched on only after its manager, font and text are all assigned.
        bubbleNode.SetActive(false);
        // Four columns, 300 apart from -450 to 450, and 50 rows, 14 apart from -340 to 346. Bubble
        // 5 has 5 % 4 = 1 and 5 / 4 = 1, so it lands at (-150, -326).
        bubbleNode.AddComponent<UIRect>().anchoredPosition = new Vector2(i % 4 * 300 - 450, i / 4 * 14 - 340);
        bubbleNode.AddComponent<Image>();
        var bubble = bubbleNode.AddComponent<ChatImage>();
        bubble.chatMgr = manager;
        var textNode = new Node("text", bubbleNode);
        textNode.AddComponent<UIRect>().sizeDelta = new Vector2(280, 30);
        var text = textNode.AddComponent<ChatText>();
        text.font = font;
        text.fontSize = 20;
        string message = $"玩家{i}: 你好 [aa] hello [bb] 再见 [cc]";
        // The plain variant puts one wide space in place of each tag, so the message keeps a gap
        // there but has no emoji to animate.
        text.text = emoji ? text.ParserText(message) : message.Replace("[aa]", "\u2001").Replace("[bb]", "\u2001").Replace("[cc]", "\u2001");
        bubble.text = text;
        bubbleNode.SetActive(true);
    }
    // These frames are not timed; they take the first layout and other one-off work out of the
    // result.
    host.RunFrames(5);
    double best = double.MaxValue;
    for (int round = 0; round < Rounds; round++)
    {
        var sw = Stopwatch.StartNew();
        host.RunFrames(Frames);
        best = Math.Min(best, sw.Elapsed.TotalMilliseconds / Frames);
    }
    // Each message holds three tags, so 600 emoji must exist. Without this check, a run in which
    // parsing found none would look fast.
    if (emoji && manager.chatall.Count != Bubbles * 3) throw new InvalidOperationException($"expected {Bubbles * 3} emoji, found {manager.chatall.Count}");
    ChatText._data = null;
    return best;
}

// A 10,000-character mixed paragraph wrapped at 600 units, against raylib measuring the same string with the same font.
static void MeasureLayout(Font font, string fontPath)
{
    var text = MixedText(10_000);
    var settings = new TextGenerationSettings(font, 20, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
        VerticalWrapMode.Overflow, new Rect(0, -100000, 600, 100000), 1f, Color32.white);
    var generator = new TextGenerator();
    generator.Populate(text, settings); // glyphs rasterised once, as raylib loads its glyphs once
    // Text and settings are the same on each run, so Invalidate comes first to make Populate do
    // the layout again.
    double ours = Best(() => { generator.Invalidate(); generator.Populate(text, settings); });
    Console.WriteLine($"layout of {text.Length} characters: {generator.lineCount} lines, {generator.vertexCount} vertices");
    if (Environment.GetEnvironmentVariable("DISPLAY") is null)
    {
        Console.WriteLine($"  ours {ours:F3} ms; no display, so raylib's MeasureTextEx is not measured");
        return;
    }
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
    Raylib.InitWindow(64, 64, "TextBench");
    // Raylib loads only a small default character set unless given a list, so it gets each code
    // point of the text once, Chinese ones included.
    var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
    // Loading creates a texture and so needs the window opened above. The size of 20 matches both
    // the settings used for our layout and the measuring call.
    var rayFont = Raylib.LoadFontEx(fontPath, 20, codepoints, codepoints.Length);
    float measured = 0;
    double theirs = Best(() => measured = Raylib.MeasureTextEx(rayFont, text, 20, 0).X);
    // The font's texture belongs to the window's graphics context, so it is released before the
    // window closes.
    Raylib.UnloadFont(rayFont);
    Raylib.CloseWindow();
    Console.WriteLine("text layout                    ours ms  MeasureTextEx ms  ratio");
    Console.WriteLine($"                               {ours,7:F3}  {theirs,16:F3}  {ours / theirs,5:F2}   (raylib width {measured:F0}, no wrapping)");
}

// Three untimed runs, then five rounds of 20; the result is the mean milliseconds per run in the
// fastest round. Averaging over 20 keeps short actions well above the timer's resolution.
static double Best(Action run)
{
    const int Repeats = 20;
    for (int i = 0; i < 3; i++) run();
    double best = double.MaxValue;
    for (int round = 0; round < Rounds; round++)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Repeats; i++) run();
        best = Math.Min(best, sw.Elapsed.TotalMilliseconds / Repeats);
    }
    return best;
}

// The fixed seed gives the same text on each call, so the 400-character text is the beginning of
// the 10,000-character one.
static string MixedText(int length)
{
    string[] words = ["游戏", "大厅", "聊天", "玩家", "欢迎", "hello", "world", "lobby", "chat,", "ready.", "，", "。", "team", "队伍"];
    var sb = new StringBuilder(length);
    var random = new Random(17);
    while (sb.Length < length)
    {
        var w = words[random.Next(words.Length)];
        sb.Append(w);
        // Latin words are followed by a space; Chinese words and full-width punctuation, from
        // 0x2E80 up, are not, so lines must also break between characters.
        if (w[0] < 0x2E80) sb.Append(' ');
    }
    // The last word can run past the requested length, so the text is cut to exactly that many
    // characters.
    return sb.ToString(0, length);
}

// Walks from the program's folder towards the root and returns the nearest match; past the root
// the parent is null and the search throws.
static string FindUp(string name)
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, name))) return Path.Combine(dir.FullName, name);
    throw new DirectoryNotFoundException($"No '{name}' folder above {AppContext.BaseDirectory}");
}
