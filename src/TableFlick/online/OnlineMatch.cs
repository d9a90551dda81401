using TableFlick.Data;
using TableFlick.Match;
using TableFlick.Profile;

namespace TableFlick.Online;

/// <summary>
/// The online match scene: the two-player match scene with this component beside its manager. It
/// makes the match's table the session's, ticks the session every frame (paused or not: the other
/// player's clocks do not stop for a local pause), and hands the session over when the scene goes.
/// </summary>
public sealed class OnlineMatch : Component
{
    public Session Session = null!;
    public MatchTable? Table { get; private set; }
    /// <summary>"WAITING FOR NAME — 1:30" while the other side is away; the forfeit's banner at the end.</summary>
    public SceneObject? WaitBanner, WaitLabel, WaitDetail, ForfeitBanner, ForfeitLabel;
    private int shownBudget = -1;
    private bool forfeitShown;

    /// <summary>
    /// The match agreed: each side's team, formation and attributes as its own profile has them,
    /// the host's match length, the fee paid, and the match scene opened.
    /// </summary>
    /// <remarks>
    /// Back in a match the last run was killed in (<paramref name="resumed"/>), the fee stays paid and
    /// the table takes the deciding side's state at its first rest. Either way the way back into the
    /// seat is stored, beside the open match, in one batch.
    /// </remarks>
    public static void Begin(Session session, SideChoice first, SideChoice second, bool resumed = false)
    {
        Session.Current = session;
        Agree(first, second);
        StoreTwoPlayerMatch(first.MatchLength);
        using (Store.Batch())
        {
            if (resumed) OnlineBook.Reopened();
            else OnlineBook.Opened();
            // Back in the match, the stored budget and time stand until the deciding side's state
            // brings them up to date: this session's own count starts from a whole budget.
            if (!resumed || OnlineResume.Pending() is null)
            {
                if (session.ResumePoint() is { } point) OnlineResume.Write(point);
                else OnlineResume.Clear();
            }
        }
        Scenes.Load(SceneIds.OnlineGame);
    }

    /// <summary>Both sides as agreed, the first side's pace the match's (a match server's table agrees them too).</summary>
    public static void Agree(SideChoice first, SideChoice second) => LineUp.Agree(Side(first), Side(second), first.Pace);

