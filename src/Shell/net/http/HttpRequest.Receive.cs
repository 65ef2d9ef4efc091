using System.Buffers;

namespace Orv.HTTP
{
    // The worker's side of a request: the response, its body and the hand-over of the result.
    public sealed partial class HttpRequest
    {
        // On the HTTP client's threads.
        private async Task ReceiveAsync(HttpRequestMessage message)
        {
            SendHandoff.TransferStarted();
            try
            {
                HttpResponseMessage response;
                try
                {
                    response = await HttpTransport.ClientFor(settings.TrustedCertificate).SendAsync(message, abort.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (reqState == RequestState.Waiting)
                {
                    // The response time-out ran out: the watcher ends the request with -100 in its next check.
                    return;
                }
                mWebResponse = response;
                if (reqState == RequestState.Done)
                {
                    Interlocked.Exchange(ref mWebResponse, null)?.Dispose();
                    return;
                }

                int code = (int)response.StatusCode;
                if (code >= 400) OnResponseCallback(-1, null, $"The remote server returned an error: ({code}) {Describe(response)}.");
                else if (code != 200) OnResponseCallback(code, null, Describe(response));
                else
                {
                    if (Interlocked.CompareExchange(ref reqState, RequestState.Reading, RequestState.Waiting) != RequestState.Waiting) return;
                    var body = await ReadBodyAsync(response).ConfigureAwait(false);
                    // Everything has arrived: nothing is left to abort.
                    End(200, body, null, abortTransfer: false);
                }
                // The caller's answer to this result is often the next request.
                SendHandoff.Stay();
            }
            catch (OperationCanceledException) when (reqState == RequestState.Reading)
            {
                OnResponseCallback(-1, null, $"The operation has timed out: no data for {settings.ReadWriteTimeout} ms");
            }
            catch (Exception e)
            {
                OnResponseCallback(-1, null, e.Message);
            }
            finally { SendHandoff.TransferEnded(); }
        }

        private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response)
        {
            // Headers only so far: the stream comes without waiting for the body.
            using var stream = await response.Content.ReadAsStreamAsync(abort.Token).ConfigureAwait(false);
            long announced = response.Content.Headers.ContentLength ?? 0;
            var collected = new byte[announced is > 0 and <= 1 << 24 ? announced : buffSize];
            int length = 0;
            var block = ArrayPool<byte>.Shared.Rent(buffSize);
            try
            {
                while (true)
                {
                    abort.CancelAfter(settings.ReadWriteTimeout);
                    int n = await stream.ReadAsync(block.AsMemory(0, buffSize), abort.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    if (length + n > collected.Length) Array.Resize(ref collected, Math.Max(collected.Length * 2, length + n));
                    block.AsSpan(0, n).CopyTo(collected.AsSpan(length));
                    length += n;
                }
            }
            finally { ArrayPool<byte>.Shared.Return(block); }
            if (length != collected.Length) Array.Resize(ref collected, length);
            return collected;
        }

        private static string Describe(HttpResponseMessage response) =>
            string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
    }
}
