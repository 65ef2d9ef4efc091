using Orv.Common;

namespace Orv.Sockets
{
    /// <summary>The taking side of the message cache.</summary>
    public interface IPackageCache
    {
        bool HaveData { get; }
        /// <summary>The oldest packet, or none.</summary>
        Message? GetPackage();
    }

    /// <summary>The filling side of the message cache.</summary>
    public interface ISocketCache
    {
        void OnPushPackage(Message package);
    }

    /// <summary>Observers of packets: one per command id, and defaults that see every packet.</summary>
    public interface IProcessListen
    {
        void AddProcess(int commandId, ProcessPackage p);
        void AddDefaultProcessEvent(ProcessPackage e);
        void RemoveProcess(int commandId);
        void RemoveDefaultProcessEvent(ProcessPackage e);
        void Broadcast(Message package);
    }
}
