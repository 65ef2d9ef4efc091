using System.Collections.Concurrent;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Orv.HTTP
{
    /// <summary>
    /// The platform HTTP clients behind every <see cref="HttpRequest"/>: direct connections, pooled. Requests that
    /// trust another certificate get a client of their own, so that no connection checked under one trust
    /// serves a request under another.
    /// </summary>
    internal static class HttpTransport
    {
        private static readonly ConcurrentDictionary<string, HttpMessageInvoker> clients = new(StringComparer.Ordinal);

        // Every request asks: the common case finds its client without a closure.
        public static HttpMessageInvoker ClientFor(X509Certificate2? trusted) =>
            clients.GetOrAdd(trusted?.Thumbprint ?? "", static (_, certificate) => Create(certificate), trusted);

        private static HttpMessageInvoker Create(X509Certificate2? trusted)
        {
            var handler = new SocketsHttpHandler
            {
                UseProxy = false,
                AllowAutoRedirect = true,
                UseCookies = false,
            };
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) => Validate(trusted, certificate, errors);
            // The handler itself, without the client's layer: each request carries its own time-outs, answers
            // come back once their headers are in, and no token is linked to a client-wide one per request.
            return new HttpMessageInvoker(handler);
        }

        // Standard validation; the one explicitly trusted certificate may stand in for a missing chain of trust.
        private static bool Validate(X509Certificate2? trusted, X509Certificate? certificate, SslPolicyErrors errors)
        {
            if (errors == SslPolicyErrors.None) return true;
            return trusted is not null && certificate is not null
                && errors == SslPolicyErrors.RemoteCertificateChainErrors
                && certificate.GetRawCertData().AsSpan().SequenceEqual(trusted.RawDataMemory.Span);
        }
    }
}
