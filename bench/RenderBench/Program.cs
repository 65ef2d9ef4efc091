/*
 * Compares the engine's frame time with direct raylib calls that draw matching content. Measure
 * builds a UI screen, lets the engine draw it, reads the textured quads back from its last draw
 * list and replays them through DrawTexturePro. MeasureCharacters writes a generated figure to a
 * temporary file that both sides load, then turns a joint each frame on the engine side. Both
 * alternate rounds of frames and keep the fastest round per side, while allocations are summed for
 * the engine alone. Started with --write-model and a path, the program only writes the sample
 * model.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Assets;
using Engine.Desktop;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using Font = Engine.Assets.Font;
using Image = Engine.UI.Image;
using EngineTexture = Engine.Assets.Texture;
using Rect = Engine.Mathematics.Rect;

// A UI screen of images from 4 atlas textures plus 200 labels, drawn by the engine and by plain raylib calls
// drawing the same quads with the same textures in the same order. Run under the virtual screen:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
const int Frames = 20, Rounds = 6;
if (args is ["--write-model", var modelPath])
{
    File.WriteAllBytes(modelPath, FigureModel.Make());
    return;
}
// FindUp gives "." when it finds no samples folder, so the search then covers the current
// directory; without a .ttf file the path is null and the labels get no font.
var fontPath = Directory.EnumerateFiles(FindUp("samples"), "*.ttf", SearchOption.AllDirectories).FirstOrDefault();
Console.WriteLine("images  engine ms  raylib ms  ratio  draw calls  state changes  static CPU / first frame  B/frame");
foreach (int images in new[] { 1000, 5000 }) Measure(images);
MeasureCharacters(50);

// 50 skinned figures of about 5,000 triangles, a joint turning each frame, against raylib's DrawModel of the same file.
void MeasureCharacters(int count)
{
    var file = Path.Combine(Path.GetTempPath(), $"renderbench-figure-{Environment.ProcessId}.glb");
    File.WriteAllBytes(file, FigureModel.Make(rings: 80, sides: 32));
    try
    {
        using var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 720, Audio = false, Title = "RenderBench" });
        // Lifts both frame caps, as waiting for a frame slot would otherwise count as drawing
        // time.
        Engine.Device.Application.targetFrameRate = 0;
        Raylib.SetTargetFPS(0);
        var model = Engine.Rendering.Models.GlbCodec.Decode("figure.glb", File.ReadAllBytes(file));
        var chests = new List<Node>();
        // Ten figures a row, x from -6.75 to 6.75 in steps of 1.5, rows 2 apart: 50 figures make
        // five rows, z from 0 to 8.
        var places = Enumerable.Range(0, count).Select(i => new Vector3(i % 10 * 1.5f - 6.75f, 0, i / 10 * 2f)).ToArray();
        foreach (var place in places)
        {
            var figure = model.Instantiate();
            figure.localPosition = place;
            // bones[1] is taken as the chest, the second joint FigureModel binds.
            chests.Add(figure.GetComponentsInChildren<Engine.Rendering.Models.SkinnedMeshRenderer>()[0].bones[1]);
        }
        new Node("camera") { localPosition = new Vector3(0, 4, -10), localEulerAngles = new Vector3(15, 0, 0) }.AddComponent<Camera>();
        new Node("sun") { localEulerAngles = new Vector3(30, 20, 0) }.AddComponent<Engine.Rendering.Models.Light>();
        int triangles = model.Meshes.Sum(m => m.triangles.Length / 3);

        var raylibModel = Raylib.LoadModel(file);
        // Mirrors the engine camera at z = -10, pitched 15 degrees down: over 10 units the target
        // drops 10 × tan 15° ≈ 2.68.
        var eye = new Camera3D(new Vector3(0, 4, 10), new Vector3(0, 4 - MathF.Tan(MathF.PI / 12) * 10, 0), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // An untimed frame first, to keep first-use work out of the rounds.
        host.Step();
        double engineMs = double.MaxValue, rawMs = double.MaxValue;
        int frameIndex = 0;
        long garbage = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Frames; f++)
            {
                // frameIndex carries on across rounds, so the joint keeps moving, within 0.3
                // radians either way.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * MathF.Sin(frameIndex++ * 0.1f));
                foreach (var chest in chests) chest.localRotation = turn;
                host.Step();
            }
            engineMs = Math.Min(engineMs, sw.Elapsed.TotalMilliseconds / Frames);
            garbage += GC.GetAllocatedBytesForCurrentThread() - allocated;
            sw.Restart();
            for (int f = 0; f < Frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
                Raylib.BeginMode3D(eye);
                // raylib's space is right-handed: the engine's +z is its -z.
                foreach (var p in places) Raylib.DrawModel(raylibModel, new Vector3(p.X, p.Y, -p.Z), 1f, Raylib_cs.Color.Orange);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            rawMs = Math.Min(rawMs, sw.Elapsed.TotalMilliseconds / Frames);
        }
        // Released here, before host is disposed at the end of the block, since raylib needs the
        // graphics context to free GPU data.
        Raylib.UnloadModel(raylibModel);
        Console.WriteLine($"{count} skinned figures of {triangles} triangles: engine {engineMs:F2} ms, raylib DrawModel {rawMs:F2} ms, ratio {engineMs / rawMs:F2}, {garbage / (Rounds * Frames)} B/frame");
    }
    finally { File.Delete(file); }
}

void Measure(int images)
{
    using var host = new DesktopHost(new DesktopOptions { Width = 1280, Height = 720, Audio = false, Title = "RenderBench" });
    Engine.Device.Application.targetFrameRate = 0;
    Raylib.SetTargetFPS(0);
    var atlases = Enumerable.Range(0, 4).Select(i => new EngineTexture(256, 256, Fill(256 * 256, (byte)(60 * i))) { name = $"atlas {i}" }).ToArray();
    var canvas = new Node("canvas").AddComponent<Canvas>();
    var random = new Random(7);
    for (int i = 0; i < images; i++)
    {
        var rect = new Node($"image {i}", canvas.node).AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(32, 32);
        rect.anchoredPosition = new Vector2(random.Next(-620, 620), random.Next(-340, 340));
        var atlas = atlases[i / 25 % 4]; // runs of 25 images on one atlas, as panels of one atlas would be
        rect.node.AddComponent<Image>().sprite = new Sprite(atlas, new Rect(32 * (i % 8), 0, 32, 32), new Vector2(0.5f, 0.5f));
    }
    Font? font = fontPath is null ? null : new Font(Path.GetFileName(fontPath), File.ReadAllBytes(fontPath));
    for (int i = 0; i < 200; i++)
    {
        var rect = new Node($"label {i}", canvas.node).AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(160, 24);
        rect.anchoredPosition = new Vector2(random.Next(-560, 560), random.Next(-340, 340));
        var text = rect.node.AddComponent<Text>();
        text.font = font;
        text.text = $"Label number {i}";
        text.fontSize = 16;
    }

    // The first frame's CPU part: layout, every mesh built (glyphs rasterised), the draw list filled.
    var build = Stopwatch.StartNew();
    Canvas.ForceUpdateCanvases();
    FrameBuilder.Build(host.Loop, new DrawList());
    double firstBuild = build.Elapsed.TotalMilliseconds;
    // Comes after the first build is timed; stepping earlier would leave that build less to do.
    host.Step();
    // The scene is not changed after the first build, so this shows what a repeated build costs
    // next to it.
    var staticBuild = TimeBuilds(host, 20);

    var frame = host.Renderer.LastFrame;
    int drawCalls = frame.BatchesInOrder.Count();
    int stateChanges = CountStateChanges(frame);
    // Taken before the timed rounds, so the raylib side replays a ready list and pays nothing for
    // extracting it.
    var quads = Quads(frame);
    // Keys by object identity, so each engine texture has one GPU copy however its own equality is
    // defined.
    var gpu = new Dictionary<EngineTexture, Texture2D>(ReferenceEqualityComparer.Instance);
    foreach (var t in quads.Select(q => q.Texture).Distinct()) gpu[t] = Upload(t);

    // Rounds of each side by turns, the fastest round of each kept: the machine is shared, and load comes and goes.
    double engineMs = double.MaxValue, rawMs = double.MaxValue;
    long garbage = 0;
    for (int round = 0; round < Rounds; round++)
    {
        var sw = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) host.Step();
        engineMs = Math.Min(engineMs, sw.Elapsed.TotalMilliseconds / Frames);
        // Summed over the rounds, unlike the times; the division below by 6 × 20 = 120 frames
        // gives bytes per frame, for this thread only.
        garbage += GC.GetAllocatedBytesForCurrentThread() - allocated;
        sw.Restart();
        for (int f = 0; f < Frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var q in quads) Raylib.DrawTexturePro(gpu[q.Texture], q.Source, q.Dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        rawMs = Math.Min(rawMs, sw.Elapsed.TotalMilliseconds / Frames);
    }
    foreach (var t in gpu.Values) Raylib.UnloadTexture(t);
    Console.WriteLine($"{images,6}  {engineMs,9:F2}  {rawMs,9:F2}  {engineMs / rawMs,5:F2}  {drawCalls,10}  {stateChanges,13}  {staticBuild / firstBuild,6:F3} ({staticBuild:F2} / {firstBuild:F2} ms)  {garbage / (Rounds * Frames),7}");
}

// CPU time spent building the frame's draw list, before any GPU call, averaged.
static double TimeBuilds(DesktopHost host, int frames)
{
    var list = new DrawList();
    double best = double.MaxValue;
    for (int i = 0; i < frames; i++)
    {
        var sw = Stopwatch.StartNew();
        FrameBuilder.Build(host.Loop, list);
        // The minimum is what gets returned, so a build held up by other work on the machine
        // doesn't count.
        best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
    }
    return best;
}

static int CountStateChanges(DrawList frame)
{
    int changes = 0;
    DrawState? last = null;
    foreach (var item in frame.Items)
    {
        // The first item counts as a change, since there is no state before it: states A, A, B, A
        // give 3.
        if (last is not { } l || !l.Equals(item.State)) changes++;
        last = item.State;
    }
    return changes;
}

static List<(EngineTexture Texture, Rectangle Source, Rectangle Dest)> Quads(DrawList frame)
{
    var v = frame.Vertices.ToArray();
    var quads = new List<(EngineTexture, Rectangle, Rectangle)>();
    foreach (var item in frame.Items)
    {
        if (item.State.Texture is not { } t) continue;
        for (int i = item.VertexStart; i + 3 < item.VertexStart + item.VertexCount; i += 4)
        {
            // Corners 0 and 2 of each group of four are taken as opposite ones, which is enough
            // for an upright rectangle.
            var (lo, hi) = (v[i], v[i + 2]);
            // Texture v counts up from the bottom, the source rectangle from the top: v 0.25 to
            // 0.5 on a 256-pixel texture gives y 128, height 64.
            var source = new Rectangle(lo.uv0.X * t.width, (1 - hi.uv0.Y) * t.height, (hi.uv0.X - lo.uv0.X) * t.width, (hi.uv0.Y - lo.uv0.Y) * t.height);
            // The same flip for the screen; 720 is the window height set in Measure and must
            // follow it. A quad from y 100 to 132 starts 588 from the top.
            var dest = new Rectangle(lo.position.X, 720 - hi.position.Y, hi.position.X - lo.position.X, hi.position.Y - lo.position.Y);
            quads.Add((t, source, dest));
        }
    }
    return quads;
}

static unsafe Texture2D Upload(EngineTexture t)
{
    // Pins the pixel data while raylib reads it through the pointer; it must hold four bytes per
    // pixel, as the format says.
    fixed (byte* data = t.Pixels)
        return Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = data, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
}

static byte[] Fill(int pixels, byte shade)
{
    var p = new byte[pixels * 4];
    for (int i = 0; i < p.Length; i += 4) { p[i] = shade; p[i + 1] = 128; p[i + 2] = (byte)(255 - shade); p[i + 3] = 255; }
    return p;
}

static string FindUp(string name)
{
    // Climbs from the program's own folder towards the drive root, so the nearest match wins.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, name))) return Path.Combine(dir.FullName, name);
    return ".";
}
