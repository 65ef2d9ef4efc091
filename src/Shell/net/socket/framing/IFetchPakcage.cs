namespace Orv.Sockets
{
    /// <summary>Cuts whole packets out of a byte queue and pushes them to a cache.</summary>
    public interface IFetchPakcage
    {
        void RegisterByteBuff(IByteBuff buff);
        /// <summary>Takes the cache as the place packets are pushed to (it implements <see cref="ISocketCache"/>).</summary>
        void RegisterPackageCache(IPackageCache cache);
        /// <summary>True when there is no framing error: one packet was taken, or more bytes are needed.</summary>
        bool TryFetchPackage();
    }
}
