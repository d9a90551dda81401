using System.Net;
using LiteNetLib;
using TableFlick.Data;

namespace TableFlick.Online;

/// <summary>
/// The host: its table is the truth. It lets one guest in (a build that matches, or the same
/// guest back into its seat), checks every shot the guest sends and plays only those it may, sends
/// the resting state at the start of every turn, counts stalls and the guest's reconnect budget,
/// and decides the end.
/// </summary>
public class HostSession : Session
{
    private NetPeer? guest;
    private long seatToken;
    private int sentTurn = -1;
    private Shot? pending;
    private int phaseWait;

    public HostSession(LinkSettings settings, SideChoice local) : base(settings, local, 0)
    {
        Link.Admit = Admit;
        Link.ReceivedUnconnected = OnSeek;
    }

    /// <summary>Starts waiting on the port of the settings; false (with <see cref="Session.Problem"/>) when it cannot be opened.</summary>
    public bool Open()
    {
        if (Link.Start(Settings.Port)) return true;
        Problem = $"Port {Settings.Port} could not be opened: another program (or another TableFlick) is using it.";
        Phase = SessionPhase.Closed;
        return false;
    }

    public int Port => Link.LocalPort;
    public bool HasGuest => guest is not null;
    /// <summary>Turns in a row each side has let its shot clock run out.</summary>
    public IReadOnlyList<int> Stalls => Rules.Stalls;

    /// <summary>The host's own choices changed in the lobby: the guest sees them at once.</summary>
    public void Choose(SideChoice choice)
    {
        Local = choice;
        if (guest is not null && Phase == SessionPhase.Lobby) Send(guest, choice);
    }

    /// <summary>The guest is in and ready: the match begins on both tables.</summary>
    public bool StartMatch()
    {
        if (Phase != SessionPhase.Lobby || guest is null || Remote is not { Ready: true } remote) return false;
        seatToken = Random.Shared.NextInt64(1, long.MaxValue);
        Send(guest, new MatchStart { First = Local, Second = remote, SeatToken = seatToken });
        Phase = SessionPhase.Playing;
        Log.Info($"Online: the match of {Local.Name} and {remote.Name} begins.");
        BeginMatch(Local, remote);
        return true;
    }

    private Refusal? Admit(Hello hello, IPEndPoint from)
    {
        if (hello.Protocol != Wire.Protocol || hello.Build != Settings.Build)
        {
            Log.Info($"Online: refused {from}: another version (protocol {hello.Protocol}, build {Short(hello.Build)}).");
            return new Refusal { Reason = RefusalReason.OtherVersion, Text = Wire.OtherVersionText };
        }
        if (Phase == SessionPhase.Playing)
        {
            if (hello.SeatToken == seatToken && seatToken != 0)
            {
                // The guest is back before the transport has given its old connection up.
                if (guest is { } old) { guest = null; Link.Disconnect(old); }
                return null;
            }
            Log.Info($"Online: refused {from}: the seat of this match is not theirs.");
            return new Refusal { Reason = RefusalReason.NotYourSeat, Text = "That match is under way with someone else." };
        }
        if (hello.SeatToken != 0)
        {
            // A guest coming back to a match this host no longer plays (called off, or a new wait since).
            Log.Info($"Online: refused {from}: the match they come back to is over.");
            return new Refusal { Reason = RefusalReason.Closed, Text = "That match is over." };
        }
        if (Phase == SessionPhase.Waiting && guest is null) return null;
        if (Phase is SessionPhase.Over or SessionPhase.Closed)
            return new Refusal { Reason = RefusalReason.Closed, Text = "This computer is not waiting for a match any more." };
        Log.Info($"Online: refused {from}: this host already has a guest.");
        return new Refusal { Reason = RefusalReason.Busy, Text = "That host is already playing someone." };
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] : s;

