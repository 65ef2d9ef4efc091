namespace Orv.Common
{
    /// <summary>Protocol constants and the header values the scripts set; read each time a packet is built.</summary>
    public static class ProtocolDef
    {
        public const char Magic1 = 'V';
        public const char Magic2 = 'P';
        public const int HeadLen = 46;

        public static int Pid = 1;
        public static int Version = 1;
        public static int Zoneid;
        public static string Uid = "test";
        public static int Extend1;
        public static int Extend2;
    }
}
