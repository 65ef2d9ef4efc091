/// <summary>Manager registered on "Kernel" at boot.</summary>
public partial class LuaManager : Singleton<LuaManager>
{
    public void Launch() { }
}