    /// <summary>The store as the match scene reads it for a two-player match of this length.</summary>
    public static void StoreTwoPlayerMatch(int matchLength)
    {
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.GameMode, 1);
            Store.SetInt(StoreKeys.IsPenalty, 0);
            Store.SetInt(StoreKeys.IsTrickshot, 0);
            Store.SetInt(StoreKeys.IsTournament, 0);
            Store.SetInt(StoreKeys.GameTime, matchLength);
        }
    }

    private static LineUp.Side Side(SideChoice c) =>
        new(c.Team, c.Formation, new System.Numerics.Vector3(c.Power, c.ShotTime, c.Aim), c.Name);

    /// <summary>This player's side as their own profile has it, for the lobby.</summary>
    public static SideChoice OwnSide(int matchLength, int pace)
    {
        int team = PlayerProfileManager.PlayerCurrentTeam;
        var a = TeamsManager.getTeamSettings(team);
        return new SideChoice
        {
            Name = PlayerName.Current,
            Level = PlayerProfileManager.PlayerCurrentLevel,
            Team = team,
            Formation = PlayerProfileManager.PlayerCurrentFormation,
            Power = a.X,
            ShotTime = a.Y,
            Aim = a.Z,
            MatchLength = matchLength,
            Pace = pace,
            Ready = PlayerProfileManager.PlayerMoney >= OnlineBook.Fee,
        };
    }

    protected override void OnCreate()
    {
        var gm = Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>();
        var ball = Scenes.FindWithTag("ball");
        if (gm is null || ball is null) return;
        Table = new MatchTable(Session, gm, ball);
        Session.Attach(Table);
        GlobalGameManager.remote = Table;
        if (Session.LocalSide == 1) TurnForTheSecondSide(gm);
    }

    /// <summary>
    /// The second side's player sits at the table's other end: the table shows turned half round, so
    /// their own goal is on the left as the first side's is on its own screen, and a drag, the pad and
    /// the guide go with the picture. Only the view turns; the bodies, the physics and the wire are the
    /// same on both computers. The HUD's two sides swap to match, their own name, clock and score on the left.
    /// </summary>
    public static void TurnForTheSecondSide(GlobalGameManager gm)
    {
        if (Camera.Main is not { } cam) return;
        cam.Turned = true;
        cam.TurnAbout = new System.Numerics.Vector2(0f, Pitch.CentreY);
        cam.TurnTop = Pitch.TurnedTop;
        cam.TurnBottom = Pitch.TurnedBottom;
        foreach (var o in new[] { gm.playerOneName, gm.playerTwoName, gm.playerGoalsText, gm.opponentGoalsText })
        {
            if (o is null) continue;
            Mirror(o, scale: false);
            if (o.GetComponent<TextLabel>() is { } l)
                l.Align = l.Align switch { TextAlign.Left => TextAlign.Right, TextAlign.Right => TextAlign.Left, _ => l.Align };
        }
        foreach (var bar in new[] { gm.p1TimeBar, gm.p2TimeBar })
        {
            // A shot clock is its holder (the bar's parent, which empties it towards the outer end) and its track.
            if (bar?.Parent is not { } holder) continue;
            Mirror(holder, scale: true);
            if (holder.Parent?.FindChild(bar.Name + "Track") is { } track) Mirror(track, scale: true);
        }
    }

    private static void Mirror(SceneObject o, bool scale)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new System.Numerics.Vector3(-p.X, p.Y, p.Z);
        if (!scale) return;
        var s = o.LocalScale;
        o.LocalScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
    }

    protected override void OnUpdate()
    {
        Session.Tick(Clock.UnscaledDeltaTime);
        ShowWaiting();
        ShowForfeit();
    }

    private void ShowWaiting()
    {
        bool waiting = Session.Quiet && Session.Result is null && !GlobalGameManager.gameIsFinished;
        if (WaitBanner is not null && WaitBanner.ActiveSelf != waiting) WaitBanner.SetActive(waiting);
        if (!waiting) { shownBudget = -1; return; }
        int left = (int)MathF.Ceiling(Session.Budget[Session.RemoteSide]);
        if (left == shownBudget) return;
        shownBudget = left;
        SetText(WaitLabel, WaitingText(Session.Awaited ?? "THE OTHER PLAYER", left));
        SetText(WaitDetail, "The clocks stand still. " + Session.PastTheWait);
    }

    /// <summary>"WAITING FOR ANNA — 1:30": whom this table waits for, and how much of their budget is left.</summary>
    public static string WaitingText(string name, int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"WAITING FOR {name.ToUpperInvariant()} — {seconds / 60}:{seconds % 60:00}";
    }

    private void ShowForfeit()
    {
        if (forfeitShown || Session.Result is not { } r || !GlobalGameManager.gameIsFinished) return;
        if (r.Reason == EndReason.CalledOff)
        {
            forfeitShown = true;
            SetText(ForfeitLabel, "CALLED OFF — NOTHING BOOKED, YOUR ENTRY FEE IS BACK");
            ForfeitBanner?.SetActive(true);
            return;
        }
        if (r.Forfeited < 0) return;
        forfeitShown = true;
        string them = (Session.Remote?.Name ?? "THE OTHER PLAYER").ToUpperInvariant();
        bool won = r.Forfeited != Session.LocalSide;
        string why = r.Reason switch
        {
            EndReason.Left => won ? $"{them} LEFT THE MATCH" : "YOU LEFT THE MATCH",
            EndReason.Gone => won ? $"{them} DID NOT COME BACK" : "YOU WERE AWAY TOO LONG",
            EndReason.Stalling => won ? $"{them} LET THE CLOCK RUN OUT 3 TIMES" : "YOU LET THE CLOCK RUN OUT 3 TIMES",
            _ => won ? $"{them} FORFEITED" : "YOU FORFEITED",
        };
        SetText(ForfeitLabel, why + (won ? " — YOU WIN BY FORFEIT" : " — A LOSS BY FORFEIT"));
        ForfeitBanner?.SetActive(true);
        // The log keeps the name as the player typed it; the banner above shouts it.
        string who = won ? Session.Remote?.Name ?? "the other player" : "this side";
        Log.Info($"Online: {who} forfeits ({r.Reason}); this side " + (won ? "wins by forfeit." : "loses by forfeit."));
    }

    private static void SetText(SceneObject? o, string text)
    {
        if (o?.GetComponent<TextLabel>() is { } l && l.Text != text) l.Text = text;
    }

    /// <summary>
    /// The online match is behind us (the menu opened, the game quits): a match still in play is
    /// left, and lost by forfeit; the session closes.
    /// </summary>
    /// <summary>A fresh run has no session: whatever an earlier host in the process left is closed.</summary>
    internal static void ResetStatics()
    {
        CloseBrowser();
        Session.Current?.Dispose();
        Session.Current = null;
    }

    /// <summary>The local list of the online screen while it asks, so that whatever leaves the screen can stop it.</summary>
    public static LanBrowser? Browser { get; set; }

    public static void CloseBrowser()
    {
        Browser?.Dispose();
        Browser = null;
    }

    public static void Close()
    {
        CloseBrowser();
        if (Session.Current is not { } s) return;
        s.Leave();
        s.Dispose();
        Session.Current = null;
        GlobalGameManager.remote = null;
        GlobalGameManager.forfeitedSide = -1;
        LineUp.Clear();
    }
}
