/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class ShaderManager : Singleton<ShaderManager>
{
    public void Launch() { }
}
