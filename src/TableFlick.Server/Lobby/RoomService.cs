/*
 * Turns what clients ask into seats, queue entries and matches. A connection enters through
 * Connected, is counted by Admit and gains a proven id in Proven; CreateRoom, JoinRoom and
 * QuickMatch then pass through Identify, which binds it to a player before it is seated or queued.
 * Client records point at a room and seat while the seats point back at a client, so Sit,
 * LeaveCurrent and Forget must keep the two in step. Tick pairs the queue, and a pairing travels
 * through Paired, Deliver and Told to the same Sit that a typed code uses. Once both seats are
 * ready, TryStart hands the room to Matches, and the result returns through MatchEnded.
 */
using TableFlick.Server.Hosting;
using TableFlick.Server.Limits;
using TableFlick.Server.Matchmaking;
using TableFlick.Server.Ratings;
using TableFlick.Server.Rooms;
using TableFlick.Server.Storage;

namespace TableFlick.Server.Lobby;

/// <summary>Who a client says it is (the id its connection proved), and what it plays with; checked before any of it is used.</summary>
public sealed record PlayerCard(string PlayerId, string Name, bool Ranked, object? Side = null, bool Ready = false);

/// <summary>
/// The server's rooms, queue and players, without the transport: the network layer hands every
/// message here (after its size and rate check) and sends on what comes out of <see cref="ILobbyOutput"/>.
/// Everything runs on the server's one loop thread.
/// </summary>
public sealed class RoomService
{
    /// <summary>
    /// Least gaps in clock seconds, tested by Tick, so a slower loop stretches them.
    /// </summary>
    public const double PairEverySeconds = 0.5, SearchNewsEverySeconds = 1;

    private readonly ServerOptions options;
    private readonly ServerLog log;
    private readonly IServerClock clock;
    private readonly IServerStore store;
    private readonly IRoomDirectory directory;
    private readonly IQuickMatchPool pool;
    private readonly ILobbyOutput output;
    /// <summary>
    /// Null when the store is not Redis; Tick and Deliver then have no other server to hear from or
    /// tell.
    /// </summary>
    private readonly RedisShared? shared;
    private readonly Dictionary<ClientId, Client> clients = new();
    /// <summary>
    /// The connection that speaks for each identified player. Identify writes it and Disconnected
    /// removes it; Told finds a waiting player through it.
    /// </summary>
    private readonly Dictionary<string, ClientId> byPlayer = new(StringComparer.Ordinal);
    /// <summary>
    /// Minus infinity makes both gaps infinite at the first Tick, so pairing and search news run at
    /// once.
    /// </summary>
    private double lastPair = double.NegativeInfinity, lastNews = double.NegativeInfinity;
    private long messagesThisSecond, messageSecond = -1;

    public RoomService(ServerOptions options, ServerLog log, IServerClock clock, IServerStore store,
        IRoomDirectory directory, IQuickMatchPool pool, ILobbyOutput output)
    {
        this.options = options;
        this.log = log;
        this.clock = clock;
        this.store = store;
        this.directory = directory;
        this.pool = pool;
        this.output = output;
        shared = store as RedisShared;
        Rooms = new RoomTable(options.MaxRooms, directory, options.Advertised, log);
    }

    /// <summary>Set by the server once its match runner exists.</summary>
    public IRoomMatches? Matches { get; set; }

    public RoomTable Rooms { get; }

    /// <summary>Going down for maintenance: no new room, join or search is taken.</summary>
    public bool Closing { get; private set; }

    public int MessagesLastSecond { get; private set; }

    /// <summary>
    /// Counts identified players; a connection that has not yet passed Identify is not among them.
    /// </summary>
    public int Players => byPlayer.Count;

    public int Queue => pool.Count;

    /// <summary>
    /// Room and Seat change together: null goes with -1. A client that searches or sits has passed
    /// Identify, which is what lets the code write PlayerId! there.
    /// </summary>
    private sealed class Client
    {
        public required ClientId Id;
        public required FloodGate Gate;
        public string? PlayerId;
        /// <summary>The id this connection's handshake proved; every request must be for it.</summary>
        public string? ProvenId;
        public string Name = "";
        public Room? Room;
        public int Seat = -1;
        public bool Searching;
        public double SearchSince;
        /// <summary>
        /// Kept from the quick match request, because Told has no card from the player and builds
        /// one with this.
        /// </summary>
        public object? Side;
        public string Where = "";
    }

