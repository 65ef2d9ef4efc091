/*
 * Runs the development TCP game server against real client connections on the local machine and
 * checks its answers, and also checks the parser for its command line. Most tests connect a
 * ProbeTemplate, send a command with a json body and read the answer from the client's packet
 * queue through Next. Packets arrive on other threads, so waiting goes through Wait.Until. One
 * test uses a plain TcpClient to send bytes that the normal client would not. Clients are
 * destroyed in finally blocks so that a failed assertion leaves no connection open.
 */
using System.Net.Sockets;
using System.Text.Json;
using DevServers.Tcp;

namespace Shell.Tests.Sockets;

public class GameServerTests
{
    private static JsonElement Body(Orv.Common.Message m) => JsonDocument.Parse(m.strJson!).RootElement;

    /// <summary>The next packet of that command, skipping others (listed in <paramref name="skipped"/> when given).</summary>
    private static Orv.Common.Message Next(ProbeTemplate client, int cid, List<int>? skipped = null)
    {
        Orv.Common.Message? found = null;
        // Each poll takes one packet off the queue. Packets with another id are gone for good, so
        // a test has to ask for answers in the order in which they arrive.
        Assert.True(Wait.Until(() =>
        {
            if (!client.Packets.TryDequeue(out found)) return false;
            if (found.cid == cid) return true;
            skipped?.Add(found.cid);
            return false;
        }), $"no packet {cid}");
        return found!;
    }

    [Fact]
    public void Login_rooms_and_chat_reach_the_members_of_the_room_only()
    {
        using var server = new TcpGameServer().Start();
        var clients = new[] { "ann", "bob", "cyd" }.Select(_ => new ProbeTemplate(server).Connected()).ToArray();
        try
        {
            string[] names = ["ann", "bob", "cyd"];
            for (int i = 0; i < 3; i++)
            {
                clients[i].SendData(GameCommands.Login, $"{{\"name\":\"{names[i]}\"}}");
                var login = Body(Next(clients[i], GameCommands.Login));
                Assert.Equal((true, names[i], "test"), (login.GetProperty("ok").GetBoolean(), login.GetProperty("name").GetString(), login.GetProperty("uid").GetString()));
            }

            clients[0].SendData(GameCommands.JoinRoom, "{\"room\":\"room1\"}");
            Assert.Equal("room1", Body(Next(clients[0], GameCommands.JoinRoom)).GetProperty("room").GetString());
            clients[1].SendData(GameCommands.JoinRoom, "{\"room\":\"room1\"}");
            var joined = Body(Next(clients[1], GameCommands.JoinRoom));
            // Sorted before comparing, because the order of members in the answer is not part of
            // what is checked.
            Assert.Equal(new[] { "ann", "bob" }, joined.GetProperty("members").EnumerateArray().Select(e => e.GetString()).Order());
            // ann was in the room first, so she is told that bob came in; his own join was
            // answered separately.
            Assert.Equal("bob", Body(Next(clients[0], GameCommands.RoomEvent)).GetProperty("name").GetString());
            clients[2].SendData(GameCommands.JoinRoom, "{\"room\":\"room2\"}");
            // Waits until the server has put cyd into room2, so that he is in a different room,
            // and not merely roomless, when the chat is sent.
            Next(clients[2], GameCommands.JoinRoom);

            clients[1].SendData(GameCommands.Chat, "{\"text\":\"大家好\"}");
            // The chat goes to the sender as well: both ann and bob must get the line, with bob as
            // its author.
            foreach (var member in clients[..2])
            {
                var line = Body(Next(member, GameCommands.Chat));
                Assert.Equal(("bob", "room1", "大家好"), (line.GetProperty("from").GetString(), line.GetProperty("room").GetString(), line.GetProperty("text").GetString()));
            }
            // The chat went out before the room list was asked for: had it reached cyd, it would come first.
            clients[2].SendData(GameCommands.RoomList, "{}");
            var beforeList = new List<int>();
            var rooms = Body(Next(clients[2], GameCommands.RoomList, beforeList)).GetProperty("rooms").EnumerateArray()
                .ToDictionary(r => r.GetProperty("name").GetString()!, r => r.GetProperty("members").GetInt32());
            // room1 has ann and bob, room2 has cyd, and the lobby is listed though nobody is in
            // it.
            Assert.Equal((2, 1, 0), (rooms["room1"], rooms["room2"], rooms["lobby"]));
            Assert.DoesNotContain(GameCommands.Chat, beforeList);
        }
        finally
        {
            foreach (var c in clients) c.DestroySelf();
        }
    }

