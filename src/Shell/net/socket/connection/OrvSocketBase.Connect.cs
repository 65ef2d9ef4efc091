using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Orv.Sockets
{
    public partial class OrvSocketBase
    {
        private const int SendBufferSize = 12400;
        private const int ReceiveBufferSize = 16400;
        // How often a pending connect looks at the clock; the connect itself is seen at once.
        private const int ConnectPollMicros = 5000;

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
        /// The connect step: a new socket, a non-blocking connect, and a bounded wait for it on this thread. Once
        /// connected the socket is switched to blocking, so that the connection's threads make plain system calls.
        /// </summary>
        private void Connect(IPEndPoint ipEndpoint, AddressFamily addressType)
        {
            var socket = new Socket(addressType, SocketType.Stream, ProtocolType.Tcp);
            // Sized before the connect: a receive buffer shrunk under a window already offered can stall the stream.
            TrySetBufferSizes(socket);
            lock (lockObject)
            {
                if (clientSocket is not null) Closed();
                clientSocket = socket;
            }
            OrvLogger.LogFormat("开始连接服务器: {0}", socType);

            SocketException? refused;
            try
            {
                refused = StartConnect(socket, ipEndpoint);
            }
            catch (Exception e)
            {
                OrvLogger.LogErrorFormat("{0} RBScoket Coneect", e);
                CloseIfCurrent(socket);
                throw;
            }

            if (refused is not null || AwaitConnect(socket))
            {
                ConnectCallback(socket, refused);
                return;
            }
            OrvLogger.LogWarning("Connect Time out");
            CloseIfCurrent(socket);
            ConnectTimeoutEvent?.Invoke();
        }

        /// <summary>Starts the connect; a failure the system reports at once is the attempt's result, not a failure to start.</summary>
        private static SocketException? StartConnect(Socket socket, EndPoint endpoint)
        {
            socket.Blocking = false;
            try
            {
                socket.Connect(endpoint);
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
                return null;
            }
            catch (SocketException e)
            {
                return e;
            }
        }

        /// <summary>True when the attempt ended, connected or not, within the connect time-out of the settings' clock.</summary>
        private bool AwaitConnect(Socket socket)
        {
            var expired = new StrongBox<bool>();
            using var timer = settings.Time.CreateTimer(_ => Volatile.Write(ref expired.Value, true), null,
                TimeSpan.FromMilliseconds(settings.ConnectTimeoutMs), Timeout.InfiniteTimeSpan);
            while (!Volatile.Read(ref expired.Value))
            {
                try
                {
                    if (socket.Poll(ConnectPollMicros, SelectMode.SelectWrite) || socket.Poll(0, SelectMode.SelectError)) return true;
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                    return true; // closed meanwhile
                }
            }
            return false;
        }

        /// <summary>The end of the connect, on the connecting thread.</summary>
        private void ConnectCallback(Socket socket, SocketException? refused)
        {
            sendQueue?.Clear();
            byteBuff?.Clear();
            var error = refused ?? PendingError(socket);
            if (error is not null) OrvLogger.LogErrorFormat("{0} RBSocket ConnectCallback", error);

            bool connected;
            lock (lockObject) connected = error is null && IsCurrent(socket) && socket.Connected && TryBlock(socket);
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

        private static SocketException? PendingError(Socket socket)
        {
            try
            {
                int code = (int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
                return code == 0 ? null : new SocketException(code);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                return null; // closed meanwhile: the connected check says so
            }
        }

        private static bool TryBlock(Socket socket)
        {
            try
            {
                socket.Blocking = true;
                return true;
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                return false;
            }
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
