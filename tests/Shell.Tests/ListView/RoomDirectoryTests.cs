/*
 * Tests the game server's paged room directory over a real loopback connection. Each test starts
 * its own TcpGameServer and connects a ProbeTemplate client; Ask sends a command and waits for the
 * answer that carries the same cid. The client is destroyed in a finally block, so it is gone
 * before the server is disposed, even when an assertion fails.
 */
using System.Text.Json;
using DevServers.Tcp;
using Shell.Tests.Sockets;

namespace Shell.Tests.ListView;

public sealed class RoomDirectoryTests
{
    /// <summary>
    /// The wait takes packets off the queue until one has the wanted cid, and drops the others. Ask
    /// one question at a time, since an answer to another command would be lost here.
    /// </summary>
    private static JsonElement Ask(ProbeTemplate client, int cid, string json)
    {
        client.SendData(cid, json);
        Orv.Common.Message? m = null;
        Assert.True(Wait.Until(() => client.Packets.TryDequeue(out m) && m.cid == cid), $"no answer {cid}");
        return JsonDocument.Parse(m!.strJson!).RootElement;
    }

    [Fact]
    public void The_directory_pages_ten_thousand_rooms_any_of_which_can_be_joined()
    {
        using var server = new TcpGameServer().Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            Ask(client, GameCommands.Login, "{\"name\":\"ann\"}");
            var first = Ask(client, GameCommands.RoomDirectory, "{\"from\":0,\"count\":2000}");
            Assert.Equal((10_000, 0, 2000), (first.GetProperty("total").GetInt32(), first.GetProperty("from").GetInt32(), first.GetProperty("rooms").GetArrayLength()));
            Assert.Equal("room-00001", first.GetProperty("rooms")[0].GetProperty("name").GetString());

            Assert.True(Ask(client, GameCommands.JoinRoom, "{\"room\":\"room-09995\"}").GetProperty("ok").GetBoolean());
            // "from" counts from 0, so 9990 starts at room-09991 and only 10 of the 50 rooms asked
            // for exist. The joined room-09995 is at position 4, the one with a member.
            var last = Ask(client, GameCommands.RoomDirectory, "{\"from\":9990,\"count\":50}").GetProperty("rooms");
            Assert.Equal(10, last.GetArrayLength());
            Assert.Equal(("room-10000", 10_000), (last[9].GetProperty("name").GetString(), last[9].GetProperty("id").GetInt32()));
            Assert.Equal([0, 0, 0, 0, 1, 0, 0, 0, 0, 0], last.EnumerateArray().Select(r => r.GetProperty("members").GetInt32()));
            // The short room list stays the built-in rooms and the ones players are in.
            var listed = Ask(client, GameCommands.RoomList, "{}").GetProperty("rooms").EnumerateArray().Select(r => r.GetProperty("name").GetString());
            Assert.Equal(["lobby", "room-09995", "room1", "room2"], listed);
        }
        finally { client.DestroySelf(); }
    }

    /// <summary>
    /// The cases are a start below 0, a count one above the limit of 2000, and a count that is not
    /// a number; all get the same error.
    /// </summary>
    [Theory]
    [InlineData("{\"from\":-1,\"count\":10}")]
    [InlineData("{\"from\":0,\"count\":2001}")]
    [InlineData("{\"from\":0,\"count\":\"all\"}")]
    public void A_page_out_of_bounds_is_answered_with_the_limits(string json)
    {
        using var server = new TcpGameServer().Start();
        var client = new ProbeTemplate(server).Connected();
        try
        {
            var answer = Ask(client, GameCommands.RoomDirectory, json);
            Assert.False(answer.GetProperty("ok").GetBoolean());
            Assert.StartsWith("\"from\" must be 0 or more and \"count\" from 1 to 2000", answer.GetProperty("error").GetString());
        }
        finally { client.DestroySelf(); }
    }
}
