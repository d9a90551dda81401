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

    /// <summary>A new room with a fresh code, or null when the server holds its limit of rooms.</summary>
    public Room? Open(bool quickMatch, double now, string openedBy)
    {
        if (IsFull) return null;
        for (int attempt = 0; attempt < 64; attempt++)
        {
            string code = RoomCode.New();
            if (rooms.ContainsKey(code) || !directory.TryRegister(code, self)) continue;
            var room = new Room(code, quickMatch, now);
            rooms.Add(code, room);
            log.Info($"Room {code} opened by {openedBy}{(quickMatch ? " (quick match)" : "")}.");
            return room;
        }
        // Over 85 million codes: only a directory that refuses every claim gets here.
        log.Info("A room could not be opened: no free room code was found.");
        return null;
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
