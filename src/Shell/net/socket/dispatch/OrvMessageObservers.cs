using Orv.Common;

namespace Orv.Sockets
{
    /// <summary>
    /// One observer per command id plus default observers that see every packet. Registration happens on the
    /// main thread while the receive thread dispatches: the tables are replaced, never changed in place, so a
    /// dispatch reads a consistent snapshot without a lock and without allocating.
    /// </summary>
    public class OrvMessageObservers : IProcessListen, IDestroy
    {
        private readonly object sync = new();
        private volatile Dictionary<int, ProcessPackage?> kindObservers = new();
        private volatile ProcessPackage[] defaultProcess = [];

        public void AddProcess(int commandId, ProcessPackage p)
        {
            if (p is null) return;
            lock (sync)
            {
                if (kindObservers.ContainsKey(commandId)) return;
                kindObservers = new Dictionary<int, ProcessPackage?>(kindObservers) { [commandId] = p };
            }
        }

        public void RemoveProcess(int commandId)
        {
            lock (sync)
            {
                if (!kindObservers.ContainsKey(commandId)) return;
                var copy = new Dictionary<int, ProcessPackage?>(kindObservers);
                copy.Remove(commandId);
                kindObservers = copy;
            }
        }

        public void AddDefaultProcessEvent(ProcessPackage e)
        {
            if (e is null) return;
            lock (sync) defaultProcess = [.. defaultProcess, e];
        }

        /// <summary>Removes the most recently added default observer equal to <paramref name="e"/>.</summary>
        public void RemoveDefaultProcessEvent(ProcessPackage e)
        {
            lock (sync)
            {
                int at = Array.LastIndexOf(defaultProcess, e);
                if (at < 0) return;
                var list = defaultProcess.ToList();
                list.RemoveAt(at);
                defaultProcess = list.ToArray();
            }
        }

        /// <summary>The command's observer first, then every default observer; an observer's error ends this packet's dispatch.</summary>
        public void Broadcast(Message package)
        {
            var kinds = kindObservers;
            var defaults = defaultProcess;
            try
            {
                if (kinds.Count > 0 && kinds.TryGetValue(package.cid, out var observer))
                {
                    if (observer is not null) observer(package);
                    else OrvLogger.Log("kindObservers function is null");
                }
                foreach (var process in defaults) process(package);
            }
            catch (Exception e)
            {
                OrvLogger.LogFormat("处理数据包异常! \n{0}\n\n{1}", e.Message, e.StackTrace);
            }
        }

        public void Clear()
        {
            lock (sync)
            {
                kindObservers = new Dictionary<int, ProcessPackage?>();
                defaultProcess = [];
            }
        }

        public void DestroySelf() => Clear();
    }
}
