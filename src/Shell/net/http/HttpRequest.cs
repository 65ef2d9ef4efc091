using System.Diagnostics;
using System.Net;
using Orv.Tools;

namespace Orv.HTTP
{
    /// <summary>
    /// One asynchronous GET or POST. <see cref="Send"/> runs on the main thread; the network work runs on the
    /// HTTP client's threads; <see cref="WebClient"/> hands the finished request back on the main thread.
    /// </summary>
    public sealed partial class HttpRequest : IThreadPoolWorkItem
    {
        public readonly string method;
        public readonly string url;
        private readonly int timeout;
        private RequestState reqState;
        private readonly Stopwatch curCall = new();
        private HttpRequestMessage? mWebRequest;
        private HttpResponseMessage? mWebResponse;
        private readonly string? postParam;
        private readonly int buffSize = HttpSettings.BufferSize;
        internal CallbackVArg<HttpRequest>? responseCallback;
        /// <summary>The result; set before <see cref="IsDown"/> turns true.</summary>
        public HttpResponse? classResponse;
        private volatile bool isDown;
        // The Stopwatch timestamp at which the caller's time-out runs out; the watcher compares one clock reading per frame.
        private long deadline = long.MaxValue;
        // Taken where the request is sent, so that its threads see the sender's settings.
        private HttpOptions settings = HttpSettings.Current;

        // Work on the result alone, done by whichever thread ends the request so the main thread only hands it over.
        private Func<HttpResponse, string>? answerOf;
        private string? answer;

        // Cancelled to abort; its timer also carries the response time-out and then each read's time-out.
        private readonly CancellationTokenSource abort = new();

        /// <summary>A GET of <paramref name="url"/> that may wait <paramref name="timeout"/> ms for the response.</summary>
        public HttpRequest(string url, int timeout)
        {
            method = "GET";
            this.url = url;
            this.timeout = timeout;
        }

        /// <summary>A form POST of <paramref name="param"/> to <paramref name="url"/>.</summary>
        public HttpRequest(string url, string? param, int timeout)
        {
            method = "POST";
            this.url = url;
            this.timeout = timeout;
            postParam = param;
        }

        public RequestState ReqState => reqState;
        public Stopwatch CurCall => curCall;
        public int Timeout => timeout;

        /// <summary>The result is ready. Any thread.</summary>
        public bool IsDown => isDown;

        /// <summary>What the function given to <see cref="Send(CallbackVArg{HttpRequest}, Func{HttpResponse, string})"/> made of the result; none if it failed.</summary>
        internal string? Answer => answer;

        /// <summary>When the caller's time-out runs out, as a <see cref="Stopwatch"/> timestamp.</summary>
        internal long Deadline => deadline;

        private bool IsPost => method == "POST";

        /// <summary>
        /// <see cref="Send(CallbackVArg{HttpRequest})"/>, with <paramref name="answerOf"/> applied to the result
        /// where the request ends, before <see cref="IsDown"/>; its text is then <see cref="Answer"/>. It must
        /// depend on the result alone.
        /// </summary>
        internal void Send(CallbackVArg<HttpRequest>? tcallback, Func<HttpResponse, string> answerOf)
        {
            this.answerOf = answerOf;
            Send(tcallback);
        }

        /// <summary>
        /// Starts the request. <paramref name="tcallback"/> is called exactly once, on the main thread, when it is over.
        /// Main thread; a request is sent once.
        /// </summary>
        public void Send(CallbackVArg<HttpRequest>? tcallback)
        {
            if (reqState != RequestState.None) throw new InvalidOperationException($"The request to {url} was already sent");
            reqState = RequestState.Waiting;
            responseCallback = tcallback;
            settings = HttpSettings.Current;
            curCall.Start();
            deadline = Stopwatch.GetTimestamp() + (long)Math.Ceiling(Math.Max(0, timeout) * (Stopwatch.Frequency / 1000.0));
            WebClient.mIns.listReq.Add(this);

            HttpRequestMessage message;
            try
            {
                message = CreateMessage();
                abort.CancelAfter(timeout);
            }
            catch (Exception e)
            {
                OnResponseCallback(-1, null, e.ToString());
                return;
            }
            mWebRequest = message;
            // The request goes out from a worker, never from the main thread: one still awake if there is one.
            if (!SendHandoff.TryGive(this)) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        void IThreadPoolWorkItem.Execute() => Start();

        /// <summary>Starts the network work of a sent request. On a worker.</summary>
        internal void Start()
        {
            if (mWebRequest is { } message) _ = ReceiveAsync(message);
        }

        private HttpRequestMessage CreateMessage()
        {
            var uri = new Uri(url, UriKind.Absolute);
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                throw new NotSupportedException($"Expected an http or https URL, found '{url}'");
            var message = new HttpRequestMessage(IsPost ? HttpMethod.Post : HttpMethod.Get, uri)
            {
                VersionPolicy = HttpVersionPolicy.RequestVersionExact,
                // Some TLS front ends of the game servers mishandle 1.1 POSTs.
                Version = IsPost && url.StartsWith("https", StringComparison.OrdinalIgnoreCase) ? HttpVersion.Version10 : HttpVersion.Version11,
            };
            if (IsPost) message.Content = new PostBody(postParam, settings.ReadWriteTimeout);
            return message;
        }

        /// <summary>
        /// Ends the request with a result; only the first call counts. Any thread: the main thread's time-out
        /// and the response on an HTTP thread may race.
        /// </summary>
        public void OnResponseCallback(int code, byte[]? content, string? errmsg) => End(code, content, errmsg, abortTransfer: true);

        private void End(int code, byte[]? content, string? errmsg, bool abortTransfer)
        {
            if (Interlocked.Exchange(ref reqState, RequestState.Done) == RequestState.Done) return;
            curCall.Stop();
            if (abortTransfer)
            {
                abort.Cancel();
                Release();
            }
            var response = new HttpResponse(code, content, errmsg, (int)curCall.ElapsedMilliseconds);
            answer = AnswerOf(response);
            classResponse = response;
            isDown = true;
            if (abortTransfer) return;
            // The whole answer is in and its connection back in the pool: the hand-back need not wait for the release.
            abort.Dispose();
            Release();
        }

        // A failure here leaves the work to the main thread, whose callback then reports it.
        private string? AnswerOf(HttpResponse response)
        {
            try { return answerOf?.Invoke(response); }
            catch (Exception) { return null; }
        }

        private void Release()
        {
            Interlocked.Exchange(ref mWebRequest, null)?.Dispose();
            Interlocked.Exchange(ref mWebResponse, null)?.Dispose();
        }

        public override string ToString() => $"{method} {url}";
    }
}
