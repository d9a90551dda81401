using System.Numerics;
using TableFlick.Match;
using TableFlick.Online;
using TableFlick.Server.Hosting;
using TableFlick.Server.Lobby;
using TableFlick.Server.Rooms;

namespace TableFlick.Server.Network;

/// <summary>
/// Plays every room's match on the server's table with the online session's own rules: only the
/// side on turn shoots, its own disc, within the power its disc can reach (anything else is refused
/// with one log line and the match goes on); the resting state goes to both players after every
/// event; a player away freezes the clocks while their reconnect budget runs; leaving, a spent
/// budget or three emptied shot clocks in a row lose by forfeit.
/// </summary>
public sealed class RoomMatches : IRoomMatches, IWireMatches, IDisposable
{
    private readonly MatchServer server;
    private readonly ServerLog log;
    private readonly IServerClock clock;
    private readonly ServerTable table = new();
    private readonly List<Match> playing = new();
    private double lastTick = double.NaN;

    public RoomMatches(MatchServer server, ServerLog log, IServerClock clock)
    {
        this.server = server;
        this.log = log;
        this.clock = clock;
        server.Matches = this;
        server.Service.Matches = this;
    }

    public int Playing => playing.Count;
    public long TableFrames => table.Frames;
    public int RefusedShots { get; private set; }

    private sealed class Match
    {
        public required Room Room;
        public required SideChoice First, Second;
        public required TableState State;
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

        public SideChoice Side(int seat) => seat == 0 ? First : Second;
    }

    private static Match Of(Room room) => (Match)room.Match!;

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
        var m = new Match { Room = room, First = first, Second = second, State = table.Begin(first, second) };
        room.Match = m;
        playing.Add(m);
        for (int seat = 0; seat < 2; seat++)
        {
            m.Clients[seat] = room.Seats[seat]!.Client;
            server.Send(room.Seats[seat]!.Client, new MatchStart { First = first, Second = second, Seat = seat });
        }
        SendState(m);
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
        SendState(m);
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
        var over = new MatchOver { FirstGoals = m.State.FirstGoals, SecondGoals = m.State.SecondGoals, Reason = EndReason.CalledOff, Forfeited = -1 };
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
        Shoot(m, seat, shot);
    }

    private void Shoot(Match m, int seat, Shot shot)
    {
        RunClocks(m);
        if (m.Over) return;
        var impulse = new Vector2(shot.X, shot.Y);
        string? why = shot.Side != seat ? $"it claims side {shot.Side + 1}, not its own"
            : shot.Turn != m.State.Turn ? $"turn {shot.Turn} is not the turn on the table ({m.State.Turn})"
            : m.Clients[1 - seat] is null ? "the other player is away"
            : table.Refuse(m.First, m.Second, m.State, seat, shot.Disc, impulse);
        if (why is not null)
        {
            RefusedShots++;
            log.Info($"Room {m.Room.Code}: refused a shot from {m.Side(seat).Name}: {why}.");
            server.Send(m.Clients[seat]!.Value, new ShotRefused { Turn = shot.Turn, Why = why });
            SendState(m, only: seat);
            return;
        }
        m.Rules.Shot(seat);
        // The other player's table plays the shot as it comes; both get the resting state after.
        if (m.Clients[1 - seat] is { } other) server.Send(other, shot);
        Event(m, table.Play(seat, shot.Disc, impulse, float.IsFinite(shot.Phase) ? shot.Phase : 0));
    }

    private void Event(Match m, TableState after)
    {
        m.Hold = Math.Max(0, m.State.MatchLeft - after.MatchLeft);
        m.State = after;
        Settled(m);
    }

    /// <summary>After an event: the match over, or the resting state to both.</summary>
    private void Settled(Match m)
    {
        if (table.Finished)
        {
            var s = m.State;
            End(m, new MatchOver { FirstGoals = s.FirstGoals, SecondGoals = s.SecondGoals, Reason = EndReason.Played, Forfeited = -1 },
                s.MatchLeft <= 0.05f ? RoomEnd.Time : RoomEnd.Goals);
            return;
        }
        SendState(m);
    }

    private void SendState(Match m, int only = -1)
    {
        m.Rules.Stamp(m.State);
        m.State.Checksum = Wire.Checksum(m.State);
        for (int seat = 0; seat < 2; seat++)
            if ((only < 0 || only == seat) && m.Clients[seat] is { } c) server.Send(c, m.State);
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
        End(m, new MatchOver { FirstGoals = s.FirstGoals, SecondGoals = s.SecondGoals, Reason = reason, Forfeited = seat }, why);
    }

    private void End(Match m, MatchOver over, RoomEnd why)
    {
        m.Over = true;
        playing.Remove(m);
        Broadcast(m, over);
        server.Service.MatchEnded(m.Room, new MatchResult(over.FirstGoals, over.SecondGoals, why, over.Forfeited));
    }

    /// <summary>The clocks of every match: budgets of those away, shot clocks and match clocks of those at the table.</summary>
    public void Tick()
    {
        double now = clock.Now;
        float dt = double.IsNaN(lastTick) ? 0f : (float)(now - lastTick);
        lastTick = now;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            var m = playing[i];
            m.Elapsed += dt;
            RunClocks(m);
        }
    }

    private void RunClocks(Match m)
    {
        float dt = m.Elapsed;
        m.Elapsed = 0;
        if (m.Over || dt <= 0) return;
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

        var s = m.State;
        s.MatchLeft = Math.Max(0, s.MatchLeft - dt);
        float shotTime = GlobalGameManager.baseShootTime + m.Side(Math.Max(0, s.Side)).ShotTime;
        if (s.Side == 0) s.FirstClock = Math.Max(0, s.FirstClock - dt / shotTime);
        else if (s.Side == 1) s.SecondClock = Math.Max(0, s.SecondClock - dt / shotTime);

        if (s.MatchLeft <= 0)
        {
            Event(m, table.RunOutMatchClock(m.First, m.Second, s));
            return;
        }
        float left = s.Side == 0 ? s.FirstClock : s.Side == 1 ? s.SecondClock : 1;
        if (left > 0) return;
        int side = s.Side;
        var after = table.RunOutShotClock(m.First, m.Second, s);
        if (table.ClockRanOutSide == side || after.Side != side)
        {
            if (m.Rules.Stalled(side))
            {
                m.State = after;
                Forfeit(m, side, EndReason.Stalling, RoomEnd.Forfeit);
                return;
            }
        }
        Event(m, after);
    }

    public void Dispose() => table.Dispose();
}
