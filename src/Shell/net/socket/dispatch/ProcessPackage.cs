namespace Orv.Common
{
    /// <summary>An observer of received packets.</summary>
    public delegate void ProcessPackage(Message package);
}
