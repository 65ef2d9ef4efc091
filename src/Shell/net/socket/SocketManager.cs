/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class SocketManager : Singleton<SocketManager>
{
    public void Launch() { }
}
