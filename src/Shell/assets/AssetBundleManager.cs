/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class AssetBundleManager : Singleton<AssetBundleManager>
{
    public void Launch() { }
}
