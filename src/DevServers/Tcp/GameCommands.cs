namespace DevServers.Tcp;

/// <summary>
/// Command ids of the sample game. Bodies are JSON objects. A packet without a body is a heartbeat, whatever
/// its command id, and is answered with the same command id and no body.
/// </summary>
public static class GameCommands
{
    /// <summary>Heartbeat id the sample scripts register (any body-less packet is answered the same way).</summary>
    public const int Heartbeat = 1;
    /// <summary>Answered with the same command id and body.</summary>
    public const int Echo = 2;
    /// <summary>{"name":text} → {"ok":true,"name":…,"uid":…,"time":ms}.</summary>
    public const int Login = 100;
    /// <summary>{} → {"rooms":[{"name":…,"members":n}]}.</summary>
    public const int RoomList = 200;
    /// <summary>{"room":text} → {"ok":true,"room":…,"members":[names]}; the others in the room get <see cref="RoomEvent"/>.</summary>
    public const int JoinRoom = 201;
    /// <summary>{} → {"ok":true,"room":…}; the others in the room get <see cref="RoomEvent"/>.</summary>
    public const int LeaveRoom = 202;
    /// <summary>Server to client: {"event":"join"|"leave","room":…,"name":…}.</summary>
    public const int RoomEvent = 203;
    /// <summary>
    /// A page of the lobby's numbered rooms, joined like any room: {"from":i,"count":n} →
    /// {"ok":true,"total":…,"from":i,"rooms":[{"id":k,"name":"room-00001","members":m}]}, ids from 1.
    /// </summary>
    public const int RoomDirectory = 204;
    /// <summary>{"text":text} → {"room":…,"from":…,"text":…,"time":ms} to every member of the sender's room.</summary>
    public const int Chat = 210;
    /// <summary>{"count":n} → n packets of <see cref="BurstItem"/> written at once.</summary>
    public const int Burst = 300;
    /// <summary>{"index":i,"count":n}, i from 1 to n.</summary>
    public const int BurstItem = 301;
    /// <summary>An unknown command or a body that is not a JSON object: {"ok":false,"cid":request,"error":text}. A known command with bad arguments answers on its own id with "ok":false.</summary>
    public const int Error = 900;
}
