/*
 * Holds the POST text as UTF-8 bytes and writes them to the connection in a single write with its
 * own time limit. The text goes out as given, so the caller must have form-encoded it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Orv.HTTP
{
    /// <summary>A form-encoded POST body whose write is bounded by the read/write time-out.</summary>
    internal sealed class PostBody : HttpContent
    {
        private readonly byte[] bytes;

        private readonly int writeTimeout;

        public PostBody(string? text, int writeTimeout)
        {
            this.writeTimeout = writeTimeout;
            // Encoded once here, so the length announced and the bytes written agree; null counts
            // as empty.
            bytes = string.IsNullOrEmpty(text) ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(text);
            Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            if (bytes.Length == 0) return;
            // Linked, so the write ends on the caller's cancellation or on the time-out, whichever
            // comes first.
            using var write = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            write.CancelAfter(writeTimeout);
            await stream.WriteAsync(bytes, write.Token).ConfigureAwait(false);
        }

        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }
    }
}
