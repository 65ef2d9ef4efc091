/*
 * Answers heartbeats and echoes without parsing, and otherwise parses the JSON body and dispatches
 * on the command. Handlers for different sessions can run at once and share the room table, which
 * is touched only under sync. Member lists are copied inside the lock and written to after it, so
 * a slow client does not block the others' access to the rooms. Each reply or event takes its sid
 * from the receiving session's own counter.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace DevServers.Tcp;

/// <summary>The sample game's rules: login, rooms, chat to a room, bursts, heartbeats and echo. Thread-safe.</summary>
internal sealed partial class SampleGame(int maxBurst)
{
    // Plain UTF-8 text in the answers: the client sends JSON with its backslashes removed, so escapes are avoided.
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    internal const int MaxRoomNameLength = 64;
    /// <summary>
    /// Must name the same rooms as the initial keys of the table below: RemoveFromRoom deletes an
    /// emptied room that is not listed here.
    /// </summary>
    private static readonly string[] BuiltInRooms = ["lobby", "room1", "room2"];

    /// <summary>
    /// Guards the room table and the sets in it. No packet is sent while it is held, since a write
    /// can block until its timeout.
    /// </summary>
    private readonly object sync = new();
    /// <summary>
    /// Names compare by ordinal, so "Lobby" and "lobby" are two rooms.
    /// </summary>
    private readonly Dictionary<string, HashSet<GameSession>> rooms = new(StringComparer.Ordinal)
    {
        ["lobby"] = new(),
        ["room1"] = new(),
        ["room2"] = new(),
    };

    public void Handle(GameSession session, GamePacket packet)
    {
        // Comes before parsing, because an empty body is not valid JSON and would be answered as
        // an error.
        if (packet.IsHeartbeat)
        {
            session.Send(packet.Reply(packet.Cid, "", session.NextSid()));
            return;
        }
        // The text goes back unparsed, so it need not be JSON.
        if (packet.Cid == GameCommands.Echo)
        {
            session.Send(packet.Reply(packet.Cid, packet.Json, session.NextSid()));
            return;
        }

        JsonObject? body;
        // Malformed text throws, while valid JSON of another kind, such as [1], gives null from
        // the cast; both end in the same error answer.
        try { body = JsonNode.Parse(packet.Json) as JsonObject; }
        catch (JsonException) { body = null; }
        if (body is null)
        {
            Answer(session, packet, GameCommands.Error, Failure(packet.Cid, "the body is not a JSON object"));
            return;
        }

        switch (packet.Cid)
        {
            case GameCommands.Login: Login(session, packet, body); break;
            case GameCommands.RoomList: Answer(session, packet, packet.Cid, RoomList()); break;
            case GameCommands.RoomDirectory: Answer(session, packet, packet.Cid, Directory(body)); break;
            case GameCommands.JoinRoom: Join(session, packet, body); break;
            case GameCommands.LeaveRoom: LeaveRoom(session, packet); break;
            case GameCommands.Chat: Chat(session, packet, body); break;
            case GameCommands.Burst: Burst(session, packet, body); break;
            default: Answer(session, packet, GameCommands.Error, Failure(packet.Cid, "unknown command")); break;
        }
    }

    /// <summary>Takes a closed session out of its room.</summary>
    public void Leave(GameSession session)
    {
        // A session in no room gives null and nothing is sent, so calling this again after an
        // earlier leave does nothing.
        var (room, others) = RemoveFromRoom(session);
        if (room is not null) Broadcast(others, RoomEvent("leave", room, session.Name));
    }

    private void Login(GameSession session, GamePacket packet, JsonObject body)
    {
        string? name = Text(body, "name");
        if (string.IsNullOrWhiteSpace(name))
        {
            Answer(session, packet, packet.Cid, Failure(packet.Cid, "a non-empty \"name\" is required"));
            return;
        }
        session.Name = name;
        Answer(session, packet, packet.Cid, new JsonObject
        {
            ["ok"] = true, ["name"] = name, ["uid"] = packet.Uid, ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        });
    }

    private JsonObject RoomList()
    {
        var list = new JsonArray();
        lock (sync)
            foreach (var (name, members) in rooms.OrderBy(r => r.Key, StringComparer.Ordinal))
                list.Add(new JsonObject { ["name"] = name, ["members"] = members.Count });
        return new JsonObject { ["rooms"] = list };
    }

    private void Join(GameSession session, GamePacket packet, JsonObject body)
    {
        string? room = Text(body, "room");
        if (session.Name is null || string.IsNullOrWhiteSpace(room) || room.Length > MaxRoomNameLength)
        {
            string problem = session.Name is null ? "log in first"
                : string.IsNullOrWhiteSpace(room) ? "a non-empty \"room\" is required"
                : $"a room name has at most {MaxRoomNameLength} characters";
            Answer(session, packet, packet.Cid, Failure(packet.Cid, problem));
            return;
        }
        // Runs only after the checks, so a refused join keeps the current room. Joining the same
        // room again sends its other members a leave and then a join.
        Leave(session);
        GameSession[] others;
        var names = new JsonArray();
        lock (sync)
        {
            if (!rooms.TryGetValue(room, out var members)) rooms[room] = members = new();
            // Copied before the session is added, so the joiner gets the answer but no join event
            // about itself; the names, gathered afterwards, do include it.
            others = members.ToArray();
            members.Add(session);
            session.Room = room;
            foreach (var member in members) names.Add(member.Name);
        }
        Answer(session, packet, packet.Cid, new JsonObject { ["ok"] = true, ["room"] = room, ["members"] = names });
        Broadcast(others, RoomEvent("join", room, session.Name));
    }

    private void LeaveRoom(GameSession session, GamePacket packet)
    {
        // Read first, because Leave clears it.
        string? room = session.Room;
        Leave(session);
        Answer(session, packet, packet.Cid, room is null
            ? Failure(packet.Cid, "not in a room")
            : new JsonObject { ["ok"] = true, ["room"] = room });
    }

    private void Chat(GameSession session, GamePacket packet, JsonObject body)
    {
        string? room = session.Room;
        if (room is null)
        {
            Answer(session, packet, packet.Cid, Failure(packet.Cid, "join a room first"));
            return;
        }
        GameSession[] members;
        // The sender is in this set too, so it receives its own line through the broadcast and
        // gets no separate answer.
        lock (sync) members = rooms.TryGetValue(room, out var set) ? set.ToArray() : [];
        var line = new JsonObject
        {
            ["room"] = room, ["from"] = session.Name, ["text"] = Text(body, "text") ?? "",
            ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        Broadcast(members, new GamePacket(GameCommands.Chat, packet.Uid, line.ToJsonString(Json)));
    }

    private void Burst(GameSession session, GamePacket packet, JsonObject body)
    {
        // A count that is missing or not an int becomes 3; an int outside the range, such as 0, is
        // refused.
        int count = body["count"] is JsonValue v && v.TryGetValue(out int n) ? n : 3;
        if (count < 1 || count > maxBurst)
        {
            Answer(session, packet, packet.Cid, Failure(packet.Cid, $"\"count\" must be from 1 to {maxBurst}, found {count}"));
            return;
        }
        var packets = new GamePacket[count];
        for (int i = 0; i < count; i++)
            packets[i] = packet.Reply(GameCommands.BurstItem, new JsonObject { ["index"] = i + 1, ["count"] = count }.ToJsonString(Json), session.NextSid());
        // One Send makes one write, so no broadcast can fall between the items.
        session.Send(packets);
    }

    /// <summary>
    /// The others are copied after the removal, so the session is not among them; for a session in
    /// no room the result is null and an empty array.
    /// </summary>
    private (string? Room, GameSession[] Others) RemoveFromRoom(GameSession session)
    {
        lock (sync)
        {
            string? room = session.Room;
            if (room is null || !rooms.TryGetValue(room, out var members)) return (null, []);
            members.Remove(session);
            session.Room = null;
            // Rooms made by players go when their last member leaves.
            if (members.Count == 0 && !BuiltInRooms.Contains(room)) rooms.Remove(room);
            return (room, members.ToArray());
        }
    }

    private static void Answer(GameSession session, GamePacket request, int cid, JsonObject body) =>
        session.Send(request.Reply(cid, body.ToJsonString(Json), session.NextSid()));

    /// <summary>
    /// Each member gets a copy with its own sid and time. A failed send closes only that member's
    /// session and the loop goes on.
    /// </summary>
    private static void Broadcast(IEnumerable<GameSession> members, GamePacket packet)
    {
        foreach (var member in members)
            if (!member.IsClosed) member.Send(packet with { Sid = member.NextSid(), Time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
    }

    private static GamePacket RoomEvent(string kind, string room, string? name) =>
        new(GameCommands.RoomEvent, "", new JsonObject { ["event"] = kind, ["room"] = room, ["name"] = name }.ToJsonString(Json));

    private static JsonObject Failure(int cid, string error) => new() { ["ok"] = false, ["cid"] = cid, ["error"] = error };

    /// <summary>
    /// Null when the field is missing or not a string.
    /// </summary>
    private static string? Text(JsonObject body, string name) =>
        body[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
