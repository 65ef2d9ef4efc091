/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class ResManager : Singleton<ResManager>
{

}
