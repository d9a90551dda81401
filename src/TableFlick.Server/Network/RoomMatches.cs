using TableFlick.Match;
using TableFlick.Online;
using TableFlick.Server.Hosting;
using TableFlick.Server.Lobby;
using TableFlick.Server.Rooms;

namespace TableFlick.Server.Network;

/// <summary>
/// Plays every room's match on the server's tables with the online session's own rules: only the
/// side on turn shoots, its own disc, within the power its disc can reach (anything else is refused
/// with one log line and the match goes on); the resting state goes to both players after every
/// event; a player away freezes the clocks while their reconnect budget runs; leaving, a spent
/// budget or three emptied shot clocks in a row lose by forfeit. The tables play on threads of their
/// own (<see cref="TablePool"/>); everything here runs on the server's thread, and a room has one
/// event at a table at a time, so the events of a room play in order and the rest wait in the room.
/// </summary>
public sealed class RoomMatches : IRoomMatches, IWireMatches, IDisposable
{
    /// <summary>Shots a room keeps while its table plays the last event; past that a shot is refused unplayed.</summary>
    public const int MostWaitingShots = 16;

    private readonly MatchServer server;
    private readonly ServerLog log;
    private readonly IServerClock clock;
    private readonly TablePool tables;
    private readonly List<Match> playing = new();
    private double lastTick = double.NaN;

    /// <param name="tables">Tables playing at once, each in a load context and on a thread of its own.</param>
    public RoomMatches(MatchServer server, ServerLog log, IServerClock clock, int tables = 2)
    {
        this.server = server;
        this.log = log;
        this.clock = clock;
        this.tables = new TablePool(tables, log.Info, echo: TableFlick.Engine.Core.Log.Echo);
        server.Matches = this;
        server.Service.Matches = this;
    }

    public int Playing => playing.Count;
    public long TableFrames => tables.Frames;
    public int RefusedShots { get; private set; }

    /// <summary>The tables, for the server's start-up line.</summary>
    public TablePool Tables => tables;

    private sealed class Match
    {
        public required Room Room;
        public required SideChoice First, Second;
        /// <summary>Both sides as the tables read them.</summary>
        public required byte[] FirstBytes, SecondBytes;
        /// <summary>The room's own table, which plays its events while it is free.</summary>
        public required int Home;
        /// <summary>The resting state; null until a table has played the first turn.</summary>
        public TableState? State;
        public readonly ClientId?[] Clients = new ClientId?[2];
        /// <summary>The reconnect budgets and stalls, counted by the same rules as a host's.</summary>
        public readonly SessionRules Rules = new();
        public bool Over;
        public float Elapsed;
        /// <summary>
        /// Seconds of the last event's own game time (a shot's run, a goal's kick-off) the players'
        /// tables are still playing out: the clocks wait for them, or they would run twice.
        /// </summary>
        public float Hold;
        /// <summary>An event of this room is at a table: its clocks and its next shots wait for the answer.</summary>
        public bool AtTable;
        /// <summary>The shot at the table while it is checked and played.</summary>
        public (int Seat, Shot Shot)? Shooting;
        /// <summary>The side whose shot clock ran out, while the table hands the turn over.</summary>
        public int ClockSide;
        /// <summary>Shots that came while the table played this room's last event, in the order they came.</summary>
        public readonly LinkedList<(int Seat, Shot Shot)> Waiting = new();

        public SideChoice Side(int seat) => seat == 0 ? First : Second;
    }

    /// <summary>The side as it plays: rated matches with the team's base attributes (upgrades off), unrated ones as the player's profile has it.</summary>
    private static SideChoice AsPlayed(Seat seat, bool rated, int matchLength)
    {
        var c = HostSession.Clean(seat.Side as SideChoice ?? new SideChoice { Name = seat.Name });
        c.Name = seat.Name;
        c.MatchLength = matchLength;
        c.Ready = true;
        return rated ? ServerTable.WithBaseAttributes(c) : c;
    }

