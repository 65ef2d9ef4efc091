using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its node's rectangle: tinted by <see cref="color"/>, hit by raycasts when
/// <see cref="raycastTarget"/> is set. Graphics draw in hierarchy order. Its mesh is built by
/// <see cref="OnPopulateMesh"/> and kept until what it shows changes (rectangle, colour, material, or what
/// <see cref="AddMeshInputs"/> adds; <see cref="SetVerticesDirty"/> for anything else), then rewritten by the
/// node's mesh modifiers in component order. Main thread.
/// </summary>
public abstract partial class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public Material? material;

    private UIRect? rectCache;

    /// <summary>The node's rectangle (added with the graphic when missing).</summary>
    [NotSerialized]
    public UIRect rectTransform => rectCache is { IsDestroyed: false } r && ReferenceEquals(r.node, node) ? r : rectCache = UIRect.EnsureOn(node);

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

    /// <summary>The texture the mesh is drawn with (where the mesh names none of its own): none draws plain colour.</summary>
    public virtual Texture? mainTexture => null;

    internal override void OnAttached() => UIRect.EnsureOn(node);

    /// <summary>Fills <paramref name="vh"/> (already cleared) with this graphic's mesh in its node's local space.</summary>
    protected abstract void OnPopulateMesh(VertexHelper vh);

    /// <summary>Adds what the mesh depends on beyond rectangle, colour and material; a change rebuilds it.</summary>
    protected virtual void AddMeshInputs(ref HashCode inputs) { }

    /// <summary>Sizes the rectangle to the graphic's own pixel size, where it has one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>UV rectangle of a sprite within its texture (0..1, origin lower-left).</summary>
    protected static Rect SpriteUV(Sprite sprite) => sprite.uvRect;
}
