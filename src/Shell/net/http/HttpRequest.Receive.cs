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
                    // Headers only so far: the body's stream is there without waiting, and read here rather than in
                    // a method of its own, whose task and state would be garbage of every request.
                    using var stream = response.Content.ReadAsStream(abort.Token);
                    var body = new BodyBuffer(response.Content.Headers.ContentLength, buffSize);
                    try
                    {
                        int n;
                        do
                        {
                            abort.CancelAfter(settings.ReadWriteTimeout);
                            n = await stream.ReadAsync(body.Block, abort.Token).ConfigureAwait(false);
                        }
                        while (body.Add(n));
                    }
                    finally { body.ReturnBlock(); }
                    // Everything has arrived: nothing is left to abort.
                    End(200, body.ToArray(), null, abortTransfer: false);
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

        private static string Describe(HttpResponseMessage response) =>
            string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
    }
}