    public void Start(Room room)
    {
        int length = (room.Seats[0]!.Side as SideChoice)?.MatchLength ?? 0;
        var first = AsPlayed(room.Seats[0]!, room.Rated, length);
        var second = AsPlayed(room.Seats[1]!, room.Rated, length);
        var m = new Match { Room = room, First = first, Second = second, FirstBytes = Wire.Write(first), SecondBytes = Wire.Write(second), Home = tables.NextHome() };
        room.Match = m;
        playing.Add(m);
        for (int seat = 0; seat < 2; seat++)
        {
            m.Clients[seat] = room.Seats[seat]!.Client;
            server.Send(room.Seats[seat]!.Client, new MatchStart { First = first, Second = second, Seat = seat });
        }
        // Both get the first turn's state once a table has played it.
        ToTable(m, TableAsk.Begin, null);
    }

    private void ToTable(Match m, TableAsk ask, TableState? state, int side = 0, Shot? shot = null)
    {
        m.AtTable = true;
        tables.Post(new TableJob
        {
            Owner = m,
            Home = m.Home,
            Ask = ask,
            First = m.FirstBytes,
            Second = m.SecondBytes,
            State = state is null ? null : Wire.Write(state),
            Side = side,
            Disc = shot?.Disc ?? 0,
            X = shot?.X ?? 0,
            Y = shot?.Y ?? 0,
            Phase = shot is { } s && float.IsFinite(s.Phase) ? s.Phase : 0,
        });
    }

    public void Away(Room room, int seat)
    {
        if (room.Match is not Match m) return;
        m.Clients[seat] = null;
        log.Info($"Room {room.Code}: {room.Seats[seat]?.Name} is away; {m.Rules.Budget[seat]:0} s of reconnect budget left.");
    }

    public void Back(Room room, int seat, ClientId client)
    {
        if (room.Match is not Match m || m.Over) return;
        m.Clients[seat] = client;
        log.Info($"Room {room.Code}: {room.Seats[seat]?.Name} is back.");
        server.Send(client, new MatchStart { First = m.First, Second = m.Second, Seat = seat, Resumed = true });
        SendState(m, only: seat);
    }

    public void Left(Room room, int seat)
    {
        if (room.Match is Match m) Forfeit(m, seat, EndReason.Left, RoomEnd.Forfeit);
    }

    public void CallOff(Room room)
    {
        if (room.Match is not Match m || m.Over) return;
        m.Over = true;
        playing.Remove(m);
        var over = new MatchOver { FirstGoals = m.State?.FirstGoals ?? 0, SecondGoals = m.State?.SecondGoals ?? 0, Reason = EndReason.CalledOff, Forfeited = -1 };
        Broadcast(m, over);
    }

    public void Received(ClientId client, IWire message)
    {
        var m = playing.Find(x => x.Clients[0] == client || x.Clients[1] == client);
        if (m is null)
        {
            log.Info($"Dropped a {message.GetType().Name} from {client}: it is in no match.");
            return;
        }
        int seat = m.Clients[0] == client ? 0 : 1;
        if (message is not Shot shot)
        {
            log.Info($"Room {m.Room.Code}: a {message.GetType().Name} from {m.Side(seat).Name} does not belong in a match; dropped.");
            return;
        }
        if (m.AtTable)
        {
            // A table is still playing this room's last event: the shot is looked at after it.
            if (m.Waiting.Count < MostWaitingShots) m.Waiting.AddLast((seat, shot));
            else Refuse(m, seat, shot, "another shot came before the last was played");
            return;
        }
        Shoot(m, seat, shot);
    }