    // ---- connections

    public void Connected(ClientId id, string where) =>
        clients[id] = new Client { Id = id, Gate = new FloodGate(options.MessagesPerSecond, options.MaxMessageBytes), Where = where };

    /// <summary>
    /// Every message passes here first. False: drop it (too large), or the client flooded, which is
    /// logged once and ends its connection.
    /// </summary>
    public bool Admit(ClientId id, int bytes)
    {
        // A message from a connection already removed is dropped without a log line.
        if (!clients.TryGetValue(id, out var c)) return false;
        CountMessage();
        // Read before the gate judges, since Admit shuts it. With a limit of 30, message 31 in one
        // second finds false here and is logged and refused; message 32 finds true and is dropped
        // silently.
        bool wasFlooded = c.Gate.Flooded;
        switch (c.Gate.Admit(clock.Now, bytes))
        {
            case Admission.Pass:
                return true;
            case Admission.TooLarge:
                // The gate counted this message before looking at its size, so a run of oversized
                // ones still ends as a flood.
                log.Info($"Refused a message of {bytes} bytes from {Who(c)}: over the limit of {options.MaxMessageBytes}.");
                return false;
            default:
                if (!wasFlooded)
                {
                    log.Info($"Flood from {Who(c)}: more than {options.MessagesPerSecond} messages in a second; disconnected.");
                    output.Refuse(id, Refused.Flood, "Too many messages from this computer: disconnected.");
                }
                return false;
        }
    }

    private void CountMessage()
    {
        long s = (long)Math.Floor(clock.Now);
        if (s != messageSecond)
        {
            // The finished count stands only if the new second directly follows it. After 12
            // messages in second 7, a message in second 8 reports 12, but if the next comes in
            // second 10 the result is 0, because second 9 had none.
            MessagesLastSecond = s == messageSecond + 1 ? (int)messagesThisSecond : 0;
            messageSecond = s;
            messagesThisSecond = 0;
        }
        messagesThisSecond++;
    }

    private static string Who(Client c) => c.Name.Length > 0 ? $"{c.Name} ({c.Where})" : c.Where;

    public void Disconnected(ClientId id)
    {
        // Removing first makes a second call for the same connection do nothing, and keeps Notify
        // below from writing to it.
        if (!clients.Remove(id, out var c)) return;
        // The player is unlisted only while the list still names this connection, so a newer one
        // keeps its entry.
        if (c.PlayerId is { } pid && byPlayer.GetValueOrDefault(pid) == id) byPlayer.Remove(pid);
        if (c.Searching) pool.Cancel(c.PlayerId!);
        if (c.Room is { } room && c.Seat >= 0 && room.State != RoomState.Ended)
        {
            // The seat is not given up as in LeaveCurrent: the room is told the time of the drop,
            // and the player can come back to it through JoinRoom.
            room.Disconnected(c.Seat, clock.Now);
            if (room.State == RoomState.Playing) Matches?.Away(room, c.Seat);
            else Notify(room);
        }
    }

    // ---- requests

    /// <summary>
    /// The connection's handshake proved it holds <paramref name="playerKey"/> for <paramref name="playerId"/>:
    /// the store says whether the id is theirs. False (one log line, the connection closed) when it is another's.
    /// </summary>
    public bool Proven(ClientId id, string playerId, byte[] playerKey, Func<byte[], bool> showsOldVerifier)
    {
        if (!clients.TryGetValue(id, out var c)) return false;
        // The form is checked first, so the store is never asked about a malformed id.
        if (!PlayerIdentity.IsId(playerId)) return Unproven(c, "a malformed player id", "This profile's online identity is damaged: it could not be checked.");
        if (store.ClaimPlayer(playerId, playerKey, showsOldVerifier) == Claim.Refused)
            return Unproven(c, $"the proof does not match player {playerId[..8]}", "Another player already uses this profile's online id.");
        // Set only after the store accepts the claim. Until then it is null and Identify refuses
        // every card.
        c.ProvenId = playerId;
        return true;
    }

    private bool Unproven(Client c, string why, string words)
    {
        log.Info($"Refused {c.Where}: {why}; disconnected.");
        // The refusal goes out before Disconnected forgets the client.
        output.Refuse(c.Id, Refused.BadIdentity, words);
        Disconnected(c.Id);
        return false;
    }

