using System.Net.Sockets;
using Orv.Common;
using Orv.Tools;

namespace Orv.Sockets
{
    /// <summary>
    /// One TCP client connection to a game server. A connect attempt blocks its caller (a worker thread) for up to
    /// the connect time-out; once connected, "SendSocketThread" writes queued packets stop-and-wait and keeps the
    /// connection alive with the heartbeat, and "ReceiveSocketThread" appends received chunks to the byte queue.
    /// Callbacks run on whichever thread detects the event, never on the main thread.
    /// </summary>
    public partial class OrvSocketBase : ISocketBase, IDestroy
    {
        /// <summary>Serialises closing across every connection of the process.</summary>
        private static readonly object lockObject = new();

        private CallbackVArg<bool>? ConnectStateEvent;
        private CallbackVoid? ConnectTimeoutEvent;
        private CallbackVoid? fetchPackage;
        private volatile Socket? clientSocket;
        private SocConType socType;
        private IByteBuff? byteBuff;
        private volatile bool isSending;
        private Thread? sendThread;
        private volatile bool sendFlag = true;
        private Thread? receiveThread;
        private volatile bool receiveFlag = true;
        private long lastSendTime;
        private readonly byte[] bytes = new byte[20480];
        private OrvSafeQueue<Message>? sendQueue = new();
        private volatile Message? heartMsg;
        private volatile bool destroyed;
        private readonly SocketSettings settings;
        private int runningThreads;
        // Wakes the send thread when a packet is queued, a reply arrives, the heartbeat changes or the connection stops.
        private readonly Waker sendWaker;

        public OrvSocketBase() : this(SocketOptions.Current) { }

        public OrvSocketBase(SocketSettings settings)
        {
            this.settings = settings;
            sendWaker = new Waker(settings.Time);
        }

        /// <summary>A socket exists, its connect succeeded, and no send or receive on it has failed since.</summary>
        public bool IsConnected => clientSocket?.Connected == true;

        public void SetSocketName(SocConType socType) => this.socType = socType;

        public void RegisterConnectTimeoutEvent(CallbackVoid timeOutHandler) => ConnectTimeoutEvent = timeOutHandler;

        public void RegisterConnectEvent(CallbackVArg<bool> state) => ConnectStateEvent = state;

        public void RegisterByteBuff(IByteBuff buff) => byteBuff = buff;

        public void RegisterReceiveUpdate(CallbackVoid fetch) => fetchPackage = fetch;

        /// <summary>Queues a packet for the send thread. Main thread.</summary>
        public void SendData(Message? temMsg)
        {
            if (temMsg is null) return;
            sendQueue?.Enqueue(temMsg);
            sendWaker.Wake();
        }

        /// <summary>Builds the heartbeat once; the same packet (same sid and time stamp) is sent each time.</summary>
        public void RegisterHeart(int heartBeatId)
        {
            heartMsg = new Message(heartBeatId, null);
            sendWaker.Wake();
        }

        public void RemoveHeart() => heartMsg = null;

        public void DestroySelf()
        {
            lock (lockObject)
            {
                if (destroyed) return;
                destroyed = true;
            }
            OrvLogger.Log("销毁连接, DestroySelf");
            Closed();
            heartMsg = null;
            sendQueue?.DestroySelf();
            sendQueue = null;
            (byteBuff as IDestroy)?.DestroySelf();
            byteBuff = null;
            ConnectStateEvent = null;
        }

        /// <summary>Send and receive threads still running; once none is, the connection reports nothing more.</summary>
        internal int RunningThreads => Volatile.Read(ref runningThreads);

        private void RaiseConnectState(bool state) => ConnectStateEvent?.Invoke(state);

        // Threads and completions act only for the socket they were started for: a newer connection is not theirs.
        private bool IsCurrent(Socket socket) => ReferenceEquals(clientSocket, socket);
    }
}
