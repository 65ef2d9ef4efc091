using System.Security.Cryptography.X509Certificates;

namespace Orv.HTTP
{
    /// <summary>
    /// Settings of the threaded HTTP client, with their defaults. A request takes the settings in force where it
    /// is sent and keeps them to its end. <see cref="Use"/> gives one flow (a test and the frames it runs) settings
    /// of its own without touching the process-wide ones that everything else sees.
    /// </summary>
    public static class HttpSettings
    {
        /// <summary>Block size of body reads.</summary>
        public const int BufferSize = 4096;

        private static HttpOptions processWide = new();
        private static readonly AsyncLocal<HttpOptions?> scoped = new();

        /// <summary>The settings a request sent now takes.</summary>
        public static HttpOptions Current => scoped.Value ?? Volatile.Read(ref processWide);

        /// <summary>Milliseconds each read or write on the connection may take once the request is under way; above 0.</summary>
        public static int ReadWriteTimeout
        {
            get => Current.ReadWriteTimeout;
            set => Replace(Current with { ReadWriteTimeout = value });
        }

        /// <summary>
        /// One extra certificate accepted although no trusted authority issued it (a development server's
        /// self-signed certificate). The host name must still match. None by default: standard validation only.
        /// </summary>
        public static X509Certificate2? TrustedCertificate
        {
            get => Current.TrustedCertificate;
            set => Replace(Current with { TrustedCertificate = value });
        }

        /// <summary>
        /// Puts <paramref name="options"/> in force for this flow, and the flows it starts, until the result is
        /// disposed; setting a value meanwhile changes only these. Other flows keep theirs.
        /// </summary>
        public static IDisposable Use(HttpOptions options)
        {
            ArgumentNullException.ThrowIfNull(options);
            var previous = scoped.Value;
            scoped.Value = options;
            return new Restore(previous);
        }

        private static void Replace(HttpOptions options)
        {
            if (scoped.Value is not null) scoped.Value = options;
            else Volatile.Write(ref processWide, options);
        }

        private sealed class Restore(HttpOptions? previous) : IDisposable
        {
            public void Dispose() => scoped.Value = previous;
        }
    }

    /// <summary>One set of HTTP client settings; invalid values are refused when they are set.</summary>
    public sealed record HttpOptions
    {
        public const int DefaultReadWriteTimeout = 60000;

        private readonly int readWriteTimeout = DefaultReadWriteTimeout;

        /// <summary>Milliseconds each read or write may take once the request is under way; above 0.</summary>
        public int ReadWriteTimeout
        {
            get => readWriteTimeout;
            init => readWriteTimeout = value > 0
                ? value
                : throw new ArgumentOutOfRangeException(nameof(ReadWriteTimeout), value, $"The HTTP read/write time-out expects milliseconds above 0, got {value}");
        }

        /// <summary>The one self-signed certificate also accepted, or none.</summary>
        public X509Certificate2? TrustedCertificate { get; init; }
    }
}