    private void Shoot(Match m, int seat, Shot shot)
    {
        RunClocks(m);
        if (m.Over || m.State is not { } state) return;
        if (m.AtTable)
        {
            // A clock ran out before the shot came: the table plays that first, then the shot is looked at.
            m.Waiting.AddFirst((seat, shot));
            return;
        }
        string? why = shot.Side != seat ? $"it claims side {shot.Side + 1}, not its own"
            : shot.Turn != state.Turn ? $"turn {shot.Turn} is not the turn on the table ({state.Turn})"
            : m.Clients[1 - seat] is null ? "the other player is away"
            : null;
        if (why is not null)
        {
            Refuse(m, seat, shot, why);
            return;
        }
        // The table checks what only the table knows (the disc in play, the power it can reach) and plays it.
        m.Shooting = (seat, shot);
        ToTable(m, TableAsk.Shot, state, seat, shot);
    }

    private void Refuse(Match m, int seat, Shot shot, string why)
    {
        RefusedShots++;
        log.Info($"Room {m.Room.Code}: refused a shot from {m.Side(seat).Name}: {why}.");
        if (m.Clients[seat] is not { } client) return;
        server.Send(client, new ShotRefused { Turn = shot.Turn, Why = why });
        SendState(m, only: seat);
    }

    /// <summary>The tables' answers: every room they played an event for goes on from there.</summary>
    private void Answers()
    {
        while (tables.TryTake(out var a))
        {
            var m = (Match)a.Owner;
            if (m.Over) continue;
            if (a.Fault is not null)
            {
                m.AtTable = false;
                log.Info($"Room {m.Room.Code}: the table failed ({a.Fault}); the match is called off and nothing is lost.");
                var s = m.State;
                End(m, new MatchOver { FirstGoals = s?.FirstGoals ?? 0, SecondGoals = s?.SecondGoals ?? 0, Reason = EndReason.CalledOff, Forfeited = -1 }, RoomEnd.ServerDown);
                continue;
            }
            if (a.Checked)
            {
                if (m.Shooting is not var (seat, shot)) continue;
                if (a.Refused is { } why)
                {
                    m.AtTable = false;
                    m.Shooting = null;
                    Refuse(m, seat, shot, why);
                    NextWaiting(m);
                    continue;
                }
                m.Rules.Shot(seat);
                // The other player's table plays the shot as it comes; both get the resting state after.
                if (m.Clients[1 - seat] is { } other) server.Send(other, shot);
                continue;
            }
            m.AtTable = false;
            m.Shooting = null;
            var after = a.State!;
            switch (a.Ask)
            {
                case TableAsk.Begin:
                    m.State = after;
                    SendState(m);
                    break;
                case TableAsk.ShotClock:
                    ShotClockRanOut(m, after, a.ClockRanOutSide, a.Finished);
                    break;
                default:
                    Event(m, after, a.Finished);
                    break;
            }
            NextWaiting(m);
        }
    }

    /// <summary>The shots that came while the room's table played: each is looked at now, in order, until one goes to a table.</summary>
    private void NextWaiting(Match m)
    {
        while (!m.Over && !m.AtTable && m.Waiting.First is { } next)
        {
            m.Waiting.RemoveFirst();
            Shoot(m, next.Value.Seat, next.Value.Shot);
        }
    }

    private void Event(Match m, TableState after, bool finished)
    {
        m.Hold = Math.Max(0, (m.State?.MatchLeft ?? after.MatchLeft) - after.MatchLeft);
        m.State = after;
        if (finished)
        {
            End(m, new MatchOver { FirstGoals = after.FirstGoals, SecondGoals = after.SecondGoals, Reason = EndReason.Played, Forfeited = -1 },
                after.MatchLeft <= 0.05f ? RoomEnd.Time : RoomEnd.Goals);
            return;
        }
        SendState(m);
    }

    private void SendState(Match m, int only = -1)
    {
        if (m.State is not { } state) return;
        m.Rules.Stamp(state);
        state.Checksum = Wire.Checksum(state);
        for (int seat = 0; seat < 2; seat++)
            if ((only < 0 || only == seat) && m.Clients[seat] is { } c) server.Send(c, state);
    }

