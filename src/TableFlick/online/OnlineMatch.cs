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
    public Session session = null!;
    public MatchTable? Table { get; private set; }

    /// <summary>
    /// The match agreed: each side's team, formation and attributes as its own profile has them,
    /// the host's match length, the fee paid, and the match scene opened.
    /// </summary>
    public static void Begin(Session session, SideChoice first, SideChoice second)
    {
        Session.Current = session;
        LineUp.Agree(Side(first), Side(second));
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.GameMode, 1);
            Store.SetInt(StoreKeys.IsPenalty, 0);
            Store.SetInt(StoreKeys.IsTrickshot, 0);
            Store.SetInt(StoreKeys.IsTournament, 0);
            Store.SetInt(StoreKeys.GameTime, first.MatchLength);
        }
        OnlineBook.Opened();
        Scenes.Load(SceneIds.OnlineGame);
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
        Table = new MatchTable(session, gm, ball);
        session.Attach(Table);
        GlobalGameManager.remote = Table;
    }

    protected override void OnUpdate() => session.Tick(Clock.UnscaledDeltaTime);

    /// <summary>
    /// The online match is behind us (the menu opened, the game quits): a match still in play is
    /// left, and lost by forfeit; the session closes.
    /// </summary>
    /// <summary>A fresh run has no session: whatever an earlier host in the process left is closed.</summary>
    internal static void ResetStatics()
    {
        Session.Current?.Dispose();
        Session.Current = null;
    }

    public static void Close()
    {
        if (Session.Current is not { } s) return;
        s.Leave();
        s.Dispose();
        Session.Current = null;
        GlobalGameManager.remote = null;
        GlobalGameManager.forfeitedSide = -1;
        LineUp.Clear();
    }
}
