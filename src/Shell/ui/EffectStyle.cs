/*
 * Carries the settings of three text effects as one mutable value, each effect with its own switch
 * followed by its colours and, for outline and shadow, an offset and an alpha flag.
 */
using System.Numerics;
using Engine.Rendering;

/// <summary>How a <see cref="TextEffect"/> draws its text: a vertical gradient, an outline of four offset copies, a drop shadow.</summary>
public struct EffectStyle
{
    /// <summary>
    /// A default value has all three switches off, as none does, but its colours and offsets are
    /// zero, while none has opaque colours and offsets of (1, -1).
    /// </summary>
    public bool gradient;
    public Color32 topColor;
    public Color32 bottomColor;
    public bool outline;
    public Color32 outlineColor;
    public Vector2 outlineDistance;
    public bool outlineUseGraphicAlpha;
    public bool shadow;
    public Color32 shadowColor;
    public Vector2 shadowDistance;
    public bool shadowUseGraphicAlpha;

    /// <summary>
    /// Neighbouring parameters share types, so two swapped flags or colours still compile; pass
    /// them in field order.
    /// </summary>
    public EffectStyle(bool gradient, Color32 topColor, Color32 bottomColor, bool outline, Color32 outlineColor,
        Vector2 outlineDistance, bool outlineUseGraphicAlpha, bool shadow, Color32 shadowColor, Vector2 shadowDistance,
        bool shadowUseGraphicAlpha)
    {
        this.gradient = gradient;
        this.topColor = topColor;
        this.bottomColor = bottomColor;
        this.outline = outline;
        this.outlineColor = outlineColor;
        this.outlineDistance = outlineDistance;
        this.outlineUseGraphicAlpha = outlineUseGraphicAlpha;
        this.shadow = shadow;
        this.shadowColor = shadowColor;
        this.shadowDistance = shadowDistance;
        this.shadowUseGraphicAlpha = shadowUseGraphicAlpha;
    }

    /// <summary>No effect at all.</summary>
    public static EffectStyle none => new(false, Color32.white, new Color32(0, 0, 0, 255), false, Color32.white,
        new Vector2(1, -1), true, false, Color32.white, new Vector2(1, -1), true);
}
