using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI.Fonts;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>What a text is laid out with; equal settings give the same layout.</summary>
public readonly record struct TextGenerationSettings(
    Font Font, int FontSize, float LineSpacing, TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow, Rect Rect, float PixelScale,
    Color32 Color, bool RichText = true, bool ResizeTextForBestFit = false, int ResizeTextMinSize = 10, int ResizeTextMaxSize = 40);

/// <summary>Where a character's caret stands: the left of the character on its line's top, and its advance (canvas units).</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}

/// <summary>A laid-out line: its first character (an index into the text), its top and its height (canvas units).</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public float topY;
    public float height;
}