    /// <summary>Checks the card's id against the one the connection proved; on success the client is that player from now on.</summary>
    private bool Identify(Client c, PlayerCard card)
    {
        if (!PlayerIdentity.IsId(card.PlayerId))
        {
            log.Info($"Refused {c.Where}: a malformed player id.");
            output.Refuse(c.Id, Refused.BadIdentity, "This profile's online identity is damaged: it could not be checked.");
            return false;
        }
        // This also stops a request sent before any proof, as ProvenId is still null then.
        if (c.ProvenId != card.PlayerId)
        {
            log.Info($"Refused {Who(c)}: asked as a player this connection has not proved.");
            output.Refuse(c.Id, Refused.BadIdentity, "One connection plays for one profile.");
            return false;
        }
        // Taken again from each accepted card, so a changed name shows from the next request on.
        c.Name = CleanName(card.Name);
        if (c.PlayerId is null)
        {
            c.PlayerId = card.PlayerId;
            // The same player on a newer connection (a game started again after a crash) takes over.
            if (byPlayer.TryGetValue(card.PlayerId, out var old) && old != c.Id && clients.ContainsKey(old))
            {
                log.Info($"{c.Name} connected again from {c.Where}; the older connection is closed.");
                // The old seat stays in its room for the player to rejoin. This must come before
                // the new connection queues, because a search is cancelled by player id and a
                // later cancel would be aimed at the new entry.
                Disconnected(old);
                output.Drop(old);
            }
            byPlayer[card.PlayerId] = c.Id;
            // Sent once per connection, when it first becomes this player.
            output.Rated(c.Id, store.RatingOf(card.PlayerId));
        }
        return true;
    }

    private static string CleanName(string? name)
    {
        // Control characters go first, so a line break in a name cannot split a log line. A name
        // of nothing but spaces ends up empty and becomes PLAYER.
        var n = new string((name ?? "").Where(ch => !char.IsControl(ch)).ToArray()).Trim();
        if (n.Length > 16) n = n[..16];
        return n.Length == 0 ? "PLAYER" : n;
    }

    private bool Open(Client c)
    {
        if (!Closing) return true;
        output.Refuse(c.Id, Refused.Maintenance, "The server is going down for maintenance: try again in a few minutes.");
        return false;
    }

    public void CreateRoom(ClientId id, PlayerCard card)
    {
        // The order matters: Open and Identify send their own refusal, so a failed check only has
        // to return.
        if (!clients.TryGetValue(id, out var c) || !Open(c) || !Identify(c, card)) return;
        // The old seat or search is given up before the new room is tried, and is not restored if
        // the server turns out to be full.
        LeaveCurrent(c);
        var room = Rooms.Open(false, clock.Now, c.Name);
        if (room is null)
        {
            log.Info($"Refused a room for {Who(c)}: the server holds its limit of {options.MaxRooms} rooms.");
            output.Refuse(id, Refused.ServerFull, "The server is full right now: try again in a minute.");
            return;
        }
        // Sit comes before RoomOpened, which needs the seat number it sets.
        Sit(c, room, card);
        output.RoomOpened(id, room, c.Seat);
    }

    public void JoinRoom(ClientId id, string typedCode, PlayerCard card)
    {
        // Open is not asked here as in CreateRoom, because a player returning to a seat is let in
        // even while the server is closing; newcomers meet that check further down.
        if (!clients.TryGetValue(id, out var c) || !Identify(c, card)) return;
        if (!RoomCode.TryParse(typedCode, out string code))
        {
            output.Refuse(id, Refused.UnknownRoom, "A room code is six letters: check it with your friend.");
            return;
        }
        var room = Rooms.Find(code);
        if (room is null)
        {
            // Not in this server's table, so the directory is asked. An entry for another address
            // sends the client there.
            var where = directory.Locate(code);
            if (where is not null && where.Server != options.Advertised)
            {
                log.Info($"{c.Name} sent to {where.Server} for room {code}.");
                output.SendElsewhere(id, where.Server, code);
                return;
            }
            // An entry naming this server with reserved players but no room yet comes from a
            // pairing made on another server; adopting it creates the room here. Without
            // reservations the code counts as unknown.
            if (where is not null && where.ReservedFor.Count > 0) room = Rooms.Adopt(code, where.ReservedFor, clock.Now);
        }
        if (room is null)
        {
            output.Refuse(id, Refused.UnknownRoom, $"No room has the code {code}: check the letters with your friend.");
            return;
        }
        bool returning = room.SeatOf(c.PlayerId!) >= 0;
        if (!returning && !Open(c)) return;
        if (room.State == RoomState.Playing && !returning)
        {
            output.Refuse(id, Refused.RoomFull, $"Room {code} is already playing its match.");
            return;
        }
        // Naming the room as the exception keeps a returning player from giving up the very seat
        // they came back for. A running search is cancelled all the same.
        LeaveCurrent(c, except: room);
        if (!Sit(c, room, card))
        {
            output.Refuse(id, room.Full || room.ReservedFor.Count > 0 ? Refused.RoomFull : Refused.NotYourSeat,
                $"Room {code} already has its two players.");
        }
    }

