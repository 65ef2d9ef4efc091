using System.Numerics;

namespace Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Sets its canvas's scale factor: constant, or from a design resolution (1280 × 720 by default) matched to the
/// screen by width, height or a blend of both. Main thread.
/// </summary>
public sealed class CanvasScaler : Scene.Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, values between blend them logarithmically.</summary>
    public float matchWidthOrHeight;
    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>The scale for a screen (or viewport) of that size in pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor;
        float sx = screen.X / referenceResolution.X, sy = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }
}
