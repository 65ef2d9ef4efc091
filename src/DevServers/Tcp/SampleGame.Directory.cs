/*
 * Builds one page of the numbered rooms, reading member counts from the room table the class
 * shares.
 */
using System.Text.Json.Nodes;

namespace DevServers.Tcp;

// The lobby's directory of numbered rooms, served a page at a time; a room exists once someone joins it.
internal sealed partial class SampleGame
{
    internal const int MaxDirectoryPage = 2000;

    public int DirectoryRooms { get; init; }

    internal static string DirectoryName(int id) => $"room-{id:D5}";

    private JsonObject Directory(JsonObject body)
    {
        int from = Number(body, "from", 0), count = Number(body, "count", 100);
        if (from < 0 || count < 1 || count > MaxDirectoryPage)
            return Failure(GameCommands.RoomDirectory, $"\"from\" must be 0 or more and \"count\" from 1 to {MaxDirectoryPage}, found {from} and {count}");
        var list = new JsonArray();
        // From 100 with count 100 lists ids 101 to 200, cut at the total; the lock makes the
        // counts one moment's.
        lock (sync)
            for (int id = from + 1; id <= Math.Min(DirectoryRooms, from + count); id++)
            {
                string name = DirectoryName(id);
                list.Add(new JsonObject { ["id"] = id, ["name"] = name, ["members"] = rooms.TryGetValue(name, out var m) ? m.Count : 0 });
            }
        return new JsonObject { ["ok"] = true, ["total"] = DirectoryRooms, ["from"] = from, ["rooms"] = list };
    }

    /// <summary>
    /// A missing or null field gives the default; a value that is not an int gives -1, which the
    /// caller's range check rejects.
    /// </summary>
    private static int Number(JsonObject body, string name, int absent) =>
        body[name] is JsonValue v && v.TryGetValue(out int n) ? n : body[name] is null ? absent : -1;
}
