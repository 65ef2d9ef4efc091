/*
 * Fetches a URL once and publishes the outcome for main-thread code to read. A static factory
 * fixes the method, form and result kind; SendWebRequest then starts RunAsync on the thread pool,
 * which reads a file or calls the shared HTTP client, decodes the bytes and gathers everything in
 * a private Result. Complete, posted to the main thread, copies that Result into the public
 * properties and finishes the operation. Until then the properties hold their initial values, so
 * callers wait for the operation or isDone before reading them.
 */
using System.Text;
using Engine.Assets;
using Engine.Logging;
using Engine.Routines;
using Engine.Threading;

namespace Engine.Web;

public enum WebResultKind { Bytes, Texture, Audio }

/// <summary>
/// One fetch of an http, https or file:// URL. The network or file work runs off the main thread; the
/// result is set and <see cref="SendWebRequest"/>'s operation completes on the main thread.
/// A network or file failure, or a status of 400 or above, is an error (<see cref="error"/> is set).
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>
    /// Shared by all requests so that they reuse pooled connections. The client's own timeout is
    /// switched off because the time limit comes from each request's token source.
    /// </summary>
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Adds code-page encodings such as windows-1252, which .NET does not offer by default, so that
    /// DecodeText can find them by charset name.
    /// </summary>
    static WebRequest() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private readonly WebForm? form;
    private readonly WebResultKind kind;
    private readonly AudioType audioType;
    private CancellationTokenSource? cancel;
    private Operation? operation;

    private WebRequest(string url, string method, WebForm? form, WebResultKind kind, AudioType audioType)
    {
        this.url = url;
        this.method = method;
        this.form = form;
        this.kind = kind;
        this.audioType = audioType;
    }

    public static WebRequest Get(string url) => new(url, "GET", null, WebResultKind.Bytes, AudioType.UNKNOWN);
    public static WebRequest GetTexture(string url) => new(url, "GET", null, WebResultKind.Texture, AudioType.UNKNOWN);
    public static WebRequest GetAudioClip(string url, AudioType type) => new(url, "GET", null, WebResultKind.Audio, type);
    public static WebRequest Post(string url, WebForm form) => new(url, "POST", form ?? throw new ArgumentNullException(nameof(form)), WebResultKind.Bytes, AudioType.UNKNOWN);

    public string url { get; }
    public string method { get; }

    /// <summary>Seconds before the request is aborted; 0 keeps the platform's own limit.</summary>
    public int timeout { get; set; }

    public bool isDone { get; private set; }
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    public byte[]? data { get; private set; }
    public string text { get; private set; } = "";
    public Texture? texture { get; private set; }
    public AudioClip? audioClip { get; private set; }
    public IReadOnlyDictionary<string, string> responseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Starts the request. Main thread. Yield the operation in a routine to wait for it.</summary>
    public AsyncOperation SendWebRequest()
    {
        // A request is single use: operation is never reset, so a second call throws even after
        // the first has finished.
        if (operation is not null) throw new InvalidOperationException($"Request for {url} was already sent");
        operation = new Operation(this);
        cancel = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        // The token is taken before the task starts, because Dispose may set cancel to null while
        // RunAsync is still running.
        var token = cancel.Token;
        Task.Run(() => RunAsync(token));
        return operation;
    }

    /// <summary>
    /// Only signals the token. Work that notices it ends in RunAsync's cancellation handler, and
    /// the operation still finishes through Complete, with error set.
    /// </summary>
    public void Abort() => cancel?.Cancel();

    public void Dispose()
    {
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
    }

    private async Task RunAsync(CancellationToken token)
    {
        // The worker fills this object instead of the properties, so the main thread does not see
        // a half-filled request.
        var result = new Result();
        try
        {
            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) await ReadFileAsync(result, token);
            else await FetchAsync(result, token);
            // Decoding sits inside the try, so an exception from a bad image or sound becomes
            // error text like a failed download. An HTTP error skips it: data then holds the body
            // but text stays empty.
            if (result.Error is null && result.Bytes is not null) Decode(result);
        }
        catch (OperationCanceledException) { result.Error = timeout > 0 ? "Request timeout" : "Request aborted"; }
        catch (HttpRequestException e) { result.Error = e.Message; }
        catch (IOException e) { result.Error = e.Message; }
        catch (UnauthorizedAccessException e) { result.Error = e.Message; }
        catch (InvalidDataException e) { result.Error = e.Message; }
        catch (UriFormatException e) { result.Error = e.Message; }
        catch (InvalidOperationException e) { result.Error = e.Message; } // empty or relative URL
        catch (NotSupportedException e) { result.Error = e.Message; }     // a scheme other than http(s) or file
        catch (ArgumentException e) { result.Error = e.Message; }
        catch (Exception e)
        {
            Log.Exception(e, $"WEB: request {url} failed unexpectedly");
            result.Error = e.Message;
        }
        // Reached after success and after a handled failure alike; without it a routine waiting on
        // the operation would not resume.
        MainThread.Post(() => Complete(result));
    }

    private async Task ReadFileAsync(Result result, CancellationToken token)
    {
        string path = FilePathOf(url);
        if (!File.Exists(path))
        {
            result.Error = $"Cannot open file {path}";
            return;
        }
        result.Bytes = await File.ReadAllBytesAsync(path, token);
        // Gives a file the status of a successful HTTP fetch; a missing file leaves responseCode
        // at 0.
        result.Status = 200;
    }

    /// <summary>The local path of a file:// URL ("file:///a/b", "file:////a/b" and percent escapes all work).</summary>
    public static string FilePathOf(string fileUrl)
    {
        string rest = fileUrl[7..];
        rest = Uri.UnescapeDataString(rest);
        if (OperatingSystem.IsWindows()) return rest.TrimStart('/');
        while (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest[1..];
        return rest;
    }

    private async Task FetchAsync(Result result, CancellationToken token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (form is not null) request.Content = form.ToContent();
        // Returns once the headers are in; the body is read below under the same token, so a
        // timeout covers both.
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        result.Status = (long)response.StatusCode;
        // .NET keeps content headers such as Content-Type apart from the others. Both sets are
        // merged under case-insensitive names, with repeated values joined by commas.
        result.Headers = response.Headers.Concat(response.Content.Headers)
            .GroupBy(h => h.Key, StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => string.Join(", ", g.SelectMany(h => h.Value)), StringComparer.OrdinalIgnoreCase);
        result.Bytes = await response.Content.ReadAsByteArrayAsync(token);
        result.Charset = response.Content.Headers.ContentType?.CharSet;
        if (result.Status >= 400) result.Error = $"HTTP/1.1 {result.Status} {response.ReasonPhrase}";
    }

    private void Decode(Result result)
    {
        result.Text = DecodeText(result.Bytes!, result.Charset);
        switch (kind)
        {
            case WebResultKind.Texture: result.Texture = Texture.Decode(result.Bytes!, Path.GetFileName(url)); break;
            case WebResultKind.Audio:
                if (audioType is AudioType.WAV or AudioType.UNKNOWN) result.Clip = AudioClip.DecodeWav(result.Bytes!, Path.GetFileName(url));
                else result.Error = $"Audio type {audioType} is not supported";
                break;
        }
    }

    internal static string DecodeText(byte[] bytes, string? charset)
    {
        // UTF-8 stands when the charset is missing or its name is unknown. Quotes are trimmed
        // because a header may carry the name quoted.
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        var span = bytes.AsSpan();
        var bom = encoding.Preamble;
        // GetString would keep a byte order mark as a character, so it is cut off first.
        if (bom.Length > 0 && span.StartsWith(bom)) span = span[bom.Length..];
        return encoding.GetString(span);
    }

    private void Complete(Result r)
    {
        responseCode = r.Status;
        error = r.Error;
        data = r.Bytes;
        text = r.Text ?? "";
        texture = r.Texture;
        audioClip = r.Clip;
        responseHeaders = r.Headers;
        // Set after the results and before Done, so code resumed by the operation finds the values
        // in place.
        isDone = true;
        operation!.Done();
    }

    private sealed class Result
    {
        public long Status;
        public string? Error;
        public byte[]? Bytes;
        public string? Charset;
        public string? Text;
        public Texture? Texture;
        public AudioClip? Clip;
        public Dictionary<string, string> Headers = new();
    }

    private sealed class Operation(WebRequest request) : AsyncOperation
    {
        public WebRequest Request { get; } = request;
        internal void Done() => Finish();
    }
}