    /// <summary>
    /// Each row runs on a fresh connection that has not logged in. Chat therefore complains about
    /// the missing room, and JoinRoom about the missing login. A name of one space counts as empty,
    /// and the Burst count is checked even without a login.
    /// </summary>
    [Theory]
    [InlineData(GameCommands.Chat, "{\"text\":\"x\"}", "join a room first")]
    [InlineData(GameCommands.JoinRoom, "{\"room\":\"r\"}", "log in first")]
    [InlineData(GameCommands.Login, "{\"name\":\" \"}", "a non-empty \"name\" is required")]
    [InlineData(GameCommands.Burst, "{\"count\":0}", "\"count\" must be from 1 to 1000, found 0")]
    [InlineData(777, "{}", "unknown command")]
    [InlineData(GameCommands.Login, "not json", "the body is not a JSON object")]
    public void Bad_requests_are_answered_with_a_reason(int cid, string json, string error)
    {
        using var server = new TcpGameServer().Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(cid, json);
            // Waits for the first packet, whatever its id, as the error text alone decides the
            // case.
            Assert.True(Wait.Until(() => client.Packets.Count == 1));
            var answer = Body(Assert.Single(client.Packets));
            Assert.Equal((false, error), (answer.GetProperty("ok").GetBoolean(), answer.GetProperty("error").GetString()));
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void Rooms_players_make_are_bounded_in_name_and_go_with_their_last_member()
    {
        using var server = new TcpGameServer().Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            client.SendData(GameCommands.Login, "{\"name\":\"ann\"}");
            Next(client, GameCommands.Login);
            // 65 characters, one more than allowed. The refusal leaves the client connected, and
            // the same connection joins another room next.
            client.SendData(GameCommands.JoinRoom, $"{{\"room\":\"{new string('r', 65)}\"}}");
            Assert.Equal("a room name has at most 64 characters", Body(Next(client, GameCommands.JoinRoom)).GetProperty("error").GetString());

            client.SendData(GameCommands.JoinRoom, "{\"room\":\"mine\"}");
            Next(client, GameCommands.JoinRoom);
            client.SendData(GameCommands.LeaveRoom, "{}");
            Next(client, GameCommands.LeaveRoom);
            client.SendData(GameCommands.RoomList, "{}");
            var rooms = Body(Next(client, GameCommands.RoomList)).GetProperty("rooms").EnumerateArray()
                .Select(r => r.GetProperty("name").GetString()!).ToArray();
            // "mine" has disappeared with its only member, while the three other rooms stay listed
            // although they are empty.
            Assert.Equal(["lobby", "room1", "room2"], rooms);
        }
        finally { client.DestroySelf(); }
    }

    [Fact]
    public void Raw_client_gets_body_less_packets_echoed_and_is_dropped_for_bad_framing()
    {
        using var server = new TcpGameServer().Start();
        using var raw = new TcpClient();
        raw.Connect("127.0.0.1", server.Port);
        var stream = raw.GetStream();
        // A message with a null body; it comes back with the same id and an empty text.
        stream.Write(new Orv.Common.Message(44, null).GetBytes());
        var reply = new GamePacketReader(stream, 1 << 20).ReadAsync(CancellationToken.None).GetAwaiter().GetResult();
        Assert.Equal((44, ""), (reply!.Cid, reply.Json));

        var wrong = new Orv.Common.Message(2, "{}").GetBytes();
        // Spoils the first magic byte and leaves the sizes correct, so the server can refuse the
        // packet only for its magic.
        wrong[0] = (byte)'Q';
        stream.Write(wrong);
        // Without a limit the read below would hang if the server kept the connection open; now it
        // throws after two seconds.
        raw.ReceiveTimeout = 2000;
        Assert.Equal(0, stream.Read(new byte[16]));     // the server closed the connection
        Assert.True(Wait.Until(() => server.ConnectionCount == 0));
    }

    [Fact]
    public void Stop_closes_every_connection_and_frees_the_port()
    {
        var server = new TcpGameServer().Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            server.Stop();
            // The first state is the connection and the second its loss, so the client has noticed
            // the stop.
            Assert.True(Wait.Until(() => client.States.Count == 2));
            using var probe = new TcpClient();
            // A new connection must fail, which shows that nothing listens on the port any more.
            Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", server.Port));
        }
        finally { client.DestroySelf(); }
    }

    /// <summary>
    /// Options left out keep their defaults: port 0, normal mode and a byte count of 0. The third
    /// row shows that the order of the options does not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "4100" }, 4100, TcpServerMode.Normal, 0)]
    [InlineData(new[] { "--mode", "never-accept" }, 0, TcpServerMode.NeverAccept, 0)]
    [InlineData(new[] { "--mode", "close-after", "--bytes", "46", "--port", "0" }, 0, TcpServerMode.CloseAfterBytes, 46)]
    [InlineData(new[] { "--mode", "silent" }, 0, TcpServerMode.SilentAfterAccept, 0)]
    [InlineData(new[] { "--mode", "garbage" }, 0, TcpServerMode.SendGarbage, 0)]
    public void Command_line_options(string[] args, int port, TcpServerMode mode, int bytes)
    {
        var options = TcpCommand.Parse(args);
        Assert.Equal((port, mode, bytes), (options.Port, options.Mode, options.CloseAfterBytes));
    }

    /// <summary>
    /// The messages are compared in full, so a change of wording in the parser has to be made here
    /// too. 70000 is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--port", "70000" }, "--port expects a whole number from 0 to 65535; found '70000'")]
    [InlineData(new[] { "--mode", "loud" }, "--mode expects normal, never-accept, silent, close-after or garbage; found 'loud'")]
    [InlineData(new[] { "--verbose" }, "unknown option '--verbose'")]
    public void Command_line_errors_say_what_was_expected(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => TcpCommand.Parse(args)).Message);
}
