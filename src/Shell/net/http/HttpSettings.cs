using System.Security.Cryptography.X509Certificates;

namespace Orv.HTTP
{
    /// <summary>Settings of the threaded HTTP client, with their defaults. Set before requests are sent.</summary>
    public static class HttpSettings
    {
        /// <summary>Milliseconds each read or write on the connection may take once the request is under way.</summary>
        public static int ReadWriteTimeout { get; set; } = 60000;

        /// <summary>Block size of body reads.</summary>
        public const int BufferSize = 4096;

        /// <summary>
        /// One extra certificate accepted although no trusted authority issued it (a development server's
        /// self-signed certificate). The host name must still match. None by default: standard validation only.
        /// </summary>
        public static X509Certificate2? TrustedCertificate { get; set; }
    }
}
