/*
 * Listens on loopback and runs one background task per accepted client. Start opens the listener
 * and launches AcceptLoop, which registers each session and hands it to Serve; depending on the
 * mode, that reads packets for the event and the sample game, or only discards bytes. When serving
 * ends, the session's task takes it out of its room, closes it and unregisters it. Stop cancels
 * the shared token, closes the sockets and waits a limited time for those tasks.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace DevServers.Tcp;

/// <summary>
/// The game server on 127.0.0.1: accepts many clients, frames their packets, answers heartbeats and serves the
/// sample game, or plays one of the test faults of <see cref="TcpServerMode"/>. Starts in-process.
/// </summary>
public sealed class TcpGameServer : IDisposable
{
    private readonly TcpGameServerOptions options;
    private readonly SampleGame game;
    /// <summary>
    /// Each value completes only after its session's cleanup has run, which is what Stop waits for.
    /// </summary>
    private readonly ConcurrentDictionary<GameSession, Task> sessions = new();
    private readonly CancellationTokenSource stopping = new();
    private TcpListener? listener;
    private Socket? backlogFiller;
    private Task? acceptLoop;
    private int accepted;

    public TcpGameServer(TcpGameServerOptions? options = null)
    {
        this.options = options ?? new TcpGameServerOptions();
        // MaxBurst and DirectoryRooms are copied here, so changing them in the options later has
        // no effect on the game.
        game = new SampleGame(this.options.MaxBurst) { DirectoryRooms = this.options.DirectoryRooms };
    }

    public int Port { get; private set; }

    public TcpServerMode Mode => options.Mode;

    /// <summary>Connections accepted since the start.</summary>
    public int AcceptedCount => Volatile.Read(ref accepted);

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => sessions.Count;

    /// <summary>Raised for every whole packet received, on the session's reading thread, before it is handled.</summary>
    public event Action<GameSession, GamePacket>? PacketReceived;

    public TcpGameServer Start()
    {
        if (listener is not null) throw new InvalidOperationException("the server is already started");
        listener = new TcpListener(IPAddress.Loopback, options.Port);
        if (options.Mode == TcpServerMode.NeverAccept)
        {
            // Nothing is ever accepted: one connection of our own fills the accept queue of a zero backlog,
            // after which the system drops every new connection request, so clients wait until they give up.
            listener.Start(0);
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            backlogFiller = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            backlogFiller.Connect(IPAddress.Loopback, Port);
        }
        else
        {
            listener.Start();
            // Read after the listener starts, because port 0 is replaced by a real one only then.
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            acceptLoop = AcceptLoop(listener, stopping.Token);
        }
        Log($"tcp game server listening on 127.0.0.1:{Port} ({options.Mode})");
        return this;
    }

    public void Stop()
    {
        if (listener is null) return;
        // Cancelled before the listener closes, so AcceptLoop takes the accept's failure for a
        // shutdown and returns instead of logging and retrying.
        stopping.Cancel();
        listener.Stop();
        backlogFiller?.Dispose();
        foreach (var session in sessions.Keys) session.Dispose();
        var running = sessions.Values.ToList();
        if (acceptLoop is not null) running.Add(acceptLoop);
        // The empty continuations finish normally even when a task failed, so WaitAll does not
        // throw for it; after five seconds Stop goes on regardless.
        Task.WaitAll(running.Select(t => t.ContinueWith(_ => { })).ToArray(), TimeSpan.FromSeconds(5));
        listener = null;
    }

    public void Dispose() => Stop();

    private async Task AcceptLoop(TcpListener server, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await server.AcceptTcpClientAsync(cancel);
            }
            catch (Exception) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException e)
            {
                Log("accept failed: " + e.Message);
                continue;
            }
            Interlocked.Increment(ref accepted);
            var session = new GameSession(client);
            var done = new TaskCompletionSource();
            // Registered before the task starts: a client that leaves at once could otherwise be
            // removed before it was added, and stay counted as open.
            sessions[session] = done.Task;
            // Given the stop token, a task cancelled before it began would skip the finally block
            // and its entry would never complete, hence CancellationToken.None.
            _ = Task.Run(async () =>
            {
                try { await Serve(session, cancel); }
                finally
                {
                    game.Leave(session);
                    session.Dispose();
                    sessions.TryRemove(session, out _);
                    done.TrySetResult();
                }
            }, CancellationToken.None);
        }
    }

    private async Task Serve(GameSession session, CancellationToken cancel)
    {
        try
        {
            switch (options.Mode)
            {
                case TcpServerMode.CloseAfterBytes:
                    await Discard(session, options.CloseAfterBytes, cancel);
                    break;
                case TcpServerMode.SendGarbage:
                    session.SendRaw(options.Garbage);
                    await Discard(session, long.MaxValue, cancel);
                    break;
                // Normal and SilentAfterAccept both come here; ReadPackets tells them apart.
                default:
                    await ReadPackets(session, cancel);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server stops.
        }
        catch (FramingException e)
        {
            Log($"{session.RemoteEndPoint}: {e.Message}; closing");
        }
    }

    private async Task ReadPackets(GameSession session, CancellationToken cancel)
    {
        var reader = new GamePacketReader(session.Stream, options.MaxPacketSize);
        // Ends when the peer closes between packets. One packet is handled before the next is
        // read, so a client's commands run in the order they arrive.
        while (await reader.ReadAsync(cancel) is { } packet)
        {
            PacketReceived?.Invoke(session, packet);
            if (options.Mode == TcpServerMode.Normal) game.Handle(session, packet);
        }
    }

    /// <summary>
    /// The limit is checked between reads, so the total can pass it: with limit 10 and reads of 4
    /// bytes it stops at 12. A limit of 0 returns without reading, and long.MaxValue in effect
    /// reads until the peer closes.
    /// </summary>
    private static async Task Discard(GameSession session, long limit, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        for (long total = 0; total < limit;)
        {
            int n = await session.Stream.ReadAsync(buffer, cancel);
            if (n == 0) return;
            total += n;
        }
    }

    private void Log(string line) => options.Log?.Invoke(line);
}
