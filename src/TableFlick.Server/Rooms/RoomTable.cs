using TableFlick.Server.Hosting;

namespace TableFlick.Server.Rooms;

/// <summary>The rooms this server holds, within its limit, and their opening and closing lines in the log.</summary>
public sealed class RoomTable
{
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly List<Room> expired = new();
    private readonly int maxRooms;
    private readonly IRoomDirectory directory;
    private readonly string self;
    private readonly ServerLog log;

    public RoomTable(int maxRooms, IRoomDirectory directory, string selfAddress, ServerLog log)
    {
        this.maxRooms = maxRooms;
        this.directory = directory;
        self = selfAddress;
        this.log = log;
    }

    public int Count => rooms.Count;

    public IReadOnlyCollection<Room> Rooms => rooms.Values;

    public bool IsFull => rooms.Count >= maxRooms;

    public Room? Find(string code) => rooms.GetValueOrDefault(code);

    /// <summary>
    /// A new room with a fresh code, or null when the server holds its limit of rooms. A quick match's
    /// room keeps its seats for the two players paired.
    /// </summary>
    public Room? Open(bool quickMatch, double now, string openedBy, IReadOnlyList<string>? reservedFor = null)
    {
        if (IsFull) return null;
        for (int attempt = 0; attempt < 64; attempt++)
        {
            string code = RoomCode.New();
            if (rooms.ContainsKey(code) || !directory.TryRegister(code, self, reservedFor)) continue;
            var room = new Room(code, quickMatch, now, reservedFor);
            rooms.Add(code, room);
            log.Info($"Room {code} opened by {openedBy}{(quickMatch ? " (quick match)" : "")}.");
            return room;
        }
        // Over 85 million codes: only a directory that refuses every claim gets here.
        log.Info("A room could not be opened: no free room code was found.");
        return null;
    }

    /// <summary>
    /// Opens a room under a code already claimed for this server in the directory (a quick match
    /// another server paired for players who come here). Null when full or the code is held here.
    /// </summary>
    public Room? Adopt(string code, IReadOnlyList<string> reservedFor, double now)
    {
        if (IsFull || rooms.ContainsKey(code)) return null;
        var room = new Room(code, quickMatch: true, now, reservedFor);
        rooms.Add(code, room);
        log.Info($"Room {code} opened for a quick match paired across servers.");
        return room;
    }

    /// <summary>Ends and forgets a room, with one log line saying how it ended.</summary>
    public void Close(Room room, RoomEnd why, string detail)
    {
        if (!rooms.Remove(room.Code)) return;
        room.End(why);
        directory.Remove(room.Code);
        string how = why switch
        {
            RoomEnd.Goals => "goal limit",
            RoomEnd.Time => "time",
            RoomEnd.Forfeit => "forfeit",
            RoomEnd.BothLeft => "both players left",
            RoomEnd.EmptyTooLong => "empty for 2 minutes",
            RoomEnd.ServerDown => "server going down",
            _ => "closed",
        };
        log.Info($"Room {room.Code} ended: {how}{(detail.Length > 0 ? "; " + detail : "")}.");
    }

    /// <summary>Closes every room that has stood empty for the limit; returns them (the list is reused).</summary>
    public IReadOnlyList<Room> Sweep(double now)
    {
        expired.Clear();
        foreach (var r in rooms.Values)
            if (r.EmptyTooLong(now)) expired.Add(r);
        foreach (var r in expired) Close(r, RoomEnd.EmptyTooLong, "");
        return expired;
    }
}