    protected override void OnConnected(NetPeer peer, Hello? hello)
    {
        if (hello is null) { Link.Disconnect(peer); return; }
        guest = peer;
        if (Phase == SessionPhase.Playing)
        {
            Log.Info($"Online: {hello.Side.Name} is back in the match.");
            Send(peer, new MatchStart { First = Local, Second = Remote ?? hello.Side, SeatToken = seatToken, Resumed = true });
            sentTurn = -1; // the state goes again at the next moment of rest
            return;
        }
        Remote = Clean(hello.Side);
        Phase = SessionPhase.Lobby;
        Log.Info($"Online: {Remote.Name} joined.");
        Send(peer, Local);
    }

    protected override void OnDisconnected(NetPeer peer, IWire? last, DisconnectReason reason)
    {
        if (!ReferenceEquals(peer, guest)) return;
        guest = null;
        if (last is TableFlick.Online.Leave && Phase == SessionPhase.Playing)
        {
            Log.Info($"Online: {Remote?.Name} left the match.");
            Forfeit(1, EndReason.Left);
            return;
        }
        if (last is MatchOver { Reason: EndReason.CalledOff } && Phase == SessionPhase.Playing)
        {
            Log.Info($"Online: {Remote?.Name} heard nothing from this computer past the budget and called the match off.");
            CallOff(null, SilentPastTheBudget(Remote?.Name));
            return;
        }
        if (Phase == SessionPhase.Lobby)
        {
            Log.Info($"Online: {Remote?.Name} left before the match.");
            Remote = null;
            Phase = SessionPhase.Waiting;
        }
    }

    protected override void OnMessage(NetPeer peer, IWire message)
    {
        if (!ReferenceEquals(peer, guest)) return;
        switch (message)
        {
            case SideChoice choice when Phase == SessionPhase.Lobby:
                Remote = Clean(choice);
                break;
            case Shot shot when Phase == SessionPhase.Playing:
                // One shot waits at a time: one sent before the last was played is refused, not lost unsaid.
                if (pending is { } older) Refuse(older, "another shot came before it was played");
                pending = shot;
                break;
            case TableFlick.Online.Leave when Phase == SessionPhase.Playing:
                Log.Info($"Online: {Remote?.Name} left the match.");
                Forfeit(1, EndReason.Left);
                break;
            default:
                Log.Info($"Online: a {message.GetType().Name} from the guest does not belong here; dropped.");
                break;
        }
    }

    /// <summary>A guest's own words about its side, held to what the tables allow (a match server holds both sides to it).</summary>
    public static SideChoice Clean(SideChoice c)
    {
        static float Fix(float v, float max) => float.IsFinite(v) ? Math.Clamp(v, 0f, max) : 0f;
        var name = (c.Name ?? "").Trim();
        if (name.Length == 0) name = "Guest";
        if (name.Length > PlayerName.MaxLength) name = name[..PlayerName.MaxLength];
        return new SideChoice
        {
            Name = name,
            Level = Math.Clamp(c.Level, 0, 999),
            Team = Math.Clamp(c.Team, 0, Math.Max(0, TeamTables.Teams.Length - 1)),
            Formation = Math.Clamp(c.Formation, 0, Math.Max(0, FormationManager.formations - 1)),
            Power = Fix(c.Power, MostOf(t => t.Power)),
            ShotTime = Fix(c.ShotTime, MostOf(t => t.Time)),
            Aim = Fix(c.Aim, MostOf(t => t.Aim)),
            Ready = c.Ready,
        };
    }

    /// <summary>The highest value of an attribute any team reaches with every step bought.</summary>
    private static float MostOf(Func<TeamTables.Team, int> attribute)
    {
        int most = 0;
        foreach (var t in TeamTables.Teams) most = Math.Max(most, attribute(t));
        return most + TeamsManager.UpgradeSteps;
    }

    protected override IEnumerable<NetPeer> Peers()
    {
        if (guest is not null) yield return guest;
    }

