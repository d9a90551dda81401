using System.Net;
using LiteNetLib;
using TableFlick.Match;

namespace TableFlick.Online;

/// <summary>
/// The guest: it asks the host to let it in, plays every shot as it comes (its own at once, the
/// host's from the same point of the physics step), and at the start of every turn compares its
/// table with the host's state, taking the host's when they differ. It shoots only once it holds
/// the host's state for the turn. When the host goes quiet it waits out the host's budget,
/// asking to come back now and then.
/// </summary>
public class GuestSession : Session
{
    /// <summary>Seconds between two attempts to reach a host that has gone quiet.</summary>
    public const float RetrySeconds = 2f;

    private IPEndPoint hostAddress;
    private NetPeer? host;
    private long seatToken;
    private TableState? hostState;
    private int capturedTurn = -1;
    private uint capturedChecksum;
    private TableState? captured;
    private int syncedTurn = -1;
    private readonly Queue<Shot> hostShots = new();
    private int phaseWait;
    private float retryIn;
    private bool wasQuiet;

    /// <summary>The last try to reach the deciding side found nobody answering (rather than a refusal).</summary>
    public bool Unreachable { get; private set; }

    /// <summary>
    /// Set on a session that asks for its old seat only to give it up: the player has already said
    /// LEAVE and had the loss booked, so the seat given back is answered with the leave at once and
    /// no match scene opens.
    /// </summary>
    public bool OnlyToLeave { get; set; }

    /// <summary>No attempt to reach the host is made while set (a test's network that is down).</summary>
    public bool HoldRetries { get; set; }

    public GuestSession(LinkSettings settings, SideChoice local, IPEndPoint hostAddress) : base(settings, local, 1)
    {
        this.hostAddress = hostAddress;
    }

    /// <summary>Where the deciding table is; a match server may send its player on to another one.</summary>
    public IPEndPoint HostAddress
    {
        get => hostAddress;
        protected set => hostAddress = value;
    }

    /// <summary>What the player calls the deciding side in a message: "host", or "server".</summary>
    protected virtual string Decider => "host";
    /// <summary>This table holds the host's state for the turn on it.</summary>
    public bool InStep => Table is { } t && syncedTurn == t.Turn;

    /// <summary>Asks the host to let us in.</summary>
    public void Join()
    {
        if (Phase != SessionPhase.Playing) Phase = SessionPhase.Waiting;
        host = Link.Connect(hostAddress, NewHello());
        if (host is null)
        {
            Problem = "This computer could not open a network port for the match.";
            Phase = SessionPhase.Closed;
        }
    }

    /// <summary>The hello of each attempt to connect: the build and side, and the seat's token on a way back.</summary>
    protected virtual Hello NewHello() => new() { Protocol = Wire.Protocol, Build = Settings.Build, Side = Local, SeatToken = seatToken };

    /// <summary>Asks the host to let us back into the seat of <paramref name="token"/>, in the match the last run was killed in.</summary>
    public void Rejoin(long token)
    {
        seatToken = token;
        Resuming = true;
        Join();
    }

    public override ResumePoint? ResumePoint() =>
        new(ResumeKind.Lan, hostAddress, "", seatToken, LocalSide, Remote?.Name ?? "", Budget[LocalSide], OnlineResume.NowMs());

    /// <summary>The guest's choices changed in the lobby (team, formation, ready): the host sees them at once.</summary>
    public virtual void Choose(SideChoice choice)
    {
        Local = choice;
        if (host is not null && Phase == SessionPhase.Lobby) Send(host, choice);
    }

    protected override IEnumerable<NetPeer> Peers()
    {
        if (host is not null && host.ConnectionState == ConnectionState.Connected) yield return host;
    }

    protected override void OnConnected(NetPeer peer, Hello? hello)
    {
        host = peer;
        if (Phase == SessionPhase.Playing) Log.Info($"Online: back with {Remote?.Name}.");
    }

    protected override void OnDisconnected(NetPeer peer, IWire? last, DisconnectReason reason)
    {
        if (!ReferenceEquals(peer, host)) return;
        host = null;
        if (last is TableFlick.Online.Leave && Phase == SessionPhase.Playing)
        {
            HostLeft();
            return;
        }
        if (last is MatchOver { Reason: EndReason.CalledOff } && Phase == SessionPhase.Playing)
        {
            Log.Info($"Online: the {Decider} heard nothing from this computer past the budget and called the match off.");
            CalledOffThere();
            return;
        }
        if (last is Refusal refusal)
        {
            Log.Info($"Online: the host refused us: {refusal.Text}");
            if (Phase == SessionPhase.Playing && refusal.Reason != RefusalReason.OtherVersion)
            {
                // Our seat is gone: the host ended the match while it heard nothing from us, and had
                // no word of ours to go on either, so it is called off here too.
                CalledOffThere();
                return;
            }
            Problem = refusal.Text;
            Phase = SessionPhase.Closed;
            return;
        }
        if (Phase is SessionPhase.Waiting or SessionPhase.Lobby)
        {
            Unreachable = reason == DisconnectReason.ConnectionFailed;
            Problem = reason == DisconnectReason.ConnectionFailed
                ? $"No TableFlick {Decider} answered at {hostAddress}."
                : $"The {Decider} has gone.";
            Log.Info($"Online: {Problem} ({reason})");
            Phase = SessionPhase.Closed;
        }
        // In a match: quiet, and the budget runs (Step).
    }

