using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its node's rectangle: tinted by <see cref="color"/>, hit by raycasts when
/// <see cref="raycastTarget"/> is set. Graphics draw in hierarchy order. Main thread.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public Material? material;

    /// <summary>The node's rectangle (added with the graphic when missing).</summary>
    [NotSerialized]
    public UIRect rectTransform => UIRect.EnsureOn(node);

    /// <summary>The nearest enabled canvas above (or on) the node.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var n = node; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    internal override void OnAttached() => UIRect.EnsureOn(node);

    /// <summary>Adds this graphic's quads, in its node's local space, to <paramref name="mesh"/>.</summary>
    protected internal abstract void Populate(GraphicMesh mesh);

    /// <summary>Sizes the rectangle to the graphic's own pixel size, where it has one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>UV rectangle of a sprite within its texture (0..1, origin lower-left).</summary>
    protected static Rect SpriteUV(Sprite sprite) => sprite.uvRect;
}
