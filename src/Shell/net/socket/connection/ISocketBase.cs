using Orv.Common;
using Orv.Tools;

namespace Orv.Sockets
{
    /// <summary>One TCP client connection: connect, queue packets for sending, heartbeat, close.</summary>
    public interface ISocketBase
    {
        bool IsConnected { get; }
        void SetSocketName(SocConType socType);
        void RegisterConnectTimeoutEvent(CallbackVoid timeOutHandler);
        void RegisterConnectEvent(CallbackVArg<bool> state);
        void RegisterByteBuff(IByteBuff buff);
        void RegisterReceiveUpdate(CallbackVoid fetch);
        /// <summary>Resolves the host by DNS and connects; blocks for up to the connect time-out.</summary>
        void Connect(string hostNameorIP, int port);
        /// <summary>Connects to a dotted IPv4 address without DNS; blocks for up to the connect time-out.</summary>
        void ConnectWithIp(string ip, int port);
        void SendData(Message? temMsg);
        void RegisterHeart(int heartBeatId);
        void RemoveHeart();
        void Closed();
    }
}
