using Engine.Assets;
using Engine.Scene;

/// <summary>Lists the materials of a group template in a bundle, in order; <see cref="ShaderManager.AddMat"/> reads it.</summary>
public sealed class ShaderMat : Component
{
    public List<Material> listMat = new();
}
