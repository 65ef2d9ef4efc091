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

        /// <summary>The connect step: a new socket, an asynchronous connect, and a bounded wait for its completion.</summary>
        private void Connect(IPEndPoint ipEndpoint, AddressFamily addressType)
        {
            var socket = new Socket(addressType, SocketType.Stream, ProtocolType.Tcp);
            lock (lockObject)
            {
                if (clientSocket is not null) Closed();
                clientSocket = socket;
            }
            OrvLogger.LogFormat("开始连接服务器: {0}", socType);

            var attempt = new ConnectAttempt(socket);
            Task connecting;
            try
            {
                connecting = socket.ConnectAsync(ipEndpoint);
            }
            catch (Exception e)
            {
                OrvLogger.LogErrorFormat("{0} RBScoket Coneect", e);
                CloseIfCurrent(socket);
                throw;
            }
            var completion = connecting.ContinueWith(t => ConnectCallback(attempt, t), TaskScheduler.Default);

            if (completion.Wait(SocketOptions.ConnectTimeoutMs) || !attempt.TryTimeOut()) return;
            OrvLogger.LogWarning("Connect Time out");
            CloseIfCurrent(socket);
            ConnectTimeoutEvent?.Invoke();
        }

        /// <summary>Completion of the connect, on the platform's completion thread.</summary>
        private void ConnectCallback(ConnectAttempt attempt, Task connecting)
        {
            // An attempt already given up by the time-out has been reported; its late end reaches nobody.
            if (!attempt.TryComplete())
            {
                _ = connecting.Exception;
                return;
            }
            sendQueue?.Clear();
            byteBuff?.Clear();
            try
            {
                connecting.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                OrvLogger.LogErrorFormat("{0} RBSocket ConnectCallback", e);
            }

            var socket = attempt.Socket;
            bool connected;
            lock (lockObject) connected = socket.Connected && IsCurrent(socket);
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
            if (started) TrySetBufferSizes(socket);
            else EndConnection(socket);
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
            sendThread = Engine.Threading.Worker.StartThread("SendSocketThread", () => SendLoop(socket));
            receiveFlag = true;
            receiveThread = Engine.Threading.Worker.StartThread("ReceiveSocketThread", () => ReceiveLoop(socket));
        }

        /// <summary>Decides, once, whether a connect attempt ended by completing or by timing out.</summary>
        private sealed class ConnectAttempt(Socket socket)
        {
            private int state;

            public Socket Socket => socket;

            public bool TryComplete() => Interlocked.CompareExchange(ref state, 1, 0) == 0;

            public bool TryTimeOut() => Interlocked.CompareExchange(ref state, 2, 0) == 0;
        }
    }
}
