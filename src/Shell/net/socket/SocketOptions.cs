namespace Orv.Sockets
{
    /// <summary>Settings of the socket subsystem. The defaults are the protocol's; tests shorten the waits.</summary>
    public static class SocketOptions
    {
        /// <summary>How long one connect attempt may take before it is abandoned and retried (ms).</summary>
        public static int ConnectTimeoutMs { get; set; } = 10000;

        /// <summary>Idle time after the last write before a heartbeat is queued (ms).</summary>
        public static int HeartbeatIntervalMs { get; set; } = 3000;

        /// <summary>Largest packet (header included) the fetcher accepts; a larger declared size is a framing error.</summary>
        public static long MaxPacketSize { get; set; } = 16 * 1024 * 1024;

        /// <summary>Restores every default.</summary>
        public static void Reset()
        {
            ConnectTimeoutMs = 10000;
            HeartbeatIntervalMs = 3000;
            MaxPacketSize = 16 * 1024 * 1024;
        }
    }
}
