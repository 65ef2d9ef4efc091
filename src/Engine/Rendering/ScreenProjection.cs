using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// World to target pixels (origin bottom-left) with the view depth in z: a matrix, then for a perspective view
/// the division by depth. The identity maps world units to pixels, as overlay canvases draw.
/// </summary>
public readonly record struct ScreenProjection(Matrix4x4 Matrix, bool Perspective)
{
    public static ScreenProjection Identity => new(Matrix4x4.Identity, false);

    public Vector3 Apply(Vector3 world) => Apply(world, Matrix);

    /// <summary>Applies <paramref name="combined"/> (a local-to-world matrix times <see cref="Matrix"/>) the way this projection does.</summary>
    public Vector3 Apply(Vector3 local, in Matrix4x4 combined)
    {
        var p = Vector4.Transform(new Vector4(local, 1f), combined);
        if (!Perspective) return new Vector3(p.X, p.Y, p.Z);
        float w = p.W == 0f ? float.Epsilon : p.W;
        return new Vector3(p.X / w, p.Y / w, p.W);
    }
}
