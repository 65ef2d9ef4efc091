using System.Net;
using System.Net.Sockets;

namespace Orv.Sockets
{
    public partial class OrvSocketBase
    {
        private const int SendBufferSize = 12400;
        private const int ReceiveBufferSize = 16400;

        public void Connect(string hostNameorIP, int port)
        {
            if (WarnIfConnected()) return;
            try
            {
                var addresses = Dns.GetHostAddresses(hostNameorIP);
                if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
                string oldIp = addresses[0].ToString();
                OrvLogger.LogFormat("分析得到的ip: {0}", oldIp);
                ConnectTo(oldIp, port);
            }
            catch (Exception e)
            {
                OrvLogger.Log(e.Message);
                RaiseConnectState(false);
            }
        }

        public void ConnectWithIp(string ip, int port)
        {
            if (WarnIfConnected()) return;
            try
            {
                ConnectTo(ip, port);
            }
            catch (Exception e)
            {
                OrvLogger.Log(e.Message);
                RaiseConnectState(false);
            }
        }

        private bool WarnIfConnected()
        {
            if (!IsConnected) return false;
            OrvLogger.LogWarningFormat("正在连接或者已经连接成功Socket: {0}", socType);
            return true;
        }

        private void ConnectTo(string ip, int port)
        {
            string chosen = SetClientSocket(ip, port.ToString(), out var family);
            Connect(new IPEndPoint(IPAddress.Parse(chosen), port), family);
        }

        private static string SetClientSocket(string oldIp, string port, out AddressFamily family)
        {
            family = AddressFamily.InterNetwork;
            OrvIpv6.GetIPType(oldIp, port, out string newIP, out family);
            OrvLogger.LogFormat("网络类型: {0}", family);
            return string.IsNullOrEmpty(newIP) ? oldIp : newIP;
        }

        /// <summary>
        /// The connect step: a new socket and a blocking connect on this thread, cut short by the time-out. The
        /// socket stays blocking throughout, so that the connection's threads make plain system calls.
        /// </summary>
        private void Connect(IPEndPoint ipEndpoint, AddressFamily addressType)
        {
            var socket = new Socket(addressType, SocketType.Stream, ProtocolType.Tcp);
            // Sized before the connect: a receive buffer shrunk under a window already offered can stall the stream.
            TrySetBufferSizes(socket);
            lock (lockObject)
            {
                // Destroyed while the attempt was on its way here: no socket may outlive the connection.
                if (destroyed)
                {
                    socket.Dispose();
                    return;
                }
                if (clientSocket is not null) Closed();
                clientSocket = socket;
            }
            OrvLogger.LogFormat("开始连接服务器: {0}", socType);

            bool ended;
            Exception? failure;
            try
            {
                ended = ConnectWithinTimeOut(socket, ipEndpoint, out failure);
            }
            catch (Exception e)
            {
                OrvLogger.LogErrorFormat("{0} RBScoket Coneect", e);
                CloseIfCurrent(socket);
                throw;
            }

            if (ended)
            {
                ConnectCallback(socket, failure);
                return;
            }
            OrvLogger.LogWarning("Connect Time out");
            CloseIfCurrent(socket);
            ConnectTimeoutEvent?.Invoke();
        }

        /// <summary>
        /// Connects, or gives up when the connect time-out of the settings' clock passes first: true when the attempt
        /// ended by itself, connected or with <paramref name="failure"/>. Errors of a connect that cannot start are thrown.
        /// </summary>
        private bool ConnectWithinTimeOut(Socket socket, EndPoint endpoint, out Exception? failure)
        {
            const int underWay = 0, ended = 1, timedOut = 2;
            int state = underWay;
            using var timer = settings.Time.CreateTimer(_ =>
            {
                // Closing its socket is the one way to end a blocking connect early.
                if (Interlocked.CompareExchange(ref state, timedOut, underWay) == underWay) socket.Close();
            }, null, TimeSpan.FromMilliseconds(settings.ConnectTimeoutMs), Timeout.InfiniteTimeSpan);

            failure = null;
            try
            {
                socket.Connect(endpoint);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                failure = e; // refused, unreachable, or closed meanwhile
            }
            return Interlocked.CompareExchange(ref state, ended, underWay) != timedOut;
        }

        /// <summary>The end of the connect, on the connecting thread.</summary>
        private void ConnectCallback(Socket socket, Exception? failure)
        {
            sendQueue?.Clear();
            byteBuff?.Clear();
            if (failure is not null) OrvLogger.LogErrorFormat("{0} RBSocket ConnectCallback", failure);

            bool connected;
            lock (lockObject) connected = failure is null && IsCurrent(socket) && socket.Connected;
            if (!connected)
            {
                // Refused, unreachable or closed meanwhile: the owner must leave its connecting state.
                EndConnection(socket);
                return;
            }

            // Told before the threads start, so that a loss they find is always heard after it.
            RaiseConnectState(true);
            bool started;
            lock (lockObject)
            {
                started = IsCurrent(socket);
                if (started) StartListen(socket);
            }
            if (!started) EndConnection(socket);
        }

        private static void TrySetBufferSizes(Socket socket)
        {
            try
            {
                socket.SendBufferSize = SendBufferSize;
                socket.ReceiveBufferSize = ReceiveBufferSize;
            }
            catch (Exception e)
            {
                OrvLogger.Log(e.Message);
            }
        }

        private void StartListen(Socket socket)
        {
            sendFlag = true;
            sendThread = StartCounted("SendSocketThread", () => SendLoop(socket));
            receiveFlag = true;
            receiveThread = StartCounted("ReceiveSocketThread", () => ReceiveLoop(socket));
        }

        private Thread StartCounted(string name, Action loop)
        {
            Interlocked.Increment(ref runningThreads);
            return Engine.Threading.Worker.StartThread(name, () =>
            {
                try { loop(); }
                finally { Interlocked.Decrement(ref runningThreads); }
            });
        }
    }
}
