/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class EncryCheckManager : Singleton<EncryCheckManager>
{

}
