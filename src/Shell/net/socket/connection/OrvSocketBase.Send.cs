using System.Net.Sockets;
using Orv.Tools;

namespace Orv.Sockets
{
    public partial class OrvSocketBase
    {
        private const int CycleMs = 20;
        private const int ReplyWaits = 15;

        /// <summary>
        /// Stop-and-wait: at most one packet per cycle of about 20 ms, and after a packet up to 15 × 20 ms for the
        /// first bytes of the server's answer before the next one.
        /// </summary>
        private void SendLoop(Socket socket)
        {
            OrvLogger.Log("发送线程开始, RBSocket, SendSocket");
            while (sendFlag && IsCurrent(socket))
            {
                for (int waits = 0; isSending && waits < ReplyWaits; waits++)
                {
                    Thread.Sleep(CycleMs);
                    if (!sendFlag) return;
                }
                isSending = false;

                if (!IsCurrent(socket)) return;
                if (!socket.Connected)
                {
                    EndConnection(socket);
                    return;
                }
                WriteNext(socket);

                Thread.Sleep(CycleMs);
                QueueHeartbeatIfIdle();
            }
        }

        private void WriteNext(Socket socket)
        {
            var queue = sendQueue;
            if (queue is null || queue.Count == 0) return;
            try
            {
                byte[] data = queue.Dequeue().GetBytes();
                for (int sent = 0; sent < data.Length;) sent += socket.Send(data, sent, data.Length - sent, SocketFlags.None);
                isSending = true;
                Interlocked.Exchange(ref lastSendTime, OrvUtil.currentTimeMillis);
            }
            catch (Exception e)
            {
                OrvLogger.LogFormat("发送失败: {0}", e.Message);
            }
        }

        private void QueueHeartbeatIfIdle()
        {
            var heart = heartMsg;
            if (heart is null) return;
            if (!sendFlag || OrvUtil.currentTimeMillis - Interlocked.Read(ref lastSendTime) <= SocketOptions.HeartbeatIntervalMs) return;
            try { sendQueue?.Enqueue(heart); }
            catch (ObjectDisposedException) { } // the connection is being torn down; no heartbeat is due any more
        }
    }
}