    protected override void Advance(float realDelta)
    {
        if (Phase != SessionPhase.Playing || Table is not { } table) return;

        bool quiet = guest is null || guest.TimeSinceLastPacket > QuietMs;
        Freeze(quiet);
        if (quiet)
        {
            if (Rules.Away(1, realDelta))
            {
                Log.Info($"Online: no word from {Remote?.Name} for longer than {SessionRules.ReconnectBudget:0} s in all; nobody can tell who lost the link, so the match is called off.");
                CallOff(null, SilentPastTheBudget(Remote?.Name));
            }
            return;
        }
        if (table.Finished) return;

        if (table.AwaitingShot && table.Turn != sentTurn)
        {
            sentTurn = table.Turn;
            table.Settle();
            var state = table.Capture();
            Rules.Stamp(state);
            Send(guest!, state);
        }

        if (pending is { } shot && table.AwaitingShot)
        {
            if (shot.Side != 1) Refuse(shot, "the disc is not theirs");
            else if (shot.Turn > table.Turn + 1) Refuse(shot, $"turn {shot.Turn} has not begun");
            else if (shot.Turn == table.Turn + 1) { } // the guest's table is ahead: it waits for this turn
            else if (shot.Turn < table.Turn) Refuse(shot, $"turn {shot.Turn} is over");
            else if (table.Refuse(1, shot.Disc, Impulse(shot)) is { } why) Refuse(shot, why);
            else if (Session.InPhase(table, shot, ref phaseWait))
            {
                pending = null;
                Rules.Shot(1);
                table.Play(1, shot.Disc, Impulse(shot));
                SayShot(1, shot.Turn);
            }
        }
    }

    private void Refuse(Shot shot, string why)
    {
        pending = null;
        RefusedShots++;
        Log.Info($"Online: refused a shot from {Remote?.Name}: {why}.");
        if (guest is not null) Send(guest, new ShotRefused { Turn = shot.Turn, Why = why });
    }

    public override void LocalShot(int disc, System.Numerics.Vector2 impulse, float phase)
    {
        Rules.Shot(0);
        if (guest is not null && Table is { } t)
        {
            Send(guest, new Shot { Turn = t.Turn, Side = 0, Disc = disc, X = impulse.X, Y = impulse.Y, Phase = phase });
            SayShot(0, t.Turn);
        }
    }

    public override void ClockRanOut(int side)
    {
        if ((uint)side > 1) return;
        if (Rules.Stalled(side))
        {
            Log.Info($"Online: {(side == 0 ? Local.Name : Remote?.Name)} let the shot clock run out {SessionRules.StallLimit} turns in a row; they lose by forfeit.");
            Forfeit(side, EndReason.Stalling);
        }
    }

    /// <summary>Ends the match with <paramref name="side"/> losing by forfeit, on this table and (when it can hear) the guest's.</summary>
    private void Forfeit(int side, EndReason reason)
    {
        if (Result is not null || Table is not { } table) return;
        var s = table.Capture();
        Result = new MatchOver { FirstGoals = s.FirstGoals, SecondGoals = s.SecondGoals, Reason = reason, Forfeited = side };
        table.Frozen = false;
        table.Finish(s.FirstGoals, s.SecondGoals, side);
    }

    public override void Ended()
    {
        if (Result is null && Table is { } table)
        {
            var s = table.Capture();
            Result = new MatchOver { FirstGoals = s.FirstGoals, SecondGoals = s.SecondGoals, Reason = EndReason.Played };
        }
        if (guest is not null && Result is not null) Send(guest, Result);
        base.Ended();
    }

    /// <summary>
    /// A guest on the local network asks who waits: this host answers while it has no guest, a seeker
    /// of another version too, with its own version, so that one lists it as not to be joined.
    /// </summary>
    private void OnSeek(IPEndPoint from, IWire message)
    {
        if (message is not Seek || Phase != SessionPhase.Waiting) return;
        Link.SendUnconnected(from, new Advert { Protocol = Wire.Protocol, Build = Settings.Build, Name = Local.Name, Level = Local.Level, Team = Local.Team, Port = Link.LocalPort });
    }
}
