using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scene;

namespace Engine.Rendering.Models;

/// <summary>
/// A directional light shining along its node's forward axis on the lit meshes of the layers it culls in; one
/// light counts (the first enabled), with <see cref="RenderSettings.ambientLight"/> everywhere. Main thread.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
    public int cullingMask = -1;

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    /// <summary>The light meshes get: direction, colour times intensity, ambient colour.</summary>
    internal static LightState Current(GameLoop loop)
    {
        var ambient = RenderSettings.ambientLight;
        var light = LoopLocal<LightRegistry>.Find(loop)?.Enabled.FirstOrDefault();
        return light is null
            ? new LightState(Vector3.UnitZ, Vector3.Zero, new Vector3(ambient.r, ambient.g, ambient.b))
            : new LightState(light.node.forward, new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity, new Vector3(ambient.r, ambient.g, ambient.b));
    }

    private static LightRegistry Registry => LoopLocal<LightRegistry>.Of(GameLoop.Current, _ => new LightRegistry());
}

internal sealed class LightRegistry : RendererRegistry<Light>;

/// <summary>What lit shaders get: the light's direction (world space), its colour, and the ambient colour.</summary>
public readonly record struct LightState(Vector3 Direction, Vector3 Color, Vector3 Ambient);

/// <summary>Scene-wide lighting settings. Main thread.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.2f, 0.2f, 0.2f);
}