    /// <summary>A seated player's choices changed (team, formation, RANKED, ready).</summary>
    public void Choose(ClientId id, bool ranked, object? side, bool ready)
    {
        // Choices count only while the room waits; once the match has begun, a late message
        // changes nothing.
        if (!clients.TryGetValue(id, out var c) || c.Room is not { State: RoomState.Waiting } room || room.Seats[c.Seat] is not { } seat) return;
        seat.WantsRanked = ranked;
        seat.Side = side;
        seat.Ready = ready;
        // Both players see the final choices before TryStart can begin the match.
        Notify(room);
        TryStart(room);
    }

    public void QuickMatch(ClientId id, PlayerCard card)
    {
        if (!clients.TryGetValue(id, out var c) || !Open(c) || !Identify(c, card)) return;
        // This also cancels a running search, so asking again starts the wait, and the rating
        // window, from zero.
        LeaveCurrent(c);
        if (c.Searching) return;
        c.Searching = true;
        c.SearchSince = clock.Now;
        c.Side = card.Side;
        // The entry carries the rating as it stands now, and this server's address so that a
        // pairing made elsewhere can be delivered back here.
        pool.Enqueue(new QueueEntry(c.PlayerId!, store.RatingOf(c.PlayerId!).Value, clock.Now), options.Advertised);
        output.Searching(id, 0, Matchmaker.Window(0));
    }

    public void CancelSearch(ClientId id)
    {
        // Told clears Searching when a pair is delivered, so a cancel that arrives later does
        // nothing and the player stays seated.
        if (!clients.TryGetValue(id, out var c) || !c.Searching) return;
        c.Searching = false;
        pool.Cancel(c.PlayerId!);
    }

    /// <summary>The player gives their seat up for good (MENU, quit).</summary>
    public void Leave(ClientId id)
    {
        if (clients.TryGetValue(id, out var c)) LeaveCurrent(c);
    }

    private void LeaveCurrent(Client c, Room? except = null)
    {
        if (c.Searching)
        {
            c.Searching = false;
            pool.Cancel(c.PlayerId!);
        }
        if (c.Room is not { } room || ReferenceEquals(room, except)) return;
        // Copied before the client's fields are cleared, since the room and the match runner still
        // need the number.
        int seat = c.Seat;
        c.Room = null;
        c.Seat = -1;
        if (room.State == RoomState.Ended) return;
        bool bothGone = room.Leave(seat, clock.Now);
        // A match in play goes to its runner, which reports the forfeit through MatchEnded; the
        // room is closed directly only when no match is running and both seats are given up.
        if (room.State == RoomState.Playing) Matches?.Left(room, seat);
        else if (bothGone) Rooms.Close(room, RoomEnd.BothLeft, "");
        else Notify(room);
    }

    private bool Sit(Client c, Room room, PlayerCard card)
    {
        var rating = store.RatingOf(c.PlayerId!);
        int seat = room.Take(c.PlayerId!, c.Name, rating.Value, clock.Now);
        // A negative seat means the room would not take this player; the client is left unchanged.
        if (seat < 0) return false;
        c.Room = room;
        c.Seat = seat;
        var s = room.Seats[seat]!;
        // Points the seat at this connection. After a reconnect it still holds the old id, and
        // Notify would skip the player.
        s.Client = c.Id;
        // In a running match the card's choices are ignored: the player only gets their place
        // back.
        if (room.State == RoomState.Playing)
        {
            Matches?.Back(room, seat, c.Id);
            return true;
        }
        s.WantsRanked = card.Ranked;
        // A card without a side keeps what the seat already had.
        s.Side = card.Side ?? s.Side;
        s.Ready = card.Ready;
        Notify(room);
        TryStart(room);
        return true;
    }

