using System.Net.Sockets;

namespace Orv.Sockets
{
    public partial class OrvSocketBase
    {
        private static readonly TimeSpan Cycle = TimeSpan.FromMilliseconds(20);
        // 15 waits of one cycle each.
        private static readonly TimeSpan ReplyWait = TimeSpan.FromMilliseconds(15 * 20);

        /// <summary>
        /// Stop-and-wait: at most one packet per cycle of 20 ms, and after a packet up to 300 ms for the first bytes
        /// of the server's answer before the next one. The thread sleeps on the settings' clock and is woken by what
        /// it waits for (a reply, a queued packet, a heartbeat, the close), so an idle connection sends at once.
        /// </summary>
        private void SendLoop(Socket socket)
        {
            OrvLogger.Log("发送线程开始, RBSocket, SendSocket");
            while (sendFlag && IsCurrent(socket))
            {
                long cycleStart = settings.Time.GetTimestamp();
                if (isSending) sendWaker.WaitUntil(() => !isSending || !sendFlag, ReplyWait);
                if (!sendFlag) return;
                isSending = false;

                if (!IsCurrent(socket)) return;
                if (!socket.Connected)
                {
                    EndConnection(socket);
                    return;
                }

                if (WriteNext(socket)) sendWaker.WaitUntil(() => !sendFlag, Cycle);
                else sendWaker.WaitUntil(() => !sendFlag || PacketWaiting, IdleWait(cycleStart));
                QueueHeartbeatIfIdle();
            }
        }

        private bool PacketWaiting => sendQueue?.Count > 0;

        /// <summary>Until the heartbeat is due, but a whole cycle at least; for ever without a heartbeat.</summary>
        private TimeSpan IdleWait(long cycleStart)
        {
            if (heartMsg is null) return Timeout.InfiniteTimeSpan;
            long dueMs = Interlocked.Read(ref lastSendTime) + settings.HeartbeatIntervalMs + 1;
            var untilDue = TimeSpan.FromMilliseconds(Math.Max(0, dueMs - NowMillis));
            var cycleLeft = Cycle - settings.Time.GetElapsedTime(cycleStart);
            return untilDue > cycleLeft ? untilDue : cycleLeft > TimeSpan.Zero ? cycleLeft : TimeSpan.Zero;
        }

        /// <summary>Writes the oldest queued packet; true when one was written.</summary>
        private bool WriteNext(Socket socket)
        {
            var queue = sendQueue;
            if (queue is null || queue.Count == 0) return false;
            try
            {
                byte[] data = queue.Dequeue().GetBytes();
                // Set before the write: a reply that comes back before the write call returns still counts.
                isSending = true;
                for (int sent = 0; sent < data.Length;) sent += socket.Send(data, sent, data.Length - sent, SocketFlags.None);
                Interlocked.Exchange(ref lastSendTime, NowMillis);
                return true;
            }
            catch (Exception e)
            {
                isSending = false;
                OrvLogger.LogFormat("发送失败: {0}", e.Message);
                return false;
            }
        }

        private void QueueHeartbeatIfIdle()
        {
            var heart = heartMsg;
            if (heart is null) return;
            if (!sendFlag || NowMillis - Interlocked.Read(ref lastSendTime) <= settings.HeartbeatIntervalMs) return;
            try { sendQueue?.Enqueue(heart); }
            catch (ObjectDisposedException) { } // the connection is being torn down; no heartbeat is due any more
        }

        // The wall clock in milliseconds since 1970, read from the settings' clock so that tests can step it.
        private long NowMillis => Orv.Tools.OrvUtil.ToMillis(settings.Time.GetUtcNow().UtcDateTime);
    }
}
