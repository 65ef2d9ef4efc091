using Engine.Logging;
using Engine.Scene;

namespace Orv.HTTP
{
    /// <summary>
    /// Watches the requests in flight once per frame on the main thread: applies each caller's time-out and hands
    /// every finished request to its callback, newest first. Lives on its own node, kept across scene loads.
    /// </summary>
    public sealed class WebClient : Behaviour
    {
        private static WebClient? _inst;

        private HttpRequest? oneRequest;

        /// <summary>Requests in flight, in the order they were sent. Main thread only.</summary>
        internal readonly List<HttpRequest> listReq = new();

        /// <summary>The instance, created on first use. Main thread.</summary>
        public static WebClient mIns
        {
            get
            {
                if (!IsValid(_inst))
                {
                    var holder = new Node("WebClient");
                    Node.DontDestroyOnLoad(holder);
                    holder.AddComponent<WebClient>();
                }
                return _inst!;
            }
        }

        /// <summary>Number of requests in flight.</summary>
        public int Count => listReq.Count;

        /// <summary>
        /// A request is over and its callback would run in the next frame (finished, or past its time-out while
        /// waiting). Lets a host that has nothing else to do idle until then. Main thread.
        /// </summary>
        public bool HasResultReady
        {
            get
            {
                if (listReq.Count == 0) return false;
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                foreach (var request in listReq)
                    if (request.IsDown || (request.ReqState == RequestState.Waiting && now >= request.Deadline)) return true;
                return false;
            }
        }

        public override void Awake()
        {
            if (IsValid(_inst) && !ReferenceEquals(_inst, this))
            {
                Destroy(this);
                return;
            }
            _inst = this;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(_inst, this)) _inst = null;
        }

        protected override void Update()
        {
            if (listReq.Count == 0) return;
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            // Callbacks may send new requests; those land past the cursor and wait for the next frame.
            for (int i = listReq.Count - 1; i >= 0; i--)
            {
                oneRequest = listReq[i];
                if (!IsOver(oneRequest, now)) continue;
                listReq.RemoveAt(i);
                Deliver(oneRequest);
            }
            oneRequest = null;
        }

        private static bool IsOver(HttpRequest? request, long now)
        {
            if (request is null || request.IsDown) return true;
            // While a body is read the read/write time-out applies instead.
            if (request.ReqState != RequestState.Waiting) return false;
            if (now < request.Deadline) return false;
            request.OnResponseCallback(-100, null, "Time Out");
            // The response may have won the race and not yet published its result.
            return request.IsDown;
        }

        private static void Deliver(HttpRequest? request)
        {
            if (request is null) return;
            try { request.responseCallback?.Invoke(request); }
            catch (Exception e) { Log.Exception(e, $"HTTP: response callback of {request}"); }
        }
    }
}