    private void Notify(Room room)
    {
        for (int i = 0; i < 2; i++)
            if (room.Seats[i] is { Connected: true } s && clients.ContainsKey(s.Client)) output.RoomChanged(s.Client, room, i);
    }

    private void TryStart(Room room)
    {
        // BothIn is tested before the seats are read, as either may be empty.
        if (room.State != RoomState.Waiting || !room.BothIn || !room.Seats[0]!.Ready || !room.Seats[1]!.Ready) return;
        room.Start();
        log.Info($"Room {room.Code} started: {room.Seats[0]!.Name} against {room.Seats[1]!.Name}, {(room.Rated ? "rated" : "unrated")}.");
        Matches?.Start(room);
    }

    // ---- the end of a match

    /// <summary>The room's table decided the match: the rating is booked once (rated rooms) and the room closes.</summary>
    public void MatchEnded(Room room, MatchResult result)
    {
        // A second result for the same room is ignored, so nothing is booked or closed twice.
        if (room.State == RoomState.Ended) return;
        string a = room.Seats[0]?.Name ?? "?", b = room.Seats[1]?.Name ?? "?";
        string detail = room.Seats[1] is null ? "" : result.ForfeitedSeat is 0 or 1
            ? $"{room.Seats[result.ForfeitedSeat]?.Name} lost by forfeit; {a} {result.FirstGoals}-{result.SecondGoals} {b}"
            : $"{a} {result.FirstGoals}-{result.SecondGoals} {b}";
        // A match called off by the server going down leaves ratings alone, as does a room missing
        // either seat.
        if (room.Rated && result.Why != RoomEnd.ServerDown && room.Seats[0] is { } s0 && room.Seats[1] is { } s1)
        {
            // Address, code and opening time name one match for the store. The invariant
            // round-trip format writes 12.5 the same under every culture, so the id does not vary
            // with the machine's settings.
            string matchId = $"{options.Advertised}/{room.Code}/{room.Opened.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}";
            // FirstScore puts a forfeit above the goals: if seat 0 leaves while leading 2-1, 0 is
            // booked for them. When the store answers false, no new ratings are read or sent.
            if (store.BookRated(matchId, s0.PlayerId, s1.PlayerId, result.FirstScore))
            {
                var r0 = store.RatingOf(s0.PlayerId);
                var r1 = store.RatingOf(s1.PlayerId);
                detail += $"; rated: {a} {r0.Value:0}, {b} {r1.Value:0}";
                // The seat may hold the id of a connection that has gone, so it must still be
                // connected and still speak for this player.
                if (clients.ContainsKey(s0.Client) && byPlayer.GetValueOrDefault(s0.PlayerId) == s0.Client) output.Rated(s0.Client, r0);
                if (clients.ContainsKey(s1.Client) && byPlayer.GetValueOrDefault(s1.PlayerId) == s1.Client) output.Rated(s1.Client, r1);
            }
        }
        Rooms.Close(room, result.Why, detail);
        Forget(room);
    }

    // ---- the loop

    public void Tick()
    {
        // One reading serves the sweep, the pairing and the news, so they agree on the time.
        double now = clock.Now;
        shared?.Tick();
        foreach (var room in Rooms.Sweep(now)) Forget(room);

        while (shared is not null && shared.TryTakeTold(out var told)) Told(told.Player, told.Code, told.Server);

        if (now - lastPair >= PairEverySeconds)
        {
            // Set to now, not moved on by the gap, so a stall is not followed by a burst of
            // rounds. With ticks at 0, 0.3 and 0.6, pairing runs at 0 and 0.6, then not before
            // 1.1.
            lastPair = now;
            foreach (var p in pool.TakePairs(now)) Paired(p);
        }
        if (now - lastNews >= SearchNewsEverySeconds)
        {
            lastNews = now;
            foreach (var c in clients.Values)
                if (c.Searching) output.Searching(c.Id, now - c.SearchSince, Matchmaker.Window(now - c.SearchSince));
        }
    }

    /// <summary>
    /// Frees the clients of a closed room; they stay connected and identified, and can ask for
    /// another.
    /// </summary>
    private void Forget(Room room)
    {
        foreach (var c in clients.Values)
            if (ReferenceEquals(c.Room, room))
            {
                c.Room = null;
                c.Seat = -1;
            }
    }

