/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class HotUpdateManager : Singleton<HotUpdateManager>
{
    public void Lauch() { }
}
