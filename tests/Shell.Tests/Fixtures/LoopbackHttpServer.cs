/*
 * Serves HTTP on a free loopback port and lets the test's handler decide each answer. The
 * constructor starts the listener and a background loop, which reads a request's whole body,
 * records it in Requests, calls the handler and sends its Answer. Requests are handled one after
 * another, so a slow handler holds up the next one. Dispose stops the listener, which ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.Fixtures;

/// <summary>A real HTTP server on 127.0.0.1 that answers each request with a test-provided handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerRequest, byte[], Answer> handler;
    private readonly Task loop;

    public sealed record Answer(int Status, byte[] Body, string? ContentType = null);

    public sealed record Seen(string Method, string Path, string? ContentType, byte[] Body, Version ProtocolVersion);

    /// <summary>
    /// The loop adds to this list under a lock on it; take the same lock to read while requests may
    /// still arrive.
    /// </summary>
    public List<Seen> Requests { get; } = new();

    public LoopbackHttpServer(Func<HttpListenerRequest, byte[], Answer> handler)
    {
        this.handler = handler;
        // HttpListener needs a fixed port: take a free one from the OS first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // The probe must let go of the port before the listener can bind it.
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        // Start the loop only after the listener, since Serve returns at once when IsListening is
        // false.
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var ms = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(ms);
            var body = ms.ToArray();
            // Recorded before the handler runs, so a client that has its answer will find its
            // request here.
            lock (Requests) Requests.Add(new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, body, ctx.Request.ProtocolVersion));
            var answer = handler(ctx.Request, body);
            ctx.Response.StatusCode = answer.Status;
            if (answer.ContentType is not null) ctx.Response.ContentType = answer.ContentType;
            // The length must be set before the first body write, which sends the headers.
            ctx.Response.ContentLength64 = answer.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(answer.Body);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        // Stopping makes the pending GetContextAsync throw and the loop return; Wait gives it up
        // to a second and rethrows a loop failure as AggregateException.
        try { loop.Wait(1000); } catch (AggregateException) { }
    }
}
