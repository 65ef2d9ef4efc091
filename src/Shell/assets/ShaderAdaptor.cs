using Engine.Assets;
using Engine.Scene;

/// <summary>Sets the two adaptation parameters of its material when it starts.</summary>
public sealed class ShaderAdaptor : Behaviour
{
    public Material? _mat;

    protected override void Start()
    {
        if (_mat is null) return;
        _mat.SetFloat("_Adaption1", 0f);
        _mat.SetFloat("_Adaption2", 1f);
    }
}
