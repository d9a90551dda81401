namespace TableFlick.Server.Rooms;

public enum RoomState { Waiting, Playing, Ended }

/// <summary>Why a room closed, as the log and the players read it.</summary>
public enum RoomEnd { None, Goals, Time, Forfeit, BothLeft, EmptyTooLong, ServerDown }

/// <summary>One of a room's two seats: whose it is, and whether that player is connected now.</summary>
public sealed class Seat
{
    public string PlayerId { get; init; } = "";
    public string Name { get; init; } = "";
    public double Rating { get; init; }
    public bool WantsRanked { get; set; }
    public bool Ready { get; set; }

    /// <summary>The side's choices (team, formation, attributes) as the wire carries them.</summary>
    public object? Side { get; set; }

    /// <summary>The connection this seat's player sits on now (valid while <see cref="Connected"/>).</summary>
    public TableFlick.Server.Lobby.ClientId Client { get; set; }
    public bool Connected { get; set; }
    public bool Left { get; set; }
}

/// <summary>
/// A room of two seats. It waits for its second player, plays one match and ends; a seat belongs to
/// the player id that took it for the room's whole life, so only that player gets back into it.
/// </summary>
public sealed class Room
{
    /// <summary>A room nobody is connected to closes after this long.</summary>
    public const double EmptyLimitSeconds = 120;

    public Room(string code, bool quickMatch, double now, IReadOnlyList<string>? reservedFor = null)
    {
        Code = code;
        QuickMatch = quickMatch;
        Opened = now;
        EmptySince = now;
        ReservedFor = reservedFor ?? Array.Empty<string>();
    }

    /// <summary>The two player ids a quick match was made for; nobody else may sit down. Empty for a friends' room.</summary>
    public IReadOnlyList<string> ReservedFor { get; }

    /// <summary>What runs the room's match once it has begun (the server's table and its session).</summary>
    public object? Match { get; set; }

    public string Code { get; }

    /// <summary>Paired by the queue (always rated) rather than made by a player for a friend.</summary>
    public bool QuickMatch { get; }

    public double Opened { get; }
    public RoomState State { get; private set; } = RoomState.Waiting;
    public RoomEnd EndReason { get; private set; }
    public Seat?[] Seats { get; } = new Seat?[2];

    /// <summary>Since when no seat is connected (NaN while someone is).</summary>
    public double EmptySince { get; private set; }

    /// <summary>Quick matches are rated; a friends' room only when both seats chose RANKED.</summary>
    public bool Rated => QuickMatch || (Seats[0]?.WantsRanked == true && Seats[1]?.WantsRanked == true);

    public bool Full => Seats[0] is not null && Seats[1] is not null;

    public int SeatOf(string playerId)
    {
        for (int i = 0; i < Seats.Length; i++)
            if (Seats[i]?.PlayerId == playerId) return i;
        return -1;
    }

    /// <summary>
    /// Seats a player: their own seat back if they had one, else the first free seat. -1 when the room
    /// is full to them or already over.
    /// </summary>
    public int Take(string playerId, string name, double rating, double now)
    {
        if (State == RoomState.Ended) return -1;
        int seat = SeatOf(playerId);
        if (seat < 0)
        {
            // A quick match's seats are its pair's, in the order they were paired.
            seat = ReservedFor.Count > 0 ? IndexOf(ReservedFor, playerId) : Array.IndexOf(Seats, null);
            if (seat < 0) return -1;
            Seats[seat] = new Seat { PlayerId = playerId, Name = name, Rating = rating };
        }
        var s = Seats[seat]!;
        if (s.Left) return -1;
        s.Connected = true;
        Refresh(now);
        return seat;
    }

    private static int IndexOf(IReadOnlyList<string> ids, string id)
    {
        for (int i = 0; i < ids.Count && i < 2; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    public void Disconnected(int seat, double now)
    {
        if (Seats[seat] is { } s) s.Connected = false;
        Refresh(now);
    }

    /// <summary>A player who leaves for good (MENU, quit) gives their seat up; true when both have left.</summary>
    public bool Leave(int seat, double now)
    {
        if (Seats[seat] is { } s)
        {
            s.Left = true;
            s.Connected = false;
        }
        Refresh(now);
        return Array.TrueForAll(Seats, x => x is null || x.Left);
    }

    public void Start() => State = State == RoomState.Waiting ? RoomState.Playing : State;

    public bool BothIn => Full && Seats[0]!.Connected && Seats[1]!.Connected;

    public void End(RoomEnd why)
    {
        if (State == RoomState.Ended) return;
        State = RoomState.Ended;
        EndReason = why;
    }

    public bool EmptyTooLong(double now) => !double.IsNaN(EmptySince) && now - EmptySince >= EmptyLimitSeconds;

    private void Refresh(double now)
    {
        bool anyone = Array.Exists(Seats, x => x is { Connected: true });
        if (anyone) EmptySince = double.NaN;
        else if (double.IsNaN(EmptySince)) EmptySince = now;
    }
}