    protected override void OnMessage(NetPeer peer, IWire message)
    {
        switch (message)
        {
            case SideChoice choice when Phase is SessionPhase.Waiting or SessionPhase.Lobby:
                Remote = choice;
                if (Phase == SessionPhase.Waiting)
                {
                    Phase = SessionPhase.Lobby;
                    Send(peer, Local);
                }
                break;
            case MatchStart { Resumed: true } when OnlyToLeave && Phase is SessionPhase.Waiting or SessionPhase.Lobby:
                // The goodbye rides on the disconnect too, as any leave's does.
                Send(peer, new TableFlick.Online.Leave());
                Link.Disconnect(peer, new TableFlick.Online.Leave());
                host = null;
                Phase = SessionPhase.Over;
                Log.Info($"Online: told the {Decider} at {hostAddress} that we left the match; the other side wins by forfeit.");
                break;
            case MatchStart start when start.Resumed && Resuming && Phase is SessionPhase.Waiting or SessionPhase.Lobby:
                // Back into the seat of a match the last run was killed in: the state follows.
                if (start.SeatToken != 0) seatToken = start.SeatToken;
                LocalSide = start.Seat is 0 or 1 ? start.Seat : 1;
                Remote = LocalSide == 1 ? start.First : start.Second;
                Local = LocalSide == 1 ? start.Second : start.First;
                Phase = SessionPhase.Playing;
                Log.Info($"Online: back in the match against {Remote.Name}.");
                ResumeMatch(start.First, start.Second);
                break;
            case MatchStart start when start.Resumed:
                seatToken = start.SeatToken;
                break;
            case MatchStart start when Phase is SessionPhase.Lobby or SessionPhase.Waiting:
                seatToken = start.SeatToken;
                // A host's guest plays the second side; a match server says which.
                LocalSide = start.Seat is 0 or 1 ? start.Seat : 1;
                Remote = LocalSide == 1 ? start.First : start.Second;
                Local = LocalSide == 1 ? start.Second : start.First;
                Phase = SessionPhase.Playing;
                BeginMatch(start.First, start.Second);
                break;
            case TableState state when Phase == SessionPhase.Playing:
                if (hostState is null || state.Turn >= hostState.Turn) hostState = state;
                break;
            case Shot shot when Phase == SessionPhase.Playing:
                if (hostShots.Count < 8) hostShots.Enqueue(shot);
                break;
            case ShotRefused refused:
                RefusedShots++;
                Log.Info($"Online: the host refused our shot of turn {refused.Turn}: {refused.Why}.");
                break;
            case MatchOver { Reason: EndReason.CalledOff } over when Phase == SessionPhase.Playing:
                CallOff(over, "The server went down for maintenance: the match is called off and your entry fee is back.");
                break;
            case MatchOver over when Phase == SessionPhase.Playing:
                Result = over;
                Table?.Finish(over.FirstGoals, over.SecondGoals, over.Forfeited);
                break;
            case TableFlick.Online.Leave when Phase == SessionPhase.Playing:
                HostLeft();
                break;
            default:
                Log.Info($"Online: a {message.GetType().Name} from the host does not belong here; dropped.");
                break;
        }
    }

    /// <summary>The deciding side called the match off while it could not hear this one: so is it here.</summary>
    private void CalledOffThere() =>
        CallOff(null, $"The {Decider} ended the match while it could not hear you: it is called off and your entry fee is back.");

    /// <summary>The deciding side stayed silent past its budget: nobody can tell who lost the link, so the match is called off.</summary>
    protected virtual void DeciderGone() => CallOff(null, SilentPastTheBudget(Remote?.Name));

    /// <summary>The host said it leaves: the guest wins by forfeit.</summary>
    private void HostLeft()
    {
        if (Result is not null) return;
        Log.Info($"Online: {Remote?.Name} left the match.");
        Problem = $"{Remote?.Name} left the match: you win by forfeit.";
        var table = Table;
        var s = table?.Capture();
        Result = new MatchOver { FirstGoals = s?.FirstGoals ?? 0, SecondGoals = s?.SecondGoals ?? 0, Reason = EndReason.Left, Forfeited = RemoteSide };
        if (table is not null)
        {
            table.Frozen = false;
            table.Finish(Result.FirstGoals, Result.SecondGoals, RemoteSide);
        }
    }