    private void Paired(Pairing p)
    {
        string self = options.Advertised;
        // The first player's server hosts. That may be another server even though the pair was
        // taken here.
        string host = p.ServerA;
        string[] ids = { p.A.PlayerId, p.B.PlayerId };
        string code;
        if (host == self)
        {
            // Both ids are passed along as the players this room is meant for.
            var room = Rooms.Open(true, clock.Now, $"{NameOf(p.A.PlayerId)} and {NameOf(p.B.PlayerId)}", ids);
            if (room is null)
            {
                // Full: both go back to the head of the queue, keeping the time they waited.
                pool.Enqueue(p.A, p.ServerA);
                // Each entry returns with its own server's address, so a later pairing still
                // reaches the right place.
                pool.Enqueue(p.B, p.ServerB);
                return;
            }
            code = room.Code;
        }
        else
        {
            // The host has no room yet. Registering the code with both ids lets the host's Told
            // find the entry and adopt it; a code that cannot be registered is replaced, for at
            // most 64 tries.
            code = RoomCode.New();
            int attempts = 0;
            while (!directory.TryRegister(code, host, ids) && ++attempts < 64) code = RoomCode.New();
        }
        // Delivered only after the code is settled, because Told looks it up immediately for a
        // player on this server.
        Deliver(p.A.PlayerId, p.ServerA, code, host);
        Deliver(p.B.PlayerId, p.ServerB, code, host);
    }

    /// <summary>
    /// A player connected to another server has no name here, so the first eight characters of the
    /// id stand in.
    /// </summary>
    private string NameOf(string playerId) =>
        byPlayer.TryGetValue(playerId, out var id) && clients.TryGetValue(id, out var c) ? c.Name : playerId[..8];

    private void Deliver(string playerId, string server, string code, string host)
    {
        if (server == options.Advertised) Told(playerId, code, host);
        else shared?.Tell(server, playerId, code, host);
    }

    /// <summary>A quick match was made for a player waiting here: seat them, or send them to the room's server.</summary>
    private void Told(string playerId, string code, string host)
    {
        // The player may have disconnected since the pair was made; then there is nobody to seat.
        if (!byPlayer.TryGetValue(playerId, out var id) || !clients.TryGetValue(id, out var c)) return;
        // No cancel is sent to the pool, because TakePairs has already taken the entry out.
        c.Searching = false;
        if (host != options.Advertised)
        {
            log.Info($"{c.Name} sent to {host} for quick match room {code}.");
            output.SendElsewhere(id, host, code);
            return;
        }
        var room = Rooms.Find(code) ?? (directory.Locate(code) is { } where ? Rooms.Adopt(code, where.ReservedFor, clock.Now) : null);
        // The card is ready from the start, so whichever of the two sits down second starts the
        // match through TryStart.
        if (room is null || !Sit(c, room, new PlayerCard(playerId, c.Name, true, c.Side, Ready: true)))
        {
            output.Refuse(id, Refused.ServerFull, "The quick match could not be opened: search again.");
            return;
        }
    }

    /// <summary>Going down: no new room or search; matches in play are called off with nothing lost.</summary>
    public void BeginClosing()
    {
        if (Closing) return;
        // From here Open turns away new rooms, newcomers and searches. Rooms already open, and
        // their matches, go on until CloseAll.
        Closing = true;
        log.Info($"Going down for maintenance: {Rooms.Count} room(s) open, {pool.Count} player(s) searching.");
        foreach (var c in clients.Values)
            if (c.Searching)
            {
                c.Searching = false;
                pool.Cancel(c.PlayerId!);
                output.Refuse(c.Id, Refused.Maintenance, "The server is going down for maintenance: try again in a few minutes.");
            }
    }

    /// <summary>Calls off every match still in play and closes every room.</summary>
    public void CloseAll()
    {
        // Walks a copy, because MatchEnded closes rooms and so can change the table underneath.
        foreach (var room in Rooms.Rooms.ToList())
        {
            if (room.State == RoomState.Playing) Matches?.CallOff(room);
            // The state is read again, as calling the match off may already have ended the room.
            // ServerDown with no forfeiting seat closes it without touching ratings.
            if (room.State != RoomState.Ended) MatchEnded(room, new MatchResult(0, 0, RoomEnd.ServerDown, -1));
        }
    }

    /// <summary>
    /// One "name: value" pair to a line.
    /// </summary>
    public string Status() =>
        $"rooms: {Rooms.Count}\nplayers: {Players}\nqueue: {Queue}\nmessages_per_second: {MessagesLastSecond}";
}
