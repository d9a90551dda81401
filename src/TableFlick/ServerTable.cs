using System.Numerics;
using TableFlick.Builders;
using TableFlick.Data;
using TableFlick.Match;
using TableFlick.Online;
using TableFlick.Profile;

namespace TableFlick;

/// <summary>
/// A match server's table: the game's own two-player match on the engine's headless host (no
/// window, no sound), lent to one room at a time. A room's table is its resting state; for every
/// event of that room (a shot, an emptied shot clock, the match clock running out) the state is
/// laid on this table and the match's own rules play it out until the table rests again, or the
/// match ends. So the table steps only while something moves, and the rules are the game's.
/// </summary>
public sealed class ServerTable : IMatchRemote, IDisposable
{
    /// <summary>Game time the rules get to bring a table back to rest (a shot, a goal and its kick-off).</summary>
    public const float MostSecondsToRest = 90f;

    private readonly HeadlessHost host;
    private MatchTable? table;
    private GlobalGameManager? gm;
    private int clockRanOut = -1;

    public ServerTable()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoreKeys.FlickGuideSeen, 1);
        host = new HeadlessHost(store);
        GameScenes.RegisterAll();
        // The menu first, as the game starts: it loads the profile and the tables.
        host.Load(SceneIds.Menu);
        // The players' frame: their tables and this one then play a shot through the same frames
        // and come to the same rest, so a correction at rest stays rare.
    }

    /// <summary>Frames stepped so far, for the server's figures.</summary>
    public long Frames { get; private set; }

    /// <summary>The side whose shot clock ran out in the last event, −1 when none did.</summary>
    public int ClockRanOutSide => clockRanOut;

    public bool Finished => table?.Finished ?? true;

    private readonly Dictionary<(int, int, int, int, int, int), byte[]> kickOffs = new();

    /// <summary>
    /// A new match with both sides as agreed: the table at its first turn. The same teams,
    /// formations, length and pace always start the same way, so that start is played once and
    /// kept; a thousand rooms starting do not each build a match scene.
    /// </summary>
    public TableState Begin(SideChoice first, SideChoice second)
    {
        var key = (first.Team, first.Formation, second.Team, second.Formation, first.MatchLength, first.Pace);
        if (kickOffs.TryGetValue(key, out var kept) && Wire.Read(kept, out _) is TableState copy) return copy;
        var state = Start(first, second);
        if (kickOffs.Count < 4096) kickOffs[key] = Wire.Write(state);
        return state;
    }

    private TableState Start(SideChoice first, SideChoice second)
    {
        lastSides = (first, second);
        OnlineMatch.Agree(first, second);
        OnlineMatch.StoreTwoPlayerMatch(first.MatchLength);
        // The turns count on across scenes in one run; a new match here counts from its own first
        // turn, whatever this table played before.
        GlobalGameManager.turnChanges = 0;
        host.Load(SceneIds.Game);
        gm = Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>() ?? throw new InvalidOperationException("the match scene has no manager");
        var ball = Scenes.FindWithTag("ball") ?? throw new InvalidOperationException("the match scene has no ball");
        table = new MatchTable(null, gm, ball);
        GlobalGameManager.remote = this;
        Rest(0);
        return table.Capture();
    }

    private (SideChoice First, SideChoice Second)? lastSides;

    /// <summary>
    /// Builds the match scene again if the last match on this table ended, so the next room's event
    /// finds a table ready (a scene takes milliseconds to build: not while a room waits).
    /// </summary>
    public void Ready()
    {
        if ((table is null || table.Finished) && lastSides is var (first, second)) Start(first, second);
    }

    /// <summary>
    /// Plays a start, an emptied shot clock and a shot once, so the first room at this table does not
    /// wait while the runtime compiles the match's code.
    /// </summary>
    public void Warm()
    {
        var side = new SideChoice { Name = "WARM", MatchLength = -2, Ready = true };
        var state = RunOutShotClock(side, side, Begin(side, side));
        var push = new Vector2(state.Side == 0 ? 4f : -4f, 0f);
        if (state.Side is 0 or 1 && Refuse(side, side, state, state.Side, 0, push) is null) Play(state.Side, 0, push, 0f);
    }

    /// <summary>The scene is not to be trusted (an event failed on it): the next event builds it afresh.</summary>
    public void Forget()
    {
        table = null;
        gm = null;
    }

    /// <summary>The side with its team's base attributes, no upgrade counted: how rated matches are played.</summary>
    public static SideChoice WithBaseAttributes(SideChoice c) => ServerSession.WithBaseAttributes(c);

    /// <summary>Lays a room's state on the table (starting the match scene again if the last one ended).</summary>
    private void Lay(SideChoice first, SideChoice second, TableState state)
    {
        if (table is null || gm is null || table.Finished) Start(first, second);
        OnlineMatch.Agree(first, second);
        gm!.p1ShootTime = GlobalGameManager.baseShootTime + first.ShotTime;
        gm.p2ShootTime = GlobalGameManager.baseShootTime + second.ShotTime;
        // The first side's pace is the match's, as the host's is on the local network.
        gm.pace = first.Pace == (int)TurnPace.Quick ? TurnPace.Quick : TurnPace.Standard;
        table!.Apply(state);
        table.Settle();
        clockRanOut = -1;
    }

    /// <summary>Why the shot may not be played on this state, or null.</summary>
    public string? Refuse(SideChoice first, SideChoice second, TableState state, int side, int disc, Vector2 impulse)
    {
        Lay(first, second, state);
        return table!.Refuse(side, disc, impulse);
    }

    /// <summary>
    /// Plays a shot checked by <see cref="Refuse"/> on the state laid, from the point of the physics
    /// step the shooter's table stood at (<paramref name="phase"/>), until the table rests or the match ends.
    /// </summary>
    public TableState Play(int side, int disc, Vector2 impulse, float phase)
    {
        int turn = table!.Turn;
        int waited = 0;
        var shot = new Shot { Phase = phase };
        while (!Session.InPhase(table, shot, ref waited))
        {
            host.Step();
            Frames++;
        }
        table.Play(side, disc, impulse);
        Rest(turn);
        return table.Capture();
    }

    /// <summary>The side on turn let its shot clock run out: the rules hand the turn over.</summary>
    public TableState RunOutShotClock(SideChoice first, SideChoice second, TableState state)
    {
        Lay(first, second, state);
        var empty = table!.Capture();
        if (empty.Side == 0) empty.FirstClock = 0; else empty.SecondClock = 0;
        table.ApplyClocks(empty);
        Rest(table.Turn);
        return table.Capture();
    }

    /// <summary>The match clock reached 0 while the table rested: the rules end the match.</summary>
    public TableState RunOutMatchClock(SideChoice first, SideChoice second, TableState state)
    {
        Lay(first, second, state);
        var over = table!.Capture();
        over.MatchLeft = 0;
        table.ApplyClocks(over);
        Rest(table.Turn);
        return table.Capture();
    }

    /// <summary>Ends the match on the table with this score (a forfeit or a match called off).</summary>
    public void Finish(int firstGoals, int secondGoals, int forfeited) => table?.Finish(firstGoals, secondGoals, forfeited);

    private void Rest(int fromTurn)
    {
        int most = (int)(MostSecondsToRest / host.FrameDelta);
        for (int i = 0; i < most; i++)
        {
            if (table!.Finished || (table.AwaitingShot && table.Turn != fromTurn)) return;
            host.Step();
            Frames++;
        }
        Log.Info($"Server table: no rest within {MostSecondsToRest:0} s of game time; the state is taken as it stands.");
    }

    // What the match asks of the other player: on the server nobody sits at this table.

    public int LocalSide => -1;
    public bool Follows => false;
    public bool LocalMayShoot => false;
    public void ShotTaken(int disc, Vector3 impulse) { }
    public void ClockRanOut(int side) => clockRanOut = side;
    public void Ended() { }

    public void Dispose() => host.Dispose();
}
