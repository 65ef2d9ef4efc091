using System.Collections.Concurrent;
using DevServers.Tcp;
using Engine.Hosting;
using Engine.Threading;
using Orv.Common;

namespace Shell.Tests.Sockets;

/// <summary>The manager on a running engine, as the scripts see it.</summary>
public sealed class SocketManagerTests : IDisposable
{
    // Only a failing wait runs this long; loaded machines need the room.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly TcpGameServer server = new TcpGameServer().Start();
    /// <summary>
    /// The frame number is kept with the packet so that a test can tell one frame's packets from
    /// those of several.
    /// </summary>
    private readonly List<(int Cid, string Json, int Frame)> received = new();
    private readonly ConcurrentQueue<(bool State, bool OnMain)> states = new();

    public SocketManagerTests()
    {
        ManagerCenter.AddManager<SocketManager>().Launch();
        // The thread is asked inside the callback; asked later, in an assertion, it would describe
        // the test's own thread instead.
        SocketManager.SetConnectState(s => states.Enqueue((s, MainThread.IsMainThread)));
    }

    public void Dispose()
    {
        // The manager goes first, while the engine and the server it uses still exist. The
        // callback is reached through a static call and captures this instance, so it is cleared
        // before the next test begins.
        SocketManager.DestroyManager();
        SocketManager.SetConnectState(null);
        host.Dispose();
        server.Dispose();
        log.Dispose();
    }

    private void OnPacket(int cid, string json) => received.Add((cid, json, host.Loop.Clock.frameCount));

    /// <summary>
    /// Null means the recording callback and the shared server. If a template already exists, the
    /// callback given here is ignored, because InitManager keeps the first one.
    /// </summary>
    private void Connect(Orv.Tools.CallbackVArg<int, string>? onPacket = null, int? port = null)
    {
        // InitManager has to come first: without a template the two calls below do nothing and the
        // wait would run out.
        SocketManager.InitManager(SocConType.Plat, onPacket ?? OnPacket);
        SocketManager.SetSeverAddress("127.0.0.1", port ?? server.Port);
        SocketManager.ConnectSever();
        // At least: a server that ends the connection at once may have its false heard in the same frame.
        Assert.True(host.RunUntil(() => states.Count >= 1, Patience));
    }

    /// <summary>Waits until the connection can report nothing more, then runs the frame that hands over what it did report.</summary>
    private void UntilQuiet()
    {
        // Needs a template, so this cannot follow DestroyManager, which sets platins to null.
        Wait.ForQuiet(SocketManager.platins!);
        host.Step();
    }

    /// <summary>Asks for three packets and runs one frame once all three have been received.</summary>
    private void BurstOfThreeThenOneFrame()
    {
        int dispatched = 0;
        // The test thread is busy waiting below, so this handler can raise the count from another
        // thread only; hence the interlocked add and the volatile read.
        SocketManager.platins!.AddDefaultProcess(_ => Interlocked.Increment(ref dispatched));
        SocketManager.SendData(GameCommands.Burst, "{\"count\":3}");
        Assert.True(Wait.Until(() => Volatile.Read(ref dispatched) == 3));   // no frame runs meanwhile
        host.Step();
    }

    /// <summary>
    /// Comparing the whole array also proves that true was reported once, with no second state
    /// behind it.
    /// </summary>
    [Fact]
    public void Connect_state_reaches_the_script_on_the_main_thread_in_a_frame()
    {
        Connect();
        Assert.Equal(new[] { (true, true) }, states.ToArray());
        Assert.True(SocketManager.isConnected);
        Assert.False(SocketManager.isConnecting);
    }

