using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;

namespace Engine.UI;

/// <summary>Draws a texture (or plain colour without one) stretched over the rectangle. Main thread.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown (0..1, origin lower-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override Texture? mainTexture => texture;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.AddQuad(rectTransform.rect, uvRect, color);

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        inputs.Add(texture);
        inputs.Add(uvRect);
    }

    public override void SetNativeSize()
    {
        if (texture is null) return;
        rectTransform.sizeDelta = new(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
