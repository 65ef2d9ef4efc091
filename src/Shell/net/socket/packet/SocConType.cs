namespace Orv.Common
{
    /// <summary>Connection types; the name of each serves as the connection's name in logs.</summary>
    public enum SocConType
    {
        None = 0,
        Center = 1,
        Plat = 2,
        Room = 3,
        PCRoom = 4,
        Unknow = 5,
    }
}
