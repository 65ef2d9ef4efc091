using Orv.Common;
using Orv.Tools;

namespace Orv.Sockets
{
    /// <summary>Whole packets waiting to be dispatched, oldest first. Filled and emptied on its connection's receive thread.</summary>
    public class OrvMessageCache : IPackageCache, ISocketCache, IDestroy
    {
        // Additions in progress in this cache; a taker waits until none is under way. One per cache: a flag shared
        // by every cache let one connection's addition hide another's packets until more bytes arrived.
        private long flag;

        private OrvSafeQueue<Message>? packageCache = new();
        private int count;

        public bool IsEnqueue => Volatile.Read(ref flag) > 0;

        public bool HaveData => !IsEnqueue && packageCache is not null && count > 0;

        public void OnPushPackage(Message package) => AddPackage(package);

        public void AddPackage(Message package)
        {
            var queue = packageCache;
            if (queue is null)
            {
                OrvLogger.LogError("PackageCache is Destroyed MessageCache AddPackage");
                return;
            }
            Interlocked.Increment(ref flag);
            try
            {
                queue.Enqueue(package);
                count++;
            }
            catch (Exception e)
            {
                Engine.Logging.Log.Error(string.Format("{0}\n\n{1}", e.Message, e.StackTrace));
            }
            finally
            {
                Interlocked.Decrement(ref flag);
            }
        }

        public Message? GetPackage()
        {
            var queue = packageCache;
            if (IsEnqueue || count <= 0 || queue is null) return null;
            count--;
            return queue.Dequeue();
        }

        public void DestroySelf()
        {
            packageCache?.DestroySelf();
            packageCache = null;
        }
    }
}