    [Fact]
    public void Three_packets_of_one_frame_reach_the_script_newest_first()
    {
        Connect();
        BurstOfThreeThenOneFrame();

        Assert.Equal(new[] { 3, 2, 1 }, received.Select(r => Index(r.Json)));
        Assert.Single(received.Select(r => r.Frame).Distinct());
        Assert.All(received, r => Assert.Equal(GameCommands.BurstItem, r.Cid));
        // A further frame delivers nothing more: the three packets left the queue when they were
        // handed over.
        host.Step();
        Assert.Equal(3, received.Count);
    }

    [Fact]
    public void InitManager_twice_keeps_the_first_template_and_callback()
    {
        SocketManager.InitManager(SocConType.Plat, OnPacket);
        var first = SocketManager.platins;
        var other = new List<int>();
        SocketManager.InitManager(SocConType.Room, (cid, _) => other.Add(cid));
        Assert.Same(first, SocketManager.platins);

        // Connect calls InitManager a third time, again with a callback that fills the other list.
        // The echo still lands in received, so neither later callback replaced the first.
        Connect((cid, _) => other.Add(cid));
        SocketManager.SendData(GameCommands.Echo, "{}");
        Assert.True(host.RunUntil(() => received.Count == 1, Patience));
        Assert.Empty(other);
    }

    [Fact]
    public void RegisterHeratBeat_twice_keeps_the_first_id()
    {
        using var settings = Orv.Sockets.SocketOptions.Scope();
        // A short interval lets two beats arrive well within the patience; the scope above puts
        // the setting back.
        Orv.Sockets.SocketOptions.HeartbeatIntervalMs = 200;
        var arrivals = new Arrivals(server);
        SocketManager.InitManager(SocConType.Plat, OnPacket);
        SocketManager.RegisterHeratBeat(5);
        SocketManager.RegisterHeratBeat(6);
        Connect();
        Assert.True(host.RunUntil(() => arrivals.Count >= 2, Patience));
        Assert.All(arrivals.All, a => Assert.Equal(5, a.Packet.Cid));

        // Removing the heartbeat frees the place, so id 6 is now taken, and on a connection that
        // is already open. Any is asked for, since beats with id 5 were recorded before.
        SocketManager.RemoveHeratBeat();
        SocketManager.RegisterHeratBeat(6);
        Assert.True(host.RunUntil(() => arrivals.All.Any(a => a.Packet.Cid == 6), Patience));
    }

    [Fact]
    public void Wrong_magic_after_connecting_tells_the_script_false_once()
    {
        using var garbage = new TcpGameServer(new() { Mode = TcpServerMode.SendGarbage }).Start();
        Connect(port: garbage.Port);
        Assert.True(host.RunUntil(() => states.Count >= 2, Patience));
        // The wait above ends at the second state. Letting the threads finish and running one more
        // frame would bring out a third, which the exact comparison below would then catch.
        UntilQuiet();
        Assert.Equal(new[] { true, false }, states.Select(s => s.State));
        Assert.False(SocketManager.isConnected);
        Assert.Empty(received);
    }

    /// <summary>
    /// Packets come newest first, so the handler sees index 3, destroys the manager, and packets 2
    /// and 1 of the same frame are not delivered.
    /// </summary>
    [Fact]
    public void A_script_that_destroys_the_manager_while_handling_a_packet_stops_the_drain()
    {
        var calls = new List<int>();
        Connect((cid, json) => { calls.Add(Index(json)); SocketManager.DestroyManager(); });
        BurstOfThreeThenOneFrame();

        Assert.Equal(new[] { 3 }, calls);
        Assert.Null(SocketManager.platins);
        Assert.False(SocketManager.isConnected);
    }

    [Fact]
    public void A_failing_script_handler_loses_its_packet_only()
    {
        var calls = new List<int>();
        Connect((cid, json) =>
        {
            calls.Add(Index(json));
            if (Index(json) == 2) throw new InvalidOperationException("script error");
        });
        BurstOfThreeThenOneFrame();
        // The assertion follows two frames: a packet 2 that was delivered again after its
        // exception would show up as a fourth call.
        host.Step();

        Assert.Equal(new[] { 3, 2, 1 }, calls);
        Assert.Contains(log.Lines, l => l.Contains("script error"));
    }

