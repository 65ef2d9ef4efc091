namespace Orv.Tools
{
    /// <summary>The millisecond clock of heartbeats, packet time stamps and the scripts.</summary>
    public static class OrvUtil
    {
        public static readonly DateTime jan1st1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Whole milliseconds since 1970-01-01 00:00 UTC, the fraction cut off.</summary>
        public static long currentTimeMillis => ToMillis(DateTime.UtcNow);

        public static long ToMillis(DateTime utc) => (utc.Ticks - jan1st1970.Ticks) / TimeSpan.TicksPerMillisecond;
    }
}
