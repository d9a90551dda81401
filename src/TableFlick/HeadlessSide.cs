using System.Net;
using System.Numerics;
using TableFlick.Builders;
using TableFlick.Data;
using TableFlick.Match;
using TableFlick.Online;
using TableFlick.Profile;
using TableFlick.Units;

namespace TableFlick;

/// <summary>
/// One computer of an online match with no window: the engine's headless host, a fresh profile in
/// memory, a session, and a scripted player who flicks the disc behind the ball at it. Tests and the
/// bench run two of these (each in its own load context, so each has its own match record) and step
/// them frame by frame; a match server can run the host's side the same way. Its members take and
/// give plain values only, so a caller in another load context can drive it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Members read the match record of this side's load context; callers in another context reach them only through an instance.")]
public sealed class HeadlessSide : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LinkSettings settings;
    private int waited;
    private int lastTurnSeen = -1;

    /// <summary>Frames the scripted player waits in its turn before it shoots.</summary>
    public int ThinkFrames { get; set; } = 30;
    /// <summary>Every n-th turn of this side passes without a shot (0: none; 1: every turn).</summary>
    public int HoldBackEvery { get; set; }
    /// <summary>Whether the scripted player shoots at all.</summary>
    public bool Plays { get; set; } = true;

    /// <summary>The session of this run: the one made here, or the one a screen made since (a rejoin).</summary>
    public Session Session => last = Session.Current ?? last;
    private Session last;
    /// <summary>The save on disk when this side plays on a real folder, as the game does.</summary>
    private readonly ISettingsStore? saved;

    /// <summary>The save file in a folder, named as the game names its own (a real SQLite file with its folder lock).</summary>
    public static string SavePath(string folder) => Path.Combine(folder, "settings.db");

    private static ISettingsStore OpenStore(string? folder)
    {
        if (folder is null) return new MemorySettingsStore();
        Directory.CreateDirectory(folder);
        return SaveFile.Open(SavePath(folder));
    }

    private HeadlessSide(bool isHost, int port, int latencyMs, int lossPercent, string build, int matchLength, string name, bool atServer = false, bool ranked = false, string? folder = null)
    {
        var store = OpenStore(folder);
        if (folder is not null) saved = store;
        store.SetInt(StoreKeys.FlickGuideSeen, 1);
        host = new HeadlessHost(store);
        GameScenes.RegisterAll();
        // The menu first, as the game starts: it loads the profile and the tables.
        host.Load(SceneIds.Menu);
        PlayerName.Choose(name);
        settings = new LinkSettings
        {
            Port = port,
            DiscoveryAddress = IPAddress.Parse("127.255.255.255"),
            // The network between the sides is the caller's (a test's relay holds and loses packets):
            // a bad one must not look like a lost one; a clean one lets drops show quickly.
            DisconnectTimeoutMs = latencyMs > 0 || lossPercent > 0 ? 6000 : 1500,
            PingIntervalMs = 250,
            Build = build.Length > 0 ? build : BuildId.Current,
        };
        var own = OnlineMatch.OwnSide(matchLength, 0);
        own.Ready = true;
        var there = new IPEndPoint(IPAddress.Loopback, port);
        last = atServer ? new ServerSession(settings, own, there, ranked)
            : isHost ? new HostSession(settings, own) : new GuestSession(settings, own, there);
        Session.Current = last;
    }

    /// <summary>The game started again on the save in <paramref name="folder"/>: the menu opens as it does at start-up, and whatever it finds there is asked.</summary>
    private HeadlessSide(string folder, double aheadSeconds)
    {
        saved = OpenStore(folder);
        host = new HeadlessHost(saved);
        // After the host's start, which puts every static of the game back as a fresh run has it.
        if (aheadSeconds > 0) ClockAhead(aheadSeconds);
        GameScenes.RegisterAll();
        settings = new LinkSettings { DiscoveryAddress = IPAddress.Parse("127.255.255.255"), DisconnectTimeoutMs = 1500, PingIntervalMs = 250 };
        last = new GuestSession(settings, new SideChoice(), new IPEndPoint(IPAddress.Loopback, 1));
        fromSave = true;
        host.Load(SceneIds.Menu);
        // The menu hands over to the online screen in its first frame when a match waits to be rejoined.
        host.Step(2);
    }

    private readonly bool fromSave;

    /// <summary>A player at the match server, playing on a real save in <paramref name="folder"/>.</summary>
    public static HeadlessSide AtServerSaved(int port, string name, int matchLength, string folder) =>
        new(false, port, 0, 0, "", matchLength, name, atServer: true, folder: folder);

    /// <summary>A guest of the host on this computer's <paramref name="port"/>, playing on a real save in <paramref name="folder"/>.</summary>
    public static HeadlessSide GuestSaved(int port, string name, string folder) =>
        new(false, port, 0, 0, "", 0, name, folder: folder);

    /// <summary>The game started again on the save in <paramref name="folder"/>.</summary>
    public static HeadlessSide StartOnSave(string folder, double aheadSeconds) => new(folder, aheadSeconds);

    /// <summary>This table holds the deciding side's state for the turn on it.</summary>
    public bool InStepShown => Session is GuestSession { InStep: true };

    /// <summary>The scene on show ("Menu", "Online", "OnlineGame").</summary>
    public string SceneShown => Scenes.Current?.Id ?? "";

    /// <summary>The "REJOIN MATCH?" prompt's countdown while it stands, or empty.</summary>
    public string RejoinShown => Shown("RejoinPanel", "RejoinCountdown");

    /// <summary>The online screen's alert words while it stands, or empty.</summary>
    public string AlertShown => Shown("AlertPanel", "OnlineAlertText");

    private static string Shown(string panel, string label) =>
        Scenes.Find(panel) is { ActiveInHierarchy: true } && Scenes.Find(label)?.GetComponent<TextLabel>() is { } l ? l.Text : "";

    /// <summary>The prompt answered: REJOIN or LEAVE.</summary>
    public void AnswerRejoin(bool rejoin) => Scenes.FindComponent<TableFlick.Screens.OnlineController>()?.AnswerRejoin(rejoin);

    /// <summary>The wall clock this side counts a restart's absence on moves <paramref name="seconds"/> ahead.</summary>
    public void ClockAhead(double seconds) => OnlineResume.ClockAheadSeconds += (int)Math.Ceiling(seconds);

    /// <summary>The stored way back into the match, as the store holds it (empty when none).</summary>
    public string ResumeStored => Store.GetString(StoreKeys.OnlineResume, "");

    /// <summary>The stored way back replaced by <paramref name="value"/>, as a damaged save would hold it.</summary>
    public void StoreResume(string value) => Store.SetString(StoreKeys.OnlineResume, value);

    /// <summary>A host waiting on <paramref name="port"/> (0: any free port); the build is this one's when empty.</summary>
    public static HeadlessSide Host(int port, int latencyMs, int lossPercent, string build, int matchLength)
    {
        var side = new HeadlessSide(true, port, latencyMs, lossPercent, build, matchLength, "HOST");
        ((HostSession)side.Session).Open();
        return side;
    }

    /// <summary>A guest that will join the host on this computer's <paramref name="port"/>.</summary>
    public static HeadlessSide Guest(int port, int latencyMs, int lossPercent, string build) =>
        new(false, port, latencyMs, lossPercent, build, 0, "GUEST");

    /// <summary>A player at the match server on this computer's <paramref name="port"/>; a room or a search is asked for by name.</summary>
    public static HeadlessSide AtServer(int port, string name, bool ranked, int matchLength) =>
        new(false, port, 0, 0, "", matchLength, name, atServer: true, ranked: ranked);

    public void CreateRoom() => (Session as ServerSession)?.CreateRoom();
    public void JoinRoom(string code) => (Session as ServerSession)?.JoinRoom(code);
    public void QuickMatch() => (Session as ServerSession)?.QuickMatch();
    public string RoomCode => (Session as ServerSession)?.RoomCode ?? "";
    public int LocalSide => Session.LocalSide;
    public string OnlineRankShown => OnlineRank.Shown();
    public string PlayerId => OnlineIdentity.Current().Id;

    public int Port => Session is HostSession h ? h.Port : settings.Port;
    public string Phase => Session.Phase.ToString();
    public string Problem => Session.Problem ?? "";
    public bool InMatch => Session.Table is not null;
    public bool Finished => GlobalGameManager.gameIsFinished;
    public int FirstGoals => GlobalGameManager.playerGoals;
    public int SecondGoals => GlobalGameManager.opponentGoals;
    public int Turn => GlobalGameManager.turnChanges;
    public int SideOnTurn => Session.Table?.SideOnTurn ?? -1;
    public bool AwaitingShot => Session.Table?.AwaitingShot ?? false;
    public int Desyncs => Session.Desyncs;
    public int RefusedShots => Session.RefusedShots;
    public int Sent => Session.Sent;
    public int Received => Session.Received;
    public long BytesSent => Session.Transport.BytesSent;
    public int Faults => Session.Transport.Faults;
    public bool Quiet => Session.Quiet;
    public bool Frozen => Session.Table?.Frozen ?? false;
    /// <summary>The end panel's outcome picture (<see cref="Assets.OutcomeArt"/>), and whether it offers RESTART.</summary>
    public int OutcomeShown => Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>()?.shownOutcome ?? -1;
    public bool RestartShown => Scenes.Find("RestartBtn") is { ActiveInHierarchy: true };
    /// <summary>The end panel's MENU stands in the middle (the panel offers nothing beside it).</summary>
    public bool MenuCentred => Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>()?.endMenuBtn is { } menu && menu.LocalPosition.X == 0f;
    /// <summary>This side's view shows the table turned half round (its player sits at the other end).</summary>
    public bool ViewTurned => Camera.Main?.Turned ?? false;
    public float Budget(int side) => Session.Budget[side];
    public int Forfeited => Session.Result?.Forfeited ?? -2;
    public string EndReason => Session.Result?.Reason.ToString() ?? "";
    public float MatchLeft => GlobalGameManager.gameTimer - Clock.TimeSinceLevelLoad;
    public int Games => PlayerProfileManager.TotalGames;
    public int Wins => PlayerProfileManager._playerWins;
    public int Coins => PlayerProfileManager.PlayerMoney;
    public bool Booked => Session.Booked;
    public bool OpenMatchOwed => Store.GetInt(OnlineBook.KeyOpenMatch, 0) == 1;
    public long Frame => Clock.FrameCount;
    public string LogText => string.Join("\n", Log.Lines);

    /// <summary>The whole table as a checksum: bodies, score, turn.</summary>
    public uint TableChecksum => Session.Table?.Capture().Checksum ?? 0;

    public string OwnName => Session.Local.Name;

    /// <summary>The "WAITING FOR …" banner's words while it stands, or empty.</summary>
    public string WaitingShown =>
        Scenes.FindComponent<OnlineMatch>() is { WaitBanner.ActiveSelf: true, WaitLabel: { } l } ? l.GetComponent<TextLabel>()?.Text ?? "" : "";
    public string RemoteName => Session.Remote?.Name ?? "";

    public void Join() => (Session as GuestSession)?.Join();

    /// <summary>Whether this side's log lines also go to the console (a bench turns them off).</summary>
    public void EchoLog(bool on) => Log.Echo = on;
    public bool StartMatch() => Session is HostSession h && h.StartMatch();
    public bool HasGuest => Session is HostSession { HasGuest: true };

    /// <summary>The transport's events only, no frame: a wait for the network.</summary>
    public void Poll()
    {
        (Session.Current ?? last)?.Tick(0f);
        Farewell.Tick(0f);
    }

    /// <summary>A goodbye to the other side after a LEAVE at the rejoin prompt is still on its way.</summary>
    public bool FarewellRunning => Farewell.Running;

    /// <summary>One frame of the game: the scripted player acts, then the host steps.</summary>
    public void Step()
    {
        if (Plays) Act();
        if (InMatch || fromSave)
        {
            host.Step();
            Farewell.Tick(host.FrameDelta);
        }
        else
        {
            // Before the match scene the session still needs its frame (the lobby).
            Session.Tick(host.FrameDelta);
            host.Step();
        }
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    private void Act()
    {
        if (GlobalGameManager.remote is not { } remote || Session.Table is not { } table) return;
        if (!table.AwaitingShot || !remote.LocalMayShoot) { waited = 0; return; }
        if (table.Turn != lastTurnSeen) { lastTurnSeen = table.Turn; waited = 0; }
        if (++waited < ThinkFrames) return;
        if (HoldBackEvery > 0 && table.Turn % HoldBackEvery == 0) return;
        var (disc, impulse) = Aim(remote.LocalSide, table.Turn);
        if (disc is null) return;
        disc.GetComponent<playerController>()?.Flick(new Vector3(impulse, 0f));
        waited = int.MinValue / 2;
    }

    /// <summary>The disc of the side nearest behind the ball, and a flick at the ball (stronger on some turns).</summary>
    public static (SceneObject? disc, Vector2 impulse) Aim(int side, int turn)
    {
        var ball = Scenes.FindWithTag("ball");
        var team = side == 0 ? PlayerAI.playerTeam : PlayerAI.player2Team;
        if (ball is null) return (null, default);
        float attack = side == 0 ? 1f : -1f;
        var b = ball.Position;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var u in team)
        {
            if (!u.ActiveInHierarchy) continue;
            float behind = (b.X - u.Position.X) * attack;
            float score = Vector3.Distance(u.Position, b) + (behind > 0.5f ? 0 : 20);
            if (score < bestScore) { bestScore = score; best = u; }
        }
        if (best is null) return (null, default);
        // Straight at the ball, a little off centre on some turns so the match does not repeat itself.
        var d = new Vector2(b.X - best.Position.X, b.Y - best.Position.Y + 0.1f * ((turn * 5 % 7) - 3));
        if (d.LengthSquared() < 1e-6f) return (null, default);
        float power = playerController.MaxImpulse(LineUp.Attributes(side).X) * (0.8f + 0.05f * (turn % 5));
        return (best, Vector2.Normalize(d) * power);
    }

    // Faults a test makes by hand

    /// <summary>The network vanishes under this side (no goodbye): the other side hears nothing more.</summary>
    public void Drop()
    {
        if (Session is GuestSession g) g.HoldRetries = true;
        Session.Transport.Vanish();
    }

    /// <summary>The guest asks to come back into its seat after a <see cref="Drop"/>.</summary>
    public void Rejoin()
    {
        if (Session is GuestSession g)
        {
            g.HoldRetries = false;
            g.Join();
        }
    }

    /// <summary>This computer is gone for good mid-match (killed): no goodbye, nothing booked now.</summary>
    public void Kill()
    {
        Session.Abandon();
        Plays = false;
        // The system lets go of a killed program's files, its save's lock among them.
        saved?.Dispose();
    }

    /// <summary>The game starts again on this profile after a <see cref="Kill"/>: the menu opens as it would.</summary>
    public void StartAgain()
    {
        Session.Current = null;
        GlobalGameManager.remote = null;
        host.Load(SceneIds.Menu);
    }

    /// <summary>The player leaves the match (MENU).</summary>
    public void LeaveMatch() => Session.Leave();

    /// <summary>Sends a shot of this side's turn <paramref name="turnOffset"/> from now, as a cheat would.</summary>
    public void ForgeShot(int turnOffset, int side, int disc, float x, float y)
    {
        foreach (var peer in PeersOf()) Session.Transport.Send(peer, new Shot { Turn = Turn + turnOffset, Side = side, Disc = disc, X = x, Y = y });
    }

    /// <summary>Sends raw bytes on the match channel: garbage, or a real message cut short.</summary>
    public void SendRaw(byte[] bytes)
    {
        foreach (var peer in PeersOf()) Session.Transport.SendRaw(peer, bytes);
    }

    /// <summary>The bytes of a full table state, for a test to cut short.</summary>
    public byte[] StateBytes() => Wire.Write(Session.Table?.Capture() ?? new TableState());

    private List<LiteNetLib.NetPeer> PeersOf() => Session.ConnectedPeers().ToList();

    public void Dispose()
    {
        Session.Dispose();
        host.Dispose();
    }
}