    /// <summary>
    /// DestroySelf leaves platins pointing at the dead template, so sending and connecting have no
    /// effect and InitManager still finds a template and keeps it. A new one can be made after
    /// DestroyManager has set platins to null.
    /// </summary>
    [Fact]
    public void DestroySelf_keeps_the_destroyed_template_until_DestroyManager()
    {
        Connect();
        var template = SocketManager.platins;
        SocketManager.DestroySelf();
        Assert.False(SocketManager.isConnected);
        SocketManager.SendData(GameCommands.Echo, "{}");
        SocketManager.ConnectSever();
        SocketManager.InitManager(SocConType.Plat, OnPacket);
        Assert.Same(template, SocketManager.platins);

        SocketManager.DestroyManager();
        Assert.Null(SocketManager.platins);
        SocketManager.InitManager(SocConType.Plat, OnPacket);
        Assert.NotSame(template, SocketManager.platins);
    }

    [Fact]
    public void ConnectSever_after_DestroySelf_does_nothing_and_leaves_nothing_connecting()
    {
        Connect();
        SocketManager.DestroySelf();
        SocketManager.ConnectSever();
        UntilQuiet();
        Assert.False(SocketManager.isConnecting);
        Assert.False(SocketManager.isConnected);
        // The single accepted connection is the one Connect made; the later call did not reach the
        // server.
        Assert.Equal(1, server.AcceptedCount);
    }

    [Fact]
    public void DestroySelf_during_an_attempt_leaves_nothing_connecting()
    {
        // The clock never moves: an attempt that outlived the destruction would wait for ever, not for 10 s.
        using var settings = Orv.Sockets.SocketOptions.Scope();
        Orv.Sockets.SocketOptions.Time = new SteppedClock();
        using var silent = new TcpGameServer(new() { Mode = TcpServerMode.NeverAccept }).Start();
        SocketManager.InitManager(SocConType.Plat, OnPacket);
        SocketManager.SetSeverAddress("127.0.0.1", silent.Port);
        // Connect is not used here, because it waits for a state and this attempt must end without
        // reporting one.
        SocketManager.ConnectSever();
        Assert.True(SocketManager.isConnecting);
        SocketManager.DestroySelf();
        UntilQuiet();
        Assert.False(SocketManager.isConnecting);
        Assert.Empty(states);
    }

    [Fact]
    public void Calls_without_a_template_do_nothing()
    {
        using var header = ProtocolDef.Scope();
        // The address is that of a live server, so zero accepted connections proves that no
        // attempt was made, not that one failed.
        SocketManager.SetSeverAddress("127.0.0.1", server.Port);
        SocketManager.ConnectSever();
        SocketManager.SendData(1, "{}");
        SocketManager.RegisterHeratBeat(1);
        SocketManager.Close();
        SocketManager.DestroySelf();
        SocketManager.SetSocketInfo(1, 0, "test", 0, 0);
        host.Step();
        Assert.False(SocketManager.isConnected || SocketManager.isConnecting);
        Assert.Equal(0, server.AcceptedCount);
    }

    [Fact]
    public void Destroying_the_manager_node_destroys_the_template()
    {
        Connect();
        Engine.Scene.EngineObject.Destroy(SocketManager.mIns);
        host.Step();
        Assert.Null(SocketManager.platins);
        Assert.Null(SocketManager.mIns);
        // The server notices the closed connection in its own time, so this is waited for rather
        // than asserted at once.
        Assert.True(Wait.Until(() => server.ConnectionCount == 0));
    }

    /// <summary>
    /// Reads the number the server gives a burst item: {"index":3} yields 3. A packet without that
    /// property throws.
    /// </summary>
    private static int Index(string json) => System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("index").GetInt32();
}
