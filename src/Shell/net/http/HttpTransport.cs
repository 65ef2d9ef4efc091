using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Orv.HTTP
{
    /// <summary>The one platform HTTP client behind every <see cref="HttpRequest"/>: direct connections, pooled.</summary>
    internal static class HttpTransport
    {
        private static readonly Lazy<HttpClient> client = new(Create);

        public static HttpClient Client => client.Value;

        private static HttpClient Create()
        {
            var handler = new SocketsHttpHandler
            {
                UseProxy = false,
                AllowAutoRedirect = true,
                UseCookies = false,
            };
            handler.SslOptions.RemoteCertificateValidationCallback = Validate;
            // Each request carries its own time-outs.
            return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        }

        // Standard validation; the one explicitly trusted certificate may stand in for a missing chain of trust.
        private static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
        {
            if (errors == SslPolicyErrors.None) return true;
            var trusted = HttpSettings.TrustedCertificate;
            return trusted is not null && certificate is not null
                && errors == SslPolicyErrors.RemoteCertificateChainErrors
                && certificate.GetRawCertData().AsSpan().SequenceEqual(trusted.RawDataMemory.Span);
        }
    }
}
