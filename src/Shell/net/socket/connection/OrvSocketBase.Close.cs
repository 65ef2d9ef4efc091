using System.Net.Sockets;

namespace Orv.Sockets
{
    public partial class OrvSocketBase
    {
        /// <summary>
        /// Stops both threads and closes the socket. Called from the connection's own threads too, so it never
        /// waits for a thread: each ends at its next check, and closing the socket ends a blocked receive.
        /// </summary>
        public void Closed()
        {
            lock (lockObject)
            {
                if (sendThread is not null)
                {
                    sendFlag = false;
                    sendThread = null;
                    sendWaker.Wake();
                }
                if (receiveThread is not null)
                {
                    // No interrupt: a blocked receive ignores it, and a pending one would fire at the thread's next
                    // contended lock (the logger's) instead. Closing the socket is what ends the receive.
                    receiveFlag = false;
                    receiveThread = null;
                }

                var socket = clientSocket;
                if (socket is null) return;
                OrvLogger.Log("关闭套接字");
                try
                {
                    if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
                }
                catch (Exception e)
                {
                    OrvLogger.LogFormat("关闭套接字捕获到异常: {0}", e.Message);
                }
                // Closed even when the shutdown failed, so that no descriptor is left behind.
                socket.Close();
                clientSocket = null;
            }
        }

        /// <summary>Closes <paramref name="socket"/> unless a newer connection has replaced it; true when it was not replaced.</summary>
        private bool CloseIfCurrent(Socket socket)
        {
            lock (lockObject)
            {
                if (clientSocket is not null && !IsCurrent(socket)) return false;
                Closed();
                return true;
            }
        }

        /// <summary>
        /// The connection ended: close it and tell the owner, unless a newer connection replaced it. The owner is
        /// told under the lock, so a late report of an old connection can never follow the news of a new one.
        /// </summary>
        private void EndConnection(Socket socket)
        {
            lock (lockObject)
            {
                if (CloseIfCurrent(socket)) RaiseConnectState(false);
            }
        }
    }
}
