/*
 * Builds a temporary content folder from minimal content and the sample's showcase bundle and
 * scripts, then plays the showcase in it with no login or lobby before it. The constructor writes
 * the folder and boots the game, the test drives it through the host's frames and pointer input,
 * and Dispose ends the game before deleting the folder. Taps and drags aim at positions read from
 * the last drawn frame, so a graphic must have been drawn before CentreOf is asked for it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Integration.Tests.Boot;

namespace Integration.Tests.Showcase;

/// <summary>The sample's character showcase, booted headless from a content folder with its bundle and module.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("showcase-").FullName;
    private readonly BootFixture boot;

    public ShowcaseTests()
    {
        // Comes first because the later WriteAllText needs scripts/start to exist, and the two
        // copies create only the showcase folders.
        BootFixture.WriteMinimalContent(content, channelText: "");
        Copy(Path.Combine(BootFixture.SampleContent, "bundles", "showcase"), Path.Combine(content, "bundles", "showcase"));
        Copy(Path.Combine(BootFixture.SampleContent, "scripts", "showcase"), Path.Combine(content, "scripts", "showcase"));
        File.WriteAllText(Path.Combine(content, "scripts", "start", "startup.lua"), """
            startup = startup or {}
            function startup.launch()
              OrvLogger.enableMsg = true
              require("showcase.showcase")
              showcase.open(WindowManager.mIns.middlePanel)
            end
            return startup
            """);
        boot = new BootFixture(content);
        boot.Boot();
    }

    public void Dispose()
    {
        boot.Dispose();
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the files directly in the folder and leaves subfolders out; a file already present at
    /// the target makes File.Copy throw.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    private static Node Screen => Node.FindInScene("showcase") ?? throw new InvalidOperationException("no showcase screen");

    /// <summary>The middle of a graphic as last drawn, in screen pixels.</summary>
    private Vector2 CentreOf(Node n)
    {
        var graphic = n.GetComponent<Graphic>()!;
        var frame = boot.Host.Renderer.LastFrame;
        // The last item drawn for the graphic is used, and Last throws when the frame holds none.
        // The mean of its vertices is the centre: corners (0,0), (100,0), (100,40) and (0,40) give
        // (50,20).
        var item = frame.Items.Last(i => ReferenceEquals(i.Source, graphic));
        var v = frame.Vertices.Slice(item.VertexStart, item.VertexCount);
        var sum = Vector2.Zero;
        foreach (var p in v) sum += new Vector2(p.position.X, p.position.Y);
        return sum / v.Length;
    }

    [Fact]
    public void Buttons_switch_the_figures_states_drags_turn_it_and_the_stage_shows_the_camera()
    {
        Assert.True(boot.RunUntil(() => boot.Lines.Any(l => l.Contains("showcase: opened"))), string.Join("\n", boot.Lines.TakeLast(20)));
        boot.Host.RunFrames(30);
        var figure = Node.FindInScene("ShowcaseStage")!.Find("rig/figure")!;
        Assert.Equal(Vector3.One, figure.lossyScale);
        var animator = figure.GetComponent<Animator>()!;
        Assert.Equal("idle", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.NotEmpty(figure.GetComponentsInChildren<Engine.Rendering.Models.SkinnedMeshRenderer>());

        boot.Host.Tap(CentreOf(Screen.Find("buttons/wave")!));
        // During the blend into wave the current state is still idle, so wave also counts as the
        // next state.
        Assert.True(boot.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).name == "wave" || animator.GetNextAnimatorStateInfo(0).name == "wave"));
        // Idle alone would also match at the start of the blend into wave, hence the wait for the
        // transition to end.
        Assert.True(boot.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).name == "idle" && !animator.IsInTransition(0)));

        var before = figure.rotation;
        var stage = CentreOf(Screen.Find("stage")!);
        boot.Host.Input.PointerDown(0, stage);
        boot.Host.Step();
        // Moves 20 pixels per step, up to 120, so the drag spreads over several frames; the
        // release at 120 adds no further movement.
        for (int i = 1; i <= 6; i++) { boot.Host.Input.PointerMove(0, stage + new Vector2(20 * i, 0)); boot.Host.Step(); }
        boot.Host.Input.PointerUp(0, stage + new Vector2(120, 0));
        boot.Host.RunFrames(5);
        // For unit rotations the absolute dot product is the cosine of half the angle between
        // them, so below 0.999 means a turn of more than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(before, figure.rotation)) < 0.999f, "the drag did not turn the figure");

        var camera = figure.Parent!.Find("camera")!.GetComponent<Camera>()!;
        Assert.NotNull(camera.targetTexture);
        Assert.Same(camera.targetTexture, Screen.Find("stage")!.GetComponent<RawImage>()!.texture);
        Assert.True(figure.Parent!.Find("sparkles")!.GetComponent<ParticleSystem>()!.particleCount > 0);
        var frame = boot.Host.Renderer.LastFrame;
        Assert.Contains(frame.Steps, s => s.Kind == DrawStepKind.Mesh);
    }
}
