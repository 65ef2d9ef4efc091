using Engine.Threading;

namespace Orv.Sockets
{
    public partial class OrvSocketTemplate
    {
        private volatile int attemptCloseCount;
        private int runningAttempts;

        /// <summary>Starts a connect attempt on a worker thread. Main thread, or the worker of a timed-out attempt.</summary>
        public void ConnectSever()
        {
            // Destroyed: like every other operation, a connect does nothing (and leaves nothing connecting).
            if (orvClient is null) return;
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
            int closesBefore = Volatile.Read(ref closeCount);
            attemptCloseCount = closesBefore;
            Interlocked.Increment(ref runningAttempts);
            Worker.Run(() =>
            {
                try { Attempt(host, port, closesBefore); }
                finally { Interlocked.Decrement(ref runningAttempts); }
            });
        }

        /// <summary>One attempt, on its worker thread.</summary>
        private void Attempt(string host, int port, int closesBefore)
        {
            var client = orvClient;
            // Destroyed or closed while the attempt waited for a worker: it ends here and the owner hears false once.
            if (client is null || Volatile.Read(ref closeCount) != closesBefore)
            {
                ConnectFinishedBroadcast(false);
                return;
            }
            if (IsCorrectIP(host)) client.ConnectWithIp(host, port);
            else client.Connect(host, port);
        }

        /// <summary>
        /// No attempt is running and the connection has no thread left: nothing can report a state any more until
        /// the next <see cref="ConnectSever"/>. Lets tests wait for quiet instead of for the clock.
        /// </summary>
        internal bool IsQuiet => Volatile.Read(ref runningAttempts) == 0 && (connection?.RunningThreads ?? 0) == 0;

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
            // An attempt that outlived a close (the close came before its socket existed) is not retried.
            if (Volatile.Read(ref closeCount) != attemptCloseCount)
            {
                ConnectFinishedBroadcast(false);
                return;
            }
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