    private void Broadcast(Match m, IWire message)
    {
        foreach (var c in m.Clients)
            if (c is { } id) server.Send(id, message);
    }

    private void Forfeit(Match m, int seat, EndReason reason, RoomEnd why)
    {
        if (m.Over) return;
        log.Info($"Room {m.Room.Code}: {m.Side(seat).Name} loses by forfeit ({reason}).");
        var s = m.State;
        End(m, new MatchOver { FirstGoals = s?.FirstGoals ?? 0, SecondGoals = s?.SecondGoals ?? 0, Reason = reason, Forfeited = seat }, why);
    }

    private void End(Match m, MatchOver over, RoomEnd why)
    {
        m.Over = true;
        playing.Remove(m);
        Broadcast(m, over);
        server.Service.MatchEnded(m.Room, new MatchResult(over.FirstGoals, over.SecondGoals, why, over.Forfeited));
    }

    /// <summary>The tables' answers, then the clocks of every match: budgets of those away, shot clocks and match clocks of those at the table.</summary>
    public void Tick()
    {
        Answers();
        double now = clock.Now;
        float dt = double.IsNaN(lastTick) ? 0f : (float)(now - lastTick);
        lastTick = now;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            var m = playing[i];
            // The time a table takes over an event is the server's own, not the players': their
            // tables play the shot out meanwhile, and the hold after it covers that.
            if (!m.AtTable) m.Elapsed += dt;
            RunClocks(m);
        }
    }

    private void RunClocks(Match m)
    {
        // While a table plays the room's event, the time is kept for after it.
        if (m.Over || m.AtTable || m.State is not { } s) return;
        float dt = m.Elapsed;
        m.Elapsed = 0;
        if (dt <= 0) return;
        float held = Math.Min(dt, m.Hold);
        m.Hold -= held;
        dt -= held;
        if (dt <= 0) return;
        bool away = false;
        for (int seat = 0; seat < 2; seat++)
        {
            if (m.Clients[seat] is not null) continue;
            away = true;
            if (m.Rules.Away(seat, dt))
            {
                Forfeit(m, seat, EndReason.Gone, RoomEnd.Forfeit);
                return;
            }
        }
        // Someone away: the table is frozen, on the server as on the tables of the players.
        if (away) return;

        s.MatchLeft = Math.Max(0, s.MatchLeft - dt);
        float shotTime = GlobalGameManager.baseShootTime + m.Side(Math.Max(0, s.Side)).ShotTime;
        if (s.Side == 0) s.FirstClock = Math.Max(0, s.FirstClock - dt / shotTime);
        else if (s.Side == 1) s.SecondClock = Math.Max(0, s.SecondClock - dt / shotTime);

        if (s.MatchLeft <= 0)
        {
            ToTable(m, TableAsk.MatchClock, s);
            return;
        }
        float left = s.Side == 0 ? s.FirstClock : s.Side == 1 ? s.SecondClock : 1;
        if (left > 0) return;
        m.ClockSide = s.Side;
        ToTable(m, TableAsk.ShotClock, s);
    }

    /// <summary>A table handed the turn over after an emptied shot clock: a stall for that side, and the last one allowed a forfeit.</summary>
    private void ShotClockRanOut(Match m, TableState after, int ranOutSide, bool finished)
    {
        int side = m.ClockSide;
        if ((ranOutSide == side || after.Side != side) && m.Rules.Stalled(side))
        {
            m.State = after;
            Forfeit(m, side, EndReason.Stalling, RoomEnd.Forfeit);
            return;
        }
        Event(m, after, finished);
    }

    /// <summary>Rests the server's loop until a table answers, at most <paramref name="milliseconds"/>.</summary>
    public void Rest(int milliseconds) => tables.Rest(milliseconds);

    public void Dispose() => tables.Dispose();
}
