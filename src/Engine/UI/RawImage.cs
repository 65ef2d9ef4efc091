using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Draws a texture (or plain colour without one) stretched over the rectangle. Main thread.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown (0..1, origin lower-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    protected internal override void Populate(GraphicMesh mesh) => mesh.Add(texture, rectTransform.rect, uvRect, color);

    public override void SetNativeSize()
    {
        if (texture is null) return;
        rectTransform.sizeDelta = new(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
