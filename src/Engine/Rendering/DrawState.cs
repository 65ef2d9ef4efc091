using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum BlendMode { Alpha, Additive, Opaque }

/// <summary>What a batch does to the stencil buffer: a shaped mask writes its shape one level deeper, then takes it back.</summary>
public enum StencilWrite { None, Increment, Decrement }

/// <summary>
/// Where a batch may draw: inside <see cref="Scissor"/> (screen pixels, origin bottom-left) when set, and where
/// the stencil holds <see cref="StencilRef"/> (the number of shaped masks around it; 0 tests nothing).
/// </summary>
public readonly record struct ClipState(Rect? Scissor, int StencilRef)
{
    public static ClipState None => default;
}

/// <summary>Everything that, when it changes between two draws, needs its own draw call.</summary>
public readonly record struct DrawState(
    Texture? Texture, Material? Material, BlendMode Blend, ClipState Clip,
    StencilWrite Stencil = StencilWrite.None, bool ColorWrite = true)
{
    public bool Equals(DrawState o) =>
        ReferenceEquals(Texture, o.Texture) && ReferenceEquals(Material, o.Material) && Blend == o.Blend
        && Clip == o.Clip && Stencil == o.Stencil && ColorWrite == o.ColorWrite;

    public override int GetHashCode() => HashCode.Combine(Texture, Material, Blend, Clip, Stencil, ColorWrite);
}

/// <summary>One draw call: a range of the draw list's indices drawn with one state.</summary>
public readonly record struct Batch(DrawState State, int IndexStart, int IndexCount);

/// <summary>One thing submitted to the draw list before merging (a graphic, a sprite): tests read these.</summary>
public readonly record struct DrawItem(DrawState State, int VertexStart, int VertexCount, int IndexStart, int IndexCount, object? Source);

/// <summary>Fills <see cref="Area"/> (target pixels) with <see cref="Color"/> when <see cref="ClearColor"/>, and resets depth when <see cref="ClearDepth"/>.</summary>
public readonly record struct ClearStep(Rect Area, Color Color, bool ClearColor = true, bool ClearDepth = true);

/// <summary>From here on the draw list draws into <see cref="Target"/> (null: the screen) of that size in pixels.</summary>
public readonly record struct TargetStep(RenderTexture? Target, int Width, int Height);
