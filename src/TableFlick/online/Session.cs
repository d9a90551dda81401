using System.Net;
using System.Numerics;
using LiteNetLib;
using TableFlick.Match;

namespace TableFlick.Online;

/// <summary>Where a session stands.</summary>
public enum SessionPhase
{
    /// <summary>A host waiting for a guest, or a guest asking to come in.</summary>
    Waiting,
    /// <summary>Both sides connected, choosing their sides.</summary>
    Lobby,
    Playing,
    Over,
    /// <summary>The other side refused us or went away before the match: <see cref="Session.Problem"/> says why.</summary>
    Closed,
}

/// <summary>
/// One computer's end of an online match: the transport, both sides' choices, the table it drives,
/// the reconnect budgets and the forfeit rules. <see cref="HostSession"/> decides, <see cref="GuestSession"/>
/// follows. Everything runs inside <see cref="Tick"/>, once a frame, on the game's own thread.
/// </summary>
public abstract class Session : IDisposable
{
    protected readonly Link Link;
    protected readonly LinkSettings Settings;

    protected Session(LinkSettings settings, SideChoice local, int localSide)
    {
        Settings = settings;
        Link = new Link(settings);
        Local = local;
        LocalSide = localSide;
        Link.Received = (peer, m) => { Received++; OnMessage(peer, m); };
        Link.Disconnected = OnDisconnected;
        Link.Connected = OnConnected;
    }

    /// <summary>The current session of this run (the online screen and the match scene share it); null when none.</summary>
    public static Session? Current { get; set; }

    public SessionPhase Phase { get; protected set; } = SessionPhase.Waiting;
    /// <summary>The words for the player when something went wrong (a refusal, the other side gone).</summary>
    public string? Problem { get; protected set; }
    public SideChoice Local { get; protected set; }
    public SideChoice? Remote { get; protected set; }
    /// <summary>The side this computer plays: 0 the host's, 1 the guest's.</summary>
    /// <summary>Known from the start at a host or as its guest; a match server's player learns it from <see cref="MatchStart.Seat"/>.</summary>
    public int LocalSide { get; protected set; }
    public int RemoteSide => 1 - LocalSide;
    public ITable? Table { get; private set; }
    public Link Transport => Link;

    /// <summary>The reconnect budgets and stalls of this match, as this computer counts them.</summary>
    public SessionRules Rules { get; } = new();

    /// <summary>Seconds of reconnect budget each side has left, as this computer counts them.</summary>
    public float[] Budget => Rules.Budget;
    /// <summary>The other side is quiet (gone or silent): the table is frozen and its budget runs.</summary>
    public bool Quiet { get; protected set; }
    /// <summary>States this table had to take from the deciding one because its own differed.</summary>
    public int Desyncs { get; protected set; }
    /// <summary>Shots the host refused.</summary>
    public int RefusedShots { get; protected set; }
    /// <summary>Messages sent and taken in (tests pace two tables on them).</summary>
    public int Sent { get; private set; }
    public int Received { get; private set; }
    /// <summary>How the match ended, once it has.</summary>
    public MatchOver? Result { get; protected set; }
    /// <summary>This computer's player has had the match booked on their profile.</summary>
    public bool Booked { get; private set; }

    /// <summary>Milliseconds of silence after which the other side counts as away.</summary>
    protected int QuietMs => Math.Max(300, Math.Min(2000, Settings.DisconnectTimeoutMs / 2));

    /// <summary>Runs the transport's events and the session's rules for this frame.</summary>
    public void Tick(float realDelta)
    {
        if (abandoned) return;
        Link.Poll();
        Advance(realDelta);
    }

    protected abstract void Advance(float realDelta);
    protected abstract void OnMessage(NetPeer peer, IWire message);
    protected abstract void OnConnected(NetPeer peer, Hello? hello);
    protected abstract void OnDisconnected(NetPeer peer, IWire? last, DisconnectReason reason);

    /// <summary>The match scene is up: this session drives <paramref name="table"/> from now on.</summary>
    public void Attach(ITable table) => Table = table;

    /// <summary>The local player shot on this table.</summary>
    public abstract void LocalShot(int disc, Vector2 impulse, float phase);

    /// <summary>
    /// One line per shot played on this table, own or the other side's, so two computers' logs can be
    /// laid side by side turn by turn.
    /// </summary>
    protected void SayShot(int side, int turn) =>
        Log.Info($"Online: {(side == LocalSide ? Local.Name : Remote?.Name ?? "the other side")} shot in turn {turn}.");

    /// <summary>A side's shot clock ran out on this table (only the deciding table reports it).</summary>
    public virtual void ClockRanOut(int side) { }

    /// <summary>The table ended the match and booked it for this computer's player.</summary>
    public virtual void Ended()
    {
        Booked = true;
        Phase = SessionPhase.Over;
        OnlineBook.Closed();
    }

    /// <summary>The local player leaves (MENU, quit, window closed): the other side wins by forfeit.</summary>
    public void Leave()
    {
        if (Phase == SessionPhase.Playing && !Booked)
        {
            foreach (var p in Peers()) Send(p, new Leave());
            Log.Info($"Online: {Local.Name} left the match; it is lost by forfeit.");
            var table = Table;
            if (table is not null && !table.Finished)
            {
                var s = table.Capture();
                Result ??= new MatchOver { FirstGoals = s.FirstGoals, SecondGoals = s.SecondGoals, Reason = EndReason.Left, Forfeited = LocalSide };
                table.Finish(s.FirstGoals, s.SecondGoals, LocalSide);
            }
            if (!Booked)
            {
                OnlineBook.BookLoss();
                Booked = true;
            }
            Phase = SessionPhase.Over;
        }
        // The goodbye rides on the disconnect too: a message still queued may not leave before it.
        foreach (var p in Peers().ToList()) Link.Disconnect(p, Phase == SessionPhase.Over ? new Leave() : null);
        Link.Poll();
    }

