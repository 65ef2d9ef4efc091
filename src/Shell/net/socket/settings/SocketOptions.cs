namespace Orv.Sockets
{
    /// <summary>
    /// The socket settings in force. Outside a <see cref="Scope"/> they are the process's; inside one (and in the
    /// threads and tasks started from it) they are the scope's own copy, so a test can change them without
    /// touching anyone else. Values are checked when they are set.
    /// </summary>
    public static class SocketOptions
    {
        private static readonly FlowScoped<SocketSettings> settings = new(new SocketSettings(), s => s.Copy());

        public static SocketSettings Current => settings.Current;

        /// <inheritdoc cref="SocketSettings.ConnectTimeoutMs"/>
        public static int ConnectTimeoutMs { get => Current.ConnectTimeoutMs; set => Current.ConnectTimeoutMs = value; }

        /// <inheritdoc cref="SocketSettings.HeartbeatIntervalMs"/>
        public static int HeartbeatIntervalMs { get => Current.HeartbeatIntervalMs; set => Current.HeartbeatIntervalMs = value; }

        /// <inheritdoc cref="SocketSettings.MaxPacketSize"/>
        public static long MaxPacketSize { get => Current.MaxPacketSize; set => Current.MaxPacketSize = value; }

        /// <inheritdoc cref="SocketSettings.Time"/>
        public static TimeProvider Time { get => Current.Time; set => Current.Time = value; }

        /// <summary>Settings of this flow only, starting as a copy of those in force; disposing restores the outer ones.</summary>
        public static IDisposable Scope() => settings.Scope();

        /// <summary>Restores every default of the settings in force.</summary>
        public static void Reset()
        {
            var current = Current;
            current.ConnectTimeoutMs = SocketSettings.DefaultConnectTimeoutMs;
            current.HeartbeatIntervalMs = SocketSettings.DefaultHeartbeatIntervalMs;
            current.MaxPacketSize = SocketSettings.DefaultMaxPacketSize;
            current.Time = TimeProvider.System;
        }
    }
}