    protected override void Advance(float realDelta)
    {
        if (Phase != SessionPhase.Playing) return;
        bool quiet = host is null || host.ConnectionState != ConnectionState.Connected || host.TimeSinceLastPacket > QuietMs;
        if (Table is not { } table)
        {
            if (quiet) Rules.Away(RemoteSide, realDelta);
            return;
        }
        Freeze(quiet && !table.Finished);
        if (table.Finished) return;
        if (quiet && !wasQuiet) retryIn = RetrySeconds;
        wasQuiet = quiet;
        if (quiet)
        {
            if (Rules.Away(RemoteSide, realDelta))
            {
                Log.Info($"Online: no word from {Awaited} for longer than {SessionRules.ReconnectBudget:0} s in all; nobody can tell who lost the link, so the match is called off.");
                DeciderGone();
                return;
            }
            if (!HoldRetries && (host is null || (host.ConnectionState & (ConnectionState.Connected | ConnectionState.Outgoing)) == 0))
            {
                retryIn -= realDelta;
                if (retryIn <= 0f)
                {
                    retryIn = RetrySeconds;
                    host = Link.Connect(hostAddress, NewHello());
                }
            }
            return;
        }

        // This table's own state at the start of each turn, to hold against the host's.
        if (table.AwaitingShot && table.Turn != capturedTurn)
        {
            capturedTurn = table.Turn;
            table.Settle();
            captured = table.Capture();
            capturedChecksum = captured.Checksum;
        }

        if (hostState is { } hs)
        {
            if (hs.Turn < table.Turn) hostState = null; // this table is past it already
            // A match server plays a shot out at once and sends the state after it close behind the
            // shot itself: the shot waiting here for its point of the step plays first, and that
            // state is held against this table's once the shot has played out, not laid over it.
            else if (hs.Turn > table.Turn && hostShots.TryPeek(out var waiting) && waiting.Turn == table.Turn) { }
            else if (table.AwaitingShot)
            {
                if (hs.Turn == table.Turn && capturedTurn == table.Turn)
                {
                    if (hs.Checksum != capturedChecksum)
                    {
                        Desyncs++;
                        Log.Info($"Online: this table differed from the host's at turn {hs.Turn} ({Difference(captured, hs)}); it takes the host's.");
                        table.Apply(hs);
                    }
                    else table.ApplyClocks(hs);
                }
                else
                {
                    // The host moved on without a shot this table played (a clock ran out, a shot refused).
                    table.Apply(hs);
                    capturedTurn = table.Turn;
                    capturedChecksum = hs.Checksum;
                }
                Rules.Take(hs);
                syncedTurn = hs.Turn;
                // Once a turn, not once a frame: how long a killed game has to come back is counted from here.
                OnlineResume.Heard(Budget[LocalSide]);
                hostState = null;
            }
        }

        while (hostShots.TryPeek(out var shot) && shot.Turn < table.Turn) hostShots.Dequeue();
        // A state of a later turn held for this shot stands for the state of this turn, which it
        // replaced in the queue when both came while this table still played the turn before.
        bool laterHeld = hostState is { } later && later.Turn > table.Turn;
        if (hostShots.TryPeek(out var next) && next.Turn == table.Turn && (InStep || laterHeld) && table.AwaitingShot)
        {
            if (InPhase(table, next, ref phaseWait))
            {
                hostShots.Dequeue();
                if (table.Refuse(RemoteSide, next.Disc, Impulse(next)) is { } why)
                    Log.Info($"Online: a shot of the {Decider}'s side could not be played here ({why}); the {Decider}'s state will follow.");
                else
                {
                    table.Play(RemoteSide, next.Disc, Impulse(next));
                    SayShot(RemoteSide, next.Turn);
                }
            }
        }
    }

    /// <summary>Where two states of one turn part, for the log.</summary>
    private static string Difference(TableState? own, TableState host)
    {
        if (own is null) return "no state of its own";
        if (own.FirstGoals != host.FirstGoals || own.SecondGoals != host.SecondGoals) return $"score {own.FirstGoals}:{own.SecondGoals} against {host.FirstGoals}:{host.SecondGoals}";
        if (own.Side != host.Side || own.KickOff != host.KickOff) return "whose turn";
        int n = Math.Min(own.Bodies.Length, host.Bodies.Length);
        for (int i = 0; i < n; i++)
            if (BitConverter.SingleToUInt32Bits(own.Bodies[i]) != BitConverter.SingleToUInt32Bits(host.Bodies[i]))
                return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"body {i / 6} number {i % 6}: {own.Bodies[i]} against {host.Bodies[i]}");
        return "stalls";
    }

    public override void LocalShot(int disc, System.Numerics.Vector2 impulse, float phase)
    {
        if (host is not null && Table is { } t)
        {
            Send(host, new Shot { Turn = t.Turn, Side = LocalSide, Disc = disc, X = impulse.X, Y = impulse.Y, Phase = phase });
            SayShot(LocalSide, t.Turn);
        }
    }
}
