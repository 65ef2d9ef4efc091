/*
 * Checks three visual components: the circle mask's mesh, the timed rings, and the camera effect
 * that draws through a material. The mask needs only a rebuild, while the rings and the camera
 * effect are driven by host steps of 0.1 s. The ring test writes the timers itself just before a
 * step, so that each step lands on a chosen moment.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Rendering.Shaders;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.UiComponents;

public sealed class MeshEffectTests : IDisposable
{
    private readonly UiFixture ui = new(0.1f);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_circle_mask_is_a_fan_of_its_segment_count_around_the_pivot_with_the_sprites_UVs()
    {
        var mask = ui.Add<CircleMask>("portrait", new Vector2(100, 50));
        mask.sprite = UiFixture.Picture(8, 8);
        ui.Rebuild();
        var v = mask.Mesh.Vertices.ToArray();
        var t = mask.Mesh.Indices.ToArray();

        // One centre vertex and 61 on the rim: 60 segments need 61 ends, the last lying where the
        // first does.
        Assert.Equal(62, v.Length);
        Assert.Equal(60 * 3, t.Length);
        Assert.Equal((Vector3.Zero, new Vector2(0.5f, 0.5f)), (v[0].position, v[0].uv0));
        Assert.Equal((new Vector3(50, 0, 0), new Vector2(1f, 0.5f)), (v[1].position, v[1].uv0));
        Assert.Equal(v[1].position.X, v[61].position.X, 3);
        // Triangle i is (i, 0, i + 1), counted from 1, so the last is (60, 0, 61) and no index
        // wraps around.
        Assert.Equal([1, 0, 2], t[..3]);
        Assert.Equal([60, 0, 61], t[^3..]);
        // The rectangle is 100 by 50, so the rim is an ellipse with radii 50 and 25, and each rim
        // point satisfies its equation.
        Assert.All(v.Skip(1), p => Assert.Equal(1f, MathF.Pow(p.position.X / 50, 2) + MathF.Pow(p.position.Y / 25, 2), 3));
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)] // fades out over the duration
    [InlineData(1f, 0f, 1f)]  // fades in
    public void Rings_grow_and_fade_in_or_out_over_their_duration_staggered_and_repeating(float fade, float startAlpha, float endAlpha)
    {
        var rings = new[] { ui.Add<Image>("ring0", new Vector2(10, 10)), ui.Add<Image>("ring1", new Vector2(10, 10)) };
        var effect = new Node("rings", ui.Canvas.node).AddComponent<LightCircleEffect>();
        effect.vcircleImg = rings;
        effect.delaytm = 0.25f;
        effect.initsize = 1f;
        effect.exitsize = 3f;
        effect.fadeeffect = fade;
        effect.interval = 0.5f;
        // Awake works from the fields set above, so it is called after them. Ring i starts at -i
        // times the delay, here 0 and -0.25, and stays at scale zero until its turn.
        effect.Awake();
        Assert.Equal([0f, -0.25f], effect.vtimer);
        Assert.Equal(Vector3.Zero, rings[1].node.localScale);

        // Each frame adds its 0.1 s to every ring's timer.
        effect.vtimer[0] = -0.1f;
        ui.Host.Step();
        Assert.Equal(startAlpha, rings[0].color.a, 3);
        Assert.Equal(0.15f / 0.5f, rings[1].color.a, 3); // still waiting: alpha −t / interval
        // The step brings the timer to 0.5, half of the one-second duration. The scale is then 1 +
        // (3 - 1) * 0.5 = 2, and the alpha lies midway between its two ends.
        effect.vtimer[0] = 0.4f;
        ui.Host.Step();
        Assert.Equal(new Vector3(2, 2, 2), rings[0].node.localScale);
        Assert.Equal((startAlpha + endAlpha) / 2, rings[0].color.a, 3);
        effect.vtimer[0] = 0.9f;
        ui.Host.Step();
        Assert.Equal(endAlpha, rings[0].color.a, 3);
        // The timer reached 1.0 and dropped by duration plus interval, 1 + 0.5, which leaves -0.5:
        // a wait of one interval before the next round.
        Assert.Equal(1f - 1.5f, effect.vtimer[0], 3); // back before the start by the interval
    }

    [Fact]
    public void A_screen_effect_sends_its_cameras_frame_through_its_material_and_stops_when_disabled()
    {
        var camera = new Node("camera").AddComponent<Camera>();
        var effect = camera.node.AddComponent<ScreenEffectBase>();
        var material = new Material(new Shader("tint", "void main(){}", "void main(){}"));
        // Without a material the effect leaves the camera alone.
        Assert.Null(camera.postProcess);

        effect.effectmat = material;
        ui.Host.Step();
        var list = FrameBuilder.Build(ui.Host.Loop);
        Assert.Same(material, camera.postProcess);
        Assert.Contains(list.Batches, b => ReferenceEquals(b.State.Material, material));

        effect.enabled = false;
        // Disabling takes the material off at once, with no further step.
        Assert.Null(camera.postProcess);
    }
}
