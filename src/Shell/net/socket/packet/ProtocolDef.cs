using Orv.Sockets;

namespace Orv.Common
{
    /// <summary>
    /// Protocol constants and the header values the scripts set (<c>SocketManager.SetSocketInfo</c>); read each
    /// time a packet is built. A <see cref="Scope"/> gives one flow its own values, as the socket settings do.
    /// </summary>
    public static class ProtocolDef
    {
        public const char Magic1 = 'V';
        public const char Magic2 = 'P';
        public const int HeadLen = 46;

        private static readonly FlowScoped<HeaderValues> values = new(new HeaderValues(), v => v with { });

        public static int Pid { get => values.Current.Pid; set => values.Current.Pid = value; }
        public static int Version { get => values.Current.Version; set => values.Current.Version = value; }
        public static int Zoneid { get => values.Current.Zoneid; set => values.Current.Zoneid = value; }
        public static string Uid { get => values.Current.Uid; set => values.Current.Uid = value ?? ""; }
        public static int Extend1 { get => values.Current.Extend1; set => values.Current.Extend1 = value; }
        public static int Extend2 { get => values.Current.Extend2; set => values.Current.Extend2 = value; }

        /// <summary>Header values of this flow only, starting as a copy of those in force; disposing restores the outer ones.</summary>
        public static IDisposable Scope() => values.Scope();

        private sealed record HeaderValues
        {
            public int Pid = 1;
            public int Version = 1;
            public int Zoneid;
            public string Uid = "test";
            public int Extend1;
            public int Extend2;
        }
    }
}
