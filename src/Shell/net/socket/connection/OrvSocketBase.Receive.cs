using System.Net.Sockets;

namespace Orv.Sockets
{
    public partial class OrvSocketBase
    {
        /// <summary>Appends every received chunk to the byte queue, then tells the owner; ends with the connection.</summary>
        private void ReceiveLoop(Socket socket)
        {
            OrvLogger.Log("接收线程开始, RBSocket, ReceiveSocket");
            while (true)
            {
                // Closed before or between receives (the thread may not have reached its first receive yet):
                // the owner still hears of the end, unless a newer connection has taken over.
                if (!receiveFlag || !IsCurrent(socket) || !socket.Connected)
                {
                    EndConnection(socket);
                    return;
                }
                try
                {
                    int n = socket.Receive(bytes, 0, bytes.Length, SocketFlags.None);
                    if (isSending)
                    {
                        isSending = false;
                        sendWaker.Wake();
                    }
                    // Bytes of a connection that was closed and replaced meanwhile belong to nobody.
                    if (!IsCurrent(socket) && clientSocket is not null) return;
                    if (n <= 0)
                    {
                        EndConnection(socket);
                        return;
                    }
                    // Appended straight from the receive buffer: the byte queue is the chunk's only copy.
                    byteBuff?.Enqueue(bytes, n);
                    fetchPackage?.Invoke();
                }
                catch (ArgumentNullException e)
                {
                    OrvLogger.LogFormat("buffer==null,{0},\n\n {1}", e.Message, e.StackTrace);
                    EndConnection(socket);
                    return;
                }
                catch (ArgumentOutOfRangeException e)
                {
                    OrvLogger.LogFormat("{0},\n\n,{1}", e.Message, e.StackTrace);
                    EndConnection(socket);
                    return;
                }
                catch (SocketException e)
                {
                    OrvLogger.LogFormat("ErrorCode:{0};\n {1},\n{2}", e.ErrorCode, e.Message, e.StackTrace);
                    EndConnection(socket);
                    return;
                }
                catch (ObjectDisposedException e)
                {
                    OrvLogger.LogFormat("socket is closeed;\n {0};\n{1}", e.Message, e.StackTrace);
                    EndConnection(socket);
                    return;
                }
                catch (ThreadInterruptedException e)
                {
                    OrvLogger.LogFormat("接受线程中断异常.\n{0},\n{1}", e.Message, e.StackTrace);
                    if (IsCurrent(socket)) receiveFlag = false;
                    return;
                }
                catch (Exception e)
                {
                    OrvLogger.LogFormat("{0},\n{1}", e.Message, e.StackTrace);
                }
            }
        }
    }
}
