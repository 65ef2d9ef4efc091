/*
 * Runs the client socket classes against TcpGameServer on the loopback address, covering connect,
 * send, receive, heartbeat, pacing, time-outs and lost connections. ProbeTemplate records states
 * and dispatched packets, Arrivals what reaches the server and when, and LogCapture the log.
 * Reports come from other threads, so tests wait with Wait.Until, and use Wait.ForQuiet before
 * claiming that a state came only once. Exact timings use a SteppedClock, set in
 * SocketOptions.Time inside SocketOptions.Scope before the client connects. Each test destroys its
 * client, since it owns the connection.
 */
using DevServers.Tcp;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

public class SocketConnectionTests
{
    [Fact]
    public void Connects_sends_and_receives_and_a_second_connect_only_warns()
    {
        using var log = new LogCapture();
        using var server = new TcpGameServer().Start();
        var arrivals = new Arrivals(server);
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(GameCommands.Echo, "{\"say\":\"你好\"}");
            Assert.True(Wait.Until(() => client.Packets.Count == 1));
            var echo = Assert.Single(client.Packets);
            Assert.Equal((GameCommands.Echo, "{\"say\":\"你好\"}", "test"), (echo.cid, echo.strJson, echo.strUid));
            Assert.Equal("test", arrivals.All[0].Packet.Uid);

            // The template and the socket below it each refuse a second connect with their own log
            // line, so both are called. One accepted connection and one state show that neither
            // call had an effect.
            client.ConnectSever();
            client.Client!.ConnectWithIp("127.0.0.1", server.Port);
            Assert.True(log.Has("Plat connect  is already created !"));
            Assert.True(log.Has("正在连接或者已经连接成功Socket: Plat"));
            Assert.Equal(1, server.AcceptedCount);
            Assert.Equal(new[] { true }, client.StatesSeen);
            Assert.True(log.Has("开始连接服务器: Plat") && log.Has("网络类型: InterNetwork"));
            Assert.True(log.Has("发送线程开始, RBSocket, SendSocket") && log.Has("接收线程开始, RBSocket, ReceiveSocket"));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void Heartbeat_goes_out_at_once_then_after_each_idle_interval_and_keeps_the_first_id()
    {
        using var log = new LogCapture();
        using var settings = SocketOptions.Scope();
        // Shortened so that three beats fit into a brief test; Scope puts the old value back.
        SocketOptions.HeartbeatIntervalMs = 300;
        using var server = new TcpGameServer().Start();
        var arrivals = new Arrivals(server);
        var client = new ProbeTemplate(server);
        client.RegisterHeratBeat(5);
        // The second registration is ignored: every beat below carries command 5.
        client.RegisterHeratBeat(6);
        // Taken before the connect, so the limit for the first beat includes the time needed to
        // connect.
        long connectedAt = arrivals.Now;
        client.Connected();
        try
        {
            Assert.True(Wait.Until(() => arrivals.Count >= 3));
            var beats = arrivals.All;
            Assert.All(beats, b => Assert.Equal((5, ""), (b.Packet.Cid, b.Packet.Json)));
            Assert.Single(beats.Select(b => b.Packet.Sid).Distinct());     // the same packet each time
            Assert.InRange(beats[0].Ms - connectedAt, 0, 1000);
            // The lower limit is 10 ms under the interval because times are taken on arrival,
            // where delays vary a little from beat to beat.
            for (int i = 1; i < 3; i++) Assert.InRange(beats[i].Ms - beats[i - 1].Ms, 290, 1500);
            Assert.True(Wait.Until(() => client.Packets.Count >= 3));      // the server answers each one
        }
        finally { client.DestroySelf(); }
    }

    /// <summary>
    /// After a write the sender runs a 20 ms cycle and then waits up to 300 ms for a reply before
    /// it sends the next packet, which makes 320 ms. A reply ends the wait early. The limits are
    /// wide because this test uses the real clock.
    /// </summary>
    [Fact]
    public void Stop_and_wait_spaces_packets_320ms_apart_when_the_server_is_silent_and_not_when_it_answers()
    {
        using var silentServer = new TcpGameServer(new() { Mode = TcpServerMode.SilentAfterAccept }).Start();
        using var answering = new TcpGameServer().Start();
        Assert.InRange(GapBetweenTwoPackets(silentServer), 300, 1500);
        Assert.InRange(GapBetweenTwoPackets(answering), 0, 280); // clearly below the 300 ms stop-and-wait gap
    }

    /// <summary>
    /// Queues both packets back to back, so the gap measured at the server is made by the sender
    /// and not by the caller. The order is checked too, because a swapped pair would make the
    /// difference meaningless.
    /// </summary>
    private static long GapBetweenTwoPackets(TcpGameServer server)
    {
        var arrivals = new Arrivals(server);
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(GameCommands.Echo, "{\"n\":1}");
            client.SendData(GameCommands.Echo, "{\"n\":2}");
            Assert.True(Wait.Until(() => arrivals.Count == 2));
            var both = arrivals.All;
            Assert.Equal(new[] { "{\"n\":1}", "{\"n\":2}" }, both.Select(a => a.Packet.Json));
            return both[1].Ms - both[0].Ms;
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void A_burst_far_larger_than_the_receive_buffer_arrives_whole()
    {
        const int count = 50_000;     // about 3 MB, a hundred times the socket's receive buffer
        // MaxBurst is raised to the requested count so that the server's limit does not cut the
        // burst short.
        using var server = new TcpGameServer(new() { MaxBurst = count }).Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(GameCommands.Burst, $"{{\"count\":{count}}}");
            Assert.True(Wait.Until(() => client.Packets.Count == count, 30_000), $"{client.Packets.Count} of {count} packets arrived");
            // The indexes must be exactly 1 to count in order, which rules out lost, doubled and
            // swapped packets, not just a wrong total.
            Assert.Equal(Enumerable.Range(1, count), client.Packets.Select(p => System.Text.Json.JsonDocument.Parse(p.strJson!).RootElement.GetProperty("index").GetInt32()));
        }
        finally { client.DestroySelf(); }
    }

    private static TimeSpan Ms(int ms) => TimeSpan.FromMilliseconds(ms);

    [Fact]
    public void On_a_stepped_clock_a_silent_server_gets_the_second_packet_after_exactly_the_cycle_and_the_reply_wait()
    {
        using var settings = SocketOptions.Scope();
        var clock = new SteppedClock();
        // Has to be in place before the client connects, so that its waits run on this clock.
        SocketOptions.Time = clock;
        using var server = new TcpGameServer(new() { Mode = TcpServerMode.SilentAfterAccept }).Start();
        var arrivals = new Arrivals(server);
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(GameCommands.Echo, "{\"n\":1}");
            client.SendData(GameCommands.Echo, "{\"n\":2}");
            // Waiting for the first packet fixes its write at clock time 0. The steps then add up
            // to 20 + 299 = 319 ms, still one packet, and 320 ms, where the second goes out.
            Assert.True(Wait.Until(() => arrivals.Count == 1));     // an idle connection writes at once
            clock.StepWhenWaiting(Ms(20));                           // the cycle after a write
            clock.StepWhenWaiting(Ms(299));                          // the reply wait, 1 ms short
            Assert.Equal(1, arrivals.Count);
            clock.StepWhenWaiting(Ms(1));
            Assert.True(Wait.Until(() => arrivals.Count == 2));
            Assert.Equal(new[] { "{\"n\":1}", "{\"n\":2}" }, arrivals.All.Select(a => a.Packet.Json));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void On_a_stepped_clock_the_heartbeat_goes_out_after_one_cycle_then_when_the_shipped_interval_has_passed()
    {
        using var settings = SocketOptions.Scope();
        var clock = new SteppedClock();
        SocketOptions.Time = clock;
        using var server = new TcpGameServer().Start();
        var arrivals = new Arrivals(server);
        var client = new ProbeTemplate(server);
        // Registered before the connect, so the first cycle of the new connection already knows
        // the heartbeat.
        client.RegisterHeratBeat(5);
        client.Connected();
        try
        {
            clock.StepWhenWaiting(Ms(19));
            Assert.Equal(0, arrivals.Count);
            clock.StepWhenWaiting(Ms(1));                            // the end of the first cycle
            // The answer is awaited as well, so that no reply is outstanding when the clock moves
            // on; the steps below count on that.
            Assert.True(Wait.Until(() => arrivals.Count == 1 && client.Packets.Count == 1), "no first heartbeat, or no answer");
            clock.StepWhenWaiting(Ms(20));                           // written at 20 ms; the cycle after it
            // The clock goes from 40 to 3020 ms, exactly 3000 after the write at 20. The interval
            // has to be exceeded, not just reached, so the beat goes out at 3021.
            clock.StepWhenWaiting(Ms(SocketSettings.DefaultHeartbeatIntervalMs - 20));
            Assert.Equal(1, arrivals.Count);                         // 3000 ms after the write: not more than the interval yet
            clock.StepWhenWaiting(Ms(1));
            Assert.True(Wait.Until(() => arrivals.Count == 2));
            Assert.All(arrivals.All, a => Assert.Equal((5, ""), (a.Packet.Cid, a.Packet.Json)));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void Packets_queued_before_the_connect_completes_are_dropped()
    {
        using var server = new TcpGameServer().Start();
        var arrivals = new Arrivals(server);
        var client = new ProbeTemplate(server);
        // Sending without a connection raises no error, yet the packet is never delivered.
        client.SendData(GameCommands.Echo, "{\"early\":true}");
        client.Connected();
        try
        {
            client.SendData(GameCommands.Echo, "{\"late\":true}");
            // First in, first out: a kept early packet would have reached the server before the late one.
            Assert.True(Wait.Until(() => arrivals.Count >= 1));
            Assert.Equal("{\"late\":true}", arrivals.All[0].Packet.Json);
        }
        finally { client.DestroySelf(); }
    }

    // The 10 s connect time-out as shipped, on a stepped clock: 1 ms short of it nothing has happened.
    private static readonly TimeSpan JustShortOfTimeOut = TimeSpan.FromMilliseconds(SocketSettings.DefaultConnectTimeoutMs - 1);
    /// <summary>
    /// Added to JustShortOfTimeOut it completes the time-out, 9,999 + 1 = 10,000 ms, so the step
    /// that triggers it is known exactly.
    /// </summary>
    private static readonly TimeSpan OneMs = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// ConnectSever is called once; the later attempts are started by the client itself. A time-out
    /// is only logged, and the owner hears of no state until it closes the client.
    /// </summary>
    [Fact]
    public void A_server_that_never_accepts_times_out_and_is_retried_each_time_out_without_a_state()
    {
        using var log = new LogCapture();
        using var settings = SocketOptions.Scope();
        var clock = new SteppedClock();
        SocketOptions.Time = clock;
        using var server = new TcpGameServer(new() { Mode = TcpServerMode.NeverAccept }).Start();
        var client = new ProbeTemplate(server);
        string timedOut = $"name:Plat,address:127.0.0.1,port:{server.Port}连接超时";
        client.ConnectSever();
        try
        {
            for (int attempt = 1; attempt <= 3; attempt++)
            {
                // Moves the clock only once the attempt waits on it; a step made between two
                // attempts would be lost to the next one.
                clock.StepWhenWaiting(JustShortOfTimeOut);
                Assert.Equal(attempt - 1, log.Count(timedOut));
                // The same attempt is still waiting here, so the clock can be advanced directly.
                clock.Advance(OneMs);
                Assert.True(Wait.Until(() => log.Count(timedOut) == attempt), $"attempt {attempt} did not time out");
            }
            Assert.Equal(3, log.Count("Connect Time out"));
            Assert.Empty(client.StatesSeen);
            // Both conditions are needed: the client says it is connecting, and one wait on the
            // clock shows that the attempt is really pending when Close is called.
            Assert.True(Wait.Until(() => client.isConnecting && clock.Waiting == 1), "no fourth attempt");

            // Closing the pending attempt ends the retries and tells the owner once.
            client.Close();
            Assert.True(Wait.Until(() => client.States.Count >= 1));
            // Gives a second false time to arrive, so the exact comparison below means once and
            // not "at least once".
            Wait.ForQuiet(client);
            Assert.Equal(new[] { false }, client.StatesSeen);
            Assert.False(client.isConnecting);
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public async Task Connection_level_time_out_closes_and_raises_only_the_time_out_event()
    {
        using var log = new LogCapture();
        using var settings = SocketOptions.Scope();
        var clock = new SteppedClock();
        SocketOptions.Time = clock;
        using var server = new TcpGameServer(new() { Mode = TcpServerMode.NeverAccept }).Start();
        // Used without a template, so nothing retries: one call is one attempt, and its time-out
        // reaches the owner as an event of its own instead of the state false.
        var connection = new OrvSocketBase();
        var states = new List<bool>();
        int timeouts = 0;
        connection.RegisterByteBuff(new OrvArrayByteBuff());
        connection.RegisterConnectEvent(states.Add);
        connection.RegisterConnectTimeoutEvent(() => timeouts++);

        // ConnectWithIp blocks until the attempt ends, so it runs on another thread while this one
        // moves the clock.
        var connecting = Task.Run(() => connection.ConnectWithIp("127.0.0.1", server.Port));
        clock.StepWhenWaiting(JustShortOfTimeOut);
        Assert.Equal(0, timeouts);
        clock.Advance(OneMs);
        // A limit in real time, so an attempt that ignores the stepped clock fails the test
        // instead of hanging it.
        await connecting.WaitAsync(TimeSpan.FromSeconds(15));

        // The attempt ran on the calling thread: once it returned, nothing else can report.
        Assert.Equal(1, timeouts);
        Assert.Empty(states);
        Assert.False(connection.IsConnected);
        Assert.True(log.Has("Connect Time out") && log.Has("关闭套接字"));
        connection.DestroySelf();
    }

    [Fact]
    public void A_refused_port_reports_false_once_and_leaves_the_connecting_state()
    {
        using var log = new LogCapture();
        int port;
        // Starting and disposing a server gives a port number on which nothing listens any more,
        // so the connect is refused at once and does not time out.
        using (var closed = new TcpGameServer().Start()) port = closed.Port;
        var client = new ProbeTemplate();
        client.SetSeverAddress("127.0.0.1", port);
        try
        {
            client.ConnectSever();
            Assert.True(Wait.Until(() => client.States.Count >= 1));
            Wait.ForQuiet(client);
            Assert.Equal(new[] { false }, client.StatesSeen);
            Assert.False(client.isConnecting);
            // Only the end of the line is compared; the error text before it is left open.
            Assert.Contains(log.Lines, l => l.EndsWith(" RBSocket ConnectCallback"));

            // A second state without the "正在连接中" line shows that the refusal really ended the
            // connecting state. Otherwise this call would be turned away.
            client.ConnectSever();     // a new attempt may start
            Assert.True(Wait.Until(() => client.States.Count == 2));
            Assert.False(log.Has("Plat 正在连接中..."));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void A_host_name_goes_through_name_resolution_and_a_failed_lookup_reports_false_once()
    {
        using var log = new LogCapture();
        var client = new ProbeTemplate();
        // The top-level name "invalid" is reserved and never resolves, so the lookup fails on any
        // network.
        client.SetSeverAddress("no-such-host.invalid", 9);
        try
        {
            client.ConnectSever();
            // A longer limit, because the time for a failed lookup depends on the system's
            // resolver.
            Assert.True(Wait.Until(() => client.States.Count == 1, 10_000));
            Assert.Equal(new[] { false }, client.StatesSeen);
            // This line is logged when the socket starts to connect. Its absence shows that the
            // failure came from the lookup.
            Assert.False(log.Has("开始连接服务器: Plat"));
        }
        finally { client.DestroySelf(); }
    }

    [Theory]
    [InlineData(TcpServerMode.SendGarbage)]        // wrong magic after connecting
    [InlineData(TcpServerMode.CloseAfterBytes)]    // the server closes the connection
    public void Losing_the_connection_reports_false_once(TcpServerMode mode)
    {
        using var log = new LogCapture();
        using var server = new TcpGameServer(new() { Mode = mode, CloseAfterBytes = 1 }).Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(GameCommands.Echo, "{}");
            Assert.True(Wait.Until(() => client.States.Count >= 2));
            // Sending and receiving run on separate threads that share the connection, so a loss
            // might be noticed twice. The pause lets a second false show up.
            Wait.ForQuiet(client);
            Assert.Equal(new[] { true, false }, client.StatesSeen);
            Assert.False(client.isConnected);
            Assert.Empty(client.Packets);
            // The client must also let go of its socket, so the server ends up with no connection.
            Assert.True(Wait.Until(() => server.ConnectionCount == 0));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void Close_on_a_live_connection_is_reported_as_false_once_and_a_new_connect_works()
    {
        using var server = new TcpGameServer().Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            // The owner's own Close is reported just like a loss, so code reacting to false cannot
            // tell the two apart.
            client.Close();
            Assert.True(Wait.Until(() => client.States.Count >= 2));
            Wait.ForQuiet(client);
            Assert.Equal(new[] { true, false }, client.StatesSeen);

            client.ConnectSever();
            Assert.True(Wait.Until(() => client.States.Count == 3));
            // The third state alone says only that the connect succeeded. The echo shows that
            // sending and receiving work again after the close.
            client.SendData(GameCommands.Echo, "{\"again\":1}");
            Assert.True(Wait.Until(() => client.Packets.Count == 1));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void Connect_before_an_address_only_warns()
    {
        using var log = new LogCapture();
        var client = new ProbeTemplate();
        client.ConnectSever();
        Assert.True(log.Has("not ready to connect sever please set sever address and port first!"));
        // Had the refused call left the client in the connecting state, a later connect with an
        // address would be turned away.
        Assert.False(client.isConnecting);
        client.DestroySelf();
    }

    /// <summary>
    /// Accepts exactly four decimal parts of at most 255, leading zeros included. The row with
    /// Arabic-Indic digits must fail: .NET counts them as digits in char.IsDigit, so a check built
    /// on that alone would let them through. Whatever is refused here, such as "localhost", goes to
    /// name resolution.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("255.255.255.255", true)]
    [InlineData("010.001.000.9", true)]
    [InlineData("256.0.0.1", false)]
    [InlineData("1.2.3", false)]
    [InlineData("1.2.3.4.5", false)]
    [InlineData("localhost", false)]
    [InlineData("١.٢.٣.٤", false)]
    [InlineData("", false)]
    public void Dotted_addresses_skip_name_resolution(string host, bool isAddress) =>
        Assert.Equal(isAddress, OrvSocketTemplate.IsCorrectIP(host));
}
