namespace Orv.Sockets
{
    /// <summary>
    /// One set of socket settings. A template takes the set in force when it is created (see
    /// <see cref="SocketOptions"/>), so later changes of another scope never reach its threads.
    /// </summary>
    public sealed class SocketSettings
    {
        public const int DefaultConnectTimeoutMs = 10000;
        public const int DefaultHeartbeatIntervalMs = 3000;
        public const long DefaultMaxPacketSize = 16 * 1024 * 1024;

        private int connectTimeoutMs = DefaultConnectTimeoutMs;
        private int heartbeatIntervalMs = DefaultHeartbeatIntervalMs;
        private long maxPacketSize = DefaultMaxPacketSize;
        private TimeProvider time = TimeProvider.System;

        /// <summary>How long one connect attempt may take before it is abandoned and retried (ms, at least 1).</summary>
        public int ConnectTimeoutMs
        {
            get => connectTimeoutMs;
            set => connectTimeoutMs = AtLeast(value, 1, nameof(ConnectTimeoutMs));
        }

        /// <summary>Idle time after the last write before a heartbeat is queued (ms, 0 or more).</summary>
        public int HeartbeatIntervalMs
        {
            get => heartbeatIntervalMs;
            set => heartbeatIntervalMs = AtLeast(value, 0, nameof(HeartbeatIntervalMs));
        }

        /// <summary>Largest packet (header included) the fetcher accepts; a larger declared size is a framing error.</summary>
        public long MaxPacketSize
        {
            get => maxPacketSize;
            set => maxPacketSize = value >= Common.ProtocolDef.HeadLen
                ? value
                : throw new ArgumentOutOfRangeException(nameof(MaxPacketSize), value,
                    $"SOCKET: {nameof(MaxPacketSize)} must be at least the {Common.ProtocolDef.HeadLen}-byte header; found {value}");
        }

        /// <summary>The clock of the connect time-out, the send cycle, the reply wait and the heartbeat.</summary>
        public TimeProvider Time
        {
            get => time;
            set => time = value ?? throw new ArgumentNullException(nameof(Time), "SOCKET: a clock is required");
        }

        public SocketSettings Copy() => (SocketSettings)MemberwiseClone();

        private static int AtLeast(int value, int least, string name) => value >= least
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"SOCKET: {name} must be at least {least} ms; found {value}");
    }
}
