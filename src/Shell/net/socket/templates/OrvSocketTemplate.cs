using System.Text.RegularExpressions;
using Orv.Common;

namespace Orv.Sockets
{
    /// <summary>
    /// One connection put together: byte queue, fetcher, message cache, observers and the connection. Keeps the
    /// connect state, runs connect attempts on a worker thread, retries after a time-out, and cuts and dispatches
    /// packets on the receive thread.
    /// </summary>
    public partial class OrvSocketTemplate : IDestroy
    {
        private static readonly Regex IpPattern = new(
            @"^((2[0-4]\d|25[0-5]|[01]?\d\d?)\.){3}(2[0-4]\d|25[0-5]|[01]?\d\d?)$", RegexOptions.Compiled | RegexOptions.ECMAScript);

        private volatile int ConnectCount;
        private volatile bool isRegisterHeartBeat;
        protected string hostOrIp;
        protected int serverPort;
        protected ISocketBase? orvClient;
        protected IByteBuff? byteBuff;
        protected IFetchPakcage? fetchPackage;
        protected IPackageCache? cache;
        protected IProcessListen? observers;
        protected SocConType socType;
        private volatile bool ready;
        private volatile bool connectState;
        private volatile bool _isConnecting;
        private int closeCount;
        // The connection as built, kept after destruction so that its threads can still be counted.
        private OrvSocketBase? connection;

        // Transitions of the connect state are made under this lock so that two threads reporting the same
        // loss (send and receive) tell the scripts once.
        private readonly object stateLock = new();

        // The settings in force when the template was made; its pieces and threads keep them.
        protected readonly SocketSettings settings = SocketOptions.Current;

        public OrvSocketTemplate(SocConType socType)
        {
            hostOrIp = "";
            this.socType = socType;
            Init();
        }

        public bool isConnected => orvClient?.IsConnected == true;

        /// <summary>An attempt is under way.</summary>
        public bool isConnecting => _isConnecting;

        /// <summary>Builds the pieces and wires them to each other.</summary>
        protected virtual void Init()
        {
            var buff = new OrvArrayByteBuff();
            byteBuff = buff;
            observers = new OrvMessageObservers();
            var messageCache = new OrvMessageCache();
            cache = messageCache;

            var fetcher = new OrvFetchPackage(socType, settings);
            fetcher.RegisterByteBuff(buff);
            fetcher.RegisterPackageCache(messageCache);
            fetchPackage = fetcher;

            var client = new OrvSocketBase(settings);
            client.RegisterByteBuff(buff);
            client.SetSocketName(socType);
            client.RegisterConnectEvent(ConnectFinishedBroadcast);
            client.RegisterReceiveUpdate(UpdateThread);
            client.RegisterConnectTimeoutEvent(ConnectTimeoutBroadcast);
            orvClient = client;
            connection = client;
        }

        /// <summary>Told each reported connect state, on the thread that reported it.</summary>
        protected virtual void ConnectedSeverState(bool state) { }

        public void SetSeverAddress(string address, int port)
        {
            hostOrIp = address;
            serverPort = port;
            ready = true;
        }

        public void SendData(int commandId, string? json) => orvClient?.SendData(new Message(commandId, json));

        /// <summary>The first registration holds until it is removed.</summary>
        public void RegisterHeratBeat(int commandId)
        {
            var client = orvClient;
            if (isRegisterHeartBeat || client is null) return;
            client.RegisterHeart(commandId);
            isRegisterHeartBeat = true;
        }

        public void RemoveHeratBeat()
        {
            orvClient?.RemoveHeart();
            isRegisterHeartBeat = false;
        }

        /// <summary>Closes the connection; an attempt queued or retried before the close does not go ahead.</summary>
        public void Close()
        {
            Interlocked.Increment(ref closeCount);
            orvClient?.Closed();
        }

        public void AddProcess(int commandId, ProcessPackage selector) => observers?.AddProcess(commandId, selector);

        public void RemoveProcess(int commandId) => observers?.RemoveProcess(commandId);

        public void AddDefaultProcess(ProcessPackage selector) => observers?.AddDefaultProcessEvent(selector);

        public void RemoveDefaultProcess(ProcessPackage selector) => observers?.RemoveDefaultProcessEvent(selector);

        /// <summary>Releases the observers, the cache, the fetcher, the byte queue and the connection, in that order.</summary>
        public virtual void DestroySelf()
        {
            (observers as IDestroy)?.DestroySelf();
            observers = null;
            (cache as IDestroy)?.DestroySelf();
            cache = null;
            (fetchPackage as IDestroy)?.DestroySelf();
            fetchPackage = null;
            (byteBuff as IDestroy)?.DestroySelf();
            byteBuff = null;
            (orvClient as IDestroy)?.DestroySelf();
            orvClient = null;
            // Nothing can connect any more, and an attempt cut short by the destruction has nobody to tell.
            lock (stateLock)
            {
                _isConnecting = false;
                connectState = false;
            }
        }

        /// <summary>Four dotted decimal parts of 0 to 255, leading zeros allowed.</summary>
        public static bool IsCorrectIP(string? ip) => ip is not null && IpPattern.IsMatch(ip);
    }
}
