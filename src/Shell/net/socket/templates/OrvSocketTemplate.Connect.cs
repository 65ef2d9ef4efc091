using Engine.Threading;

namespace Orv.Sockets
{
    public partial class OrvSocketTemplate
    {
        /// <summary>Starts a connect attempt on a worker thread. Main thread, or the worker of a timed-out attempt.</summary>
        public void ConnectSever()
        {
            if (!ready)
            {
                OrvLogger.LogWarning("not ready to connect sever please set sever address and port first!");
                return;
            }
            if (isConnected)
            {
                OrvLogger.LogWarningFormat("{0} connect  is already created !", socType);
                return;
            }
            lock (stateLock)
            {
                if (_isConnecting)
                {
                    OrvLogger.LogWarningFormat("{0} 正在连接中...", socType);
                    return;
                }
                _isConnecting = true;
            }
            string host = hostOrIp;
            int port = serverPort;
            // A thread of its own: the attempt blocks for up to the time-out and must not wait behind pool work.
            Worker.StartThread("SocketConnect", () =>
            {
                var client = orvClient;
                if (client is null) return;
                if (IsCorrectIP(host)) client.ConnectWithIp(host, port);
                else client.Connect(host, port);
            });
        }

        /// <summary>A reported connect result; repeated reports of the same state after an attempt reach nobody.</summary>
        private void ConnectFinishedBroadcast(bool state)
        {
            lock (stateLock)
            {
                if (!_isConnecting && connectState == state) return;
                _isConnecting = false;
                ConnectCount = 0;
                connectState = state;
            }
            ConnectedSeverState(state);
        }

        /// <summary>An attempt timed out: log it and try again. Attempts are not counted, so retries go on until Close.</summary>
        private void ConnectTimeoutBroadcast()
        {
            lock (stateLock)
            {
                connectState = false;
                _isConnecting = false;
            }
            OrvLogger.LogFormat("name:{0},address:{1},port:{2}连接超时", socType, hostOrIp, serverPort);
            if (ConnectCount <= 2) ConnectSever();
        }

        /// <summary>The stream cannot be framed: close, and tell the owner when it was connecting or connected.</summary>
        private void EndWithFramingError()
        {
            Close();
            lock (stateLock)
            {
                if (!_isConnecting && !connectState) return;
                _isConnecting = false;
                connectState = false;
                ConnectCount = 0;
            }
            ConnectedSeverState(false);
        }
    }
}
