using System.Net;
using System.Net.Http.Headers;

namespace Orv.DownLoad;

/// <summary>
/// One GET of a file: no proxy, no cache, default credentials, standard certificate checks for https.
/// The answer's headers must come within the request time-out and each block within the read time-out;
/// an expired wait raises <see cref="TimeoutException"/>, the task's abort token an <see cref="OperationCanceledException"/>.
/// </summary>
internal sealed class DownloadRequest : IDisposable
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        Credentials = CredentialCache.DefaultCredentials,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpRequestMessage request;
    private readonly CancellationToken abort;
    private readonly CancellationTokenSource deadline;
    private HttpResponseMessage? response;
    private Stream? body;

    public DownloadRequest(string url, CancellationToken abort)
    {
        request = new HttpRequestMessage(HttpMethod.Get, url);
        // Asks every cache on the way for a fresh copy that it does not keep.
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
        this.abort = abort;
        deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
    }

    /// <summary>The answer, kept for the log of an HTTP error status.</summary>
    public HttpResponseMessage? Response => response;

    /// <summary>Sends the request and waits for the headers; an error status raises <see cref="HttpRequestException"/>.</summary>
    /// <returns>The announced content length, -1 when the server announced none.</returns>
    public long Send()
    {
        deadline.CancelAfter(DownLoadSettings.RequestTimeoutMilliseconds);
        response = Guard(() => client.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token));
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException(
                $"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.",
                null, response.StatusCode);
        }
        body = Guard(() => response.Content.ReadAsStream(deadline.Token));
        return response.Content.Headers.ContentLength ?? -1;
    }

    /// <summary>Reads the next block of the body; 0 at its end.</summary>
    /// <remarks>A body cut off before its announced length simply ends: the length check reports it.</remarks>
    public int Read(Memory<byte> block)
    {
        deadline.CancelAfter(DownLoadSettings.ReadTimeoutMilliseconds);
        return Guard(() =>
        {
            try
            {
                var pending = body!.ReadAsync(block, deadline.Token);
                return pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
            }
            catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
            {
                return 0;
            }
        });
    }

    // Every failure here is the network's: a transport error becomes an HttpRequestException so that it is
    // never taken for a file error, and an expired deadline a time-out (only the abort token means a stop).
    private T Guard<T>(Func<T> step)
    {
        try { return step(); }
        catch (OperationCanceledException e) when (!abort.IsCancellationRequested)
        {
            throw new TimeoutException("The download timed out waiting for the server.", e);
        }
        catch (IOException e)
        {
            throw new HttpRequestException((e as HttpIOException)?.HttpRequestError ?? HttpRequestError.Unknown, e.Message, e);
        }
    }

    /// <summary>Closes the body and the answer; a request still running is aborted.</summary>
    public void Dispose()
    {
        body?.Dispose();
        response?.Dispose();
        request.Dispose();
        deadline.Dispose();
    }
}
