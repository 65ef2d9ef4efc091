using Orv.Common;

namespace Orv.Sockets
{
    /// <summary>
    /// Takes at most one whole packet per call from the byte queue: the 46-byte header is peeked and checked
    /// before anything is removed, then the whole packet leaves the queue in one step. Receive thread only.
    /// </summary>
    public class OrvFetchPackage : IFetchPakcage, IDestroy
    {
        // Packets up to this size are cut into a reused array; only the Message and its texts are new per packet.
        private const int ReusedPacketBytes = 64 * 1024;

        private IByteBuff? byteBuff;
        private ISocketCache? packageCache;
        private readonly SocConType socType;
        private bool fetchFlag;
        private readonly byte[] head = new byte[ProtocolDef.HeadLen];
        private byte[] whole = new byte[1024];

        private readonly SocketSettings settings;

        public OrvFetchPackage(SocConType socType) : this(socType, SocketOptions.Current) { }

        public OrvFetchPackage(SocConType socType, SocketSettings settings)
        {
            this.socType = socType;
            this.settings = settings;
        }

        public void RegisterByteBuff(IByteBuff buff) => byteBuff = buff;

        public void RegisterPackageCache(IPackageCache cache) => packageCache = cache as ISocketCache;

        public bool TryFetchPackage() => fetchFlag || Fetch();

        public bool Fetch()
        {
            var buff = byteBuff;
            if (buff is null) return true;
            int count = buff.Count;
            if (count < ProtocolDef.HeadLen) return true;

            if (buff.Peek(head, ProtocolDef.HeadLen) < ProtocolDef.HeadLen) return false;
            var package = new Message(head);
            if (package.uidSize < 0 || package.messageSize < 0) return false;

            long size = (long)ProtocolDef.HeadLen + package.uidSize + package.messageSize;
            // A declared size beyond the limit cannot be waited for: the buffer would grow without bound.
            if (size > settings.MaxPacketSize) return false;
            if (count < size) return true;
            if (!package.IsHead()) return false;

            fetchFlag = true;
            try
            {
                var bytes = PacketArray((int)size);
                if (buff.Dequeue(bytes, (int)size) < size) return false;
                package.SetMsgBytes(bytes);
                OnPushPackage(package);
                return true;
            }
            finally
            {
                fetchFlag = false;
            }
        }

        public void OnPushPackage(Message package)
        {
            if (packageCache is not null) packageCache.OnPushPackage(package);
            else OrvLogger.LogErrorFormat("packageCacke is not set value: {0}", socType);
        }

        public void DestroySelf()
        {
            (byteBuff as IDestroy)?.DestroySelf();
            (packageCache as IDestroy)?.DestroySelf();
            byteBuff = null;
            packageCache = null;
        }

        private byte[] PacketArray(int size)
        {
            if (size > ReusedPacketBytes) return new byte[size];
            if (whole.Length < size) whole = new byte[Math.Max(size, whole.Length * 2)];
            return whole;
        }
    }
}