    /// <summary>This computer is gone without a word (the game killed): nothing more is sent or read.</summary>
    public void Abandon()
    {
        Link.Vanish();
        abandoned = true;
    }

    private bool abandoned;

    protected abstract IEnumerable<NetPeer> Peers();

    /// <summary>The other side's connection(s) as they stand.</summary>
    public IEnumerable<NetPeer> ConnectedPeers() => Peers();

    protected void Send(NetPeer peer, IWire message)
    {
        Sent++;
        Link.Send(peer, message);
    }

    /// <summary>Pays the fee, agrees both sides and opens the match scene (a server runs its own table instead).</summary>
    protected virtual void BeginMatch(SideChoice first, SideChoice second) => OnlineMatch.Begin(this, first, second);

    /// <summary>Back in a match the last run was killed in: the scene opens on the deciding side's state, no fee paid again.</summary>
    protected virtual void ResumeMatch(SideChoice first, SideChoice second) => OnlineMatch.Begin(this, first, second, resumed: true);

    /// <summary>Set on a session started to go back into the match the last run was killed in.</summary>
    public bool Resuming { get; protected set; }

    /// <summary>Where this computer's player could come back into the match were the game killed now; null when it cannot (a host's table dies with it).</summary>
    public virtual ResumePoint? ResumePoint() => null;

    /// <summary>Whom this table waits for while it stands quiet: the other player, or a server deciding for both.</summary>
    public virtual string? Awaited => Remote?.Name;

    /// <summary>What comes of waiting past the budget, as the banner says it.</summary>
    public const string PastTheWait = "Past the time left, the match is called off and your entry fee is back.";

    /// <summary>
    /// The match is called off: it ends with nothing booked on this computer and the fee back. This is
    /// what silence past the budget comes to. A side that only lost the link cannot tell whether the
    /// other quit or the network between them broke; in a split both tables are alive and would each
    /// book a win, so neither does. A real quitter is still punished where it can be known: a LEAVE is
    /// a loss at once, and a game killed in play books its loss at its next start.
    /// </summary>
    protected void CallOff(MatchOver? over, string words)
    {
        if (Result is not null) return;
        Problem = words;
        var s = Table?.Capture();
        Result = over ?? new MatchOver { FirstGoals = s?.FirstGoals ?? 0, SecondGoals = s?.SecondGoals ?? 0, Reason = EndReason.CalledOff, Forfeited = -1 };
        OnlineBook.CalledOff();
        GlobalGameManager.calledOff = true;
        // No connection of this match is left to come back on, even one still being asked for; one
        // that does get through hears the match is off, so both ends come to the same.
        Link.DisconnectAll(Result);
        if (Table is { } table)
        {
            table.Frozen = false;
            table.Finish(Result.FirstGoals, Result.SecondGoals, -1);
        }
    }

    /// <summary>The words of a match called off because <paramref name="who"/> stayed silent past the budget.</summary>
    protected static string SilentPastTheBudget(string? who) =>
        $"No word from {who ?? "the other side"} for {SessionRules.ReconnectBudget:0} s: the match is called off and your entry fee is back.";

    /// <summary>Frozen or not, as the other side is away or back.</summary>
    protected void Freeze(bool quiet)
    {
        if (quiet != Quiet) Log.Info(quiet ? $"Online: waiting for {Awaited ?? "the other side"}." : $"Online: {Awaited ?? "the other side"} is back.");
        Quiet = quiet;
        if (Table is { } t && !t.Finished) t.Frozen = quiet;
    }

    protected static Vector2 Impulse(Shot s) => new(s.X, s.Y);

    /// <summary>Frames a shot from the other side may wait for this table to reach its point of the fixed step.</summary>
    public const int PhaseWaitFrames = 6;

    /// <summary>
    /// Whether this frame is the one to play the other side's shot: the table stands at the same
    /// point of its fixed step as the shooter's did (the match changes the ball's drag once a frame,
    /// so the point matters), or it has waited as long as that can take.
    /// </summary>
    public static bool InPhase(ITable table, Shot shot, ref int waited)
    {
        bool aligned = MathF.Abs(table.Phase - shot.Phase) < 1e-4f;
        if (aligned || ++waited > PhaseWaitFrames)
        {
            waited = 0;
            return true;
        }
        return false;
    }

    /// <summary>Reads a "host:port" (or bare host, taking the default port) the player typed.</summary>
    public static IPEndPoint? ParseAddress(string text, int defaultPort)
    {
        text = text.Trim();
        if (text.Length == 0 || text.Length > 255) return null;
        // "[v6]:port": the brackets say where the address ends and the port begins.
        if (text[0] == '[' && IPEndPoint.TryParse(text, out var bracketed))
            return new IPEndPoint(bracketed.Address, bracketed.Port == 0 ? defaultPort : bracketed.Port);
        string host = text;
        int port = defaultPort;
        int colon = text.LastIndexOf(':');
        if (colon >= 0 && text.IndexOf(':') == colon)
        {
            host = text[..colon];
            if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                return null;
        }
        if (IPAddress.TryParse(host, out var ip)) return new IPEndPoint(ip, port);
        try
        {
            foreach (var a in Dns.GetHostAddresses(host))
                if (a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) return new IPEndPoint(a, port);
        }
        catch (System.Net.Sockets.SocketException) { }
        catch (ArgumentException) { }
        return null;
    }

    public virtual void Dispose()
    {
        Link.Stop();
        if (ReferenceEquals(Current, this)) Current = null;
        GC.SuppressFinalize(this);
    }
}
