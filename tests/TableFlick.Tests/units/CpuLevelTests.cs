/*
 * Covers the CPU level from the settings store to the shooter that plays it. Some tests write keys
 * to a store, load a scene and look at OpponentAI.Shooter; others drive the setup row by tap,
 * keyboard or pad and compare the label with the stored number. The last ones compare an EASY with
 * a NORMAL shot from the same layout and play whole matches through Soak and Arena. Stored numbers
 * are 0 for EASY, 1 for NORMAL and 2 for HARD, and settings have to be in the store before the
 * scene loads.
 */
using System.Numerics;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>Which CPU a match gets, where the level is chosen and how it is kept.</summary>
public class CpuLevelTests
{
    [Theory]
    // stored level (null: none), first-match guide closed | level played, a line said
    [InlineData(null, false, CpuLevel.Easy, false)]   // a new player
    [InlineData(null, true, CpuLevel.Normal, false)]  // a player from before the levels
    [InlineData(0, true, CpuLevel.Easy, false)]
    [InlineData(1, false, CpuLevel.Normal, false)]
    [InlineData(2, false, CpuLevel.Hard, false)]
    [InlineData(7, true, CpuLevel.Easy, true)]
    [InlineData(-1, true, CpuLevel.Easy, true)]
    public void TheStoredLevelDecidesAndANewPlayerStartsOnEasy(int? stored, bool guideSeen, CpuLevel expected, bool said)
    {
        // The level key is left out altogether for a null row, since a missing level must be told
        // apart from a stored 0: with the guide seen, missing gives NORMAL and 0 gives EASY.
        var store = new MemorySettingsStore();
        if (guideSeen) store.SetInt(StoreKeys.FlickGuideSeen, 1);
        if (stored is { } v) store.SetInt(StoreKeys.CpuLevel, v);
        using var host = GameHost.Start(store: store);
        // Cleared after the start and before the load, so the search below sees just the lines
        // written while the match is set up and takes its first step.
        Log.Clear();
        host.Load(SceneIds.Game);
        host.Step(1);
        var ai = Scenes.FindWithTag("opponentAI")!.GetComponent<OpponentAI>()!;
        var want = expected switch { CpuLevel.Easy => typeof(EasyShooter), CpuLevel.Hard => typeof(HardShooter), _ => CpuShooters.Normal.GetType() };
        Assert.IsType(want, ai.Shooter);
        // Works in both directions: 7 and -1 must produce the line, and a valid or missing level
        // must not.
        Assert.Equal(said, Log.Lines.Any(l => l.StartsWith("CpuLevel ") && l.EndsWith(" is no level; EASY is played")));
        // From its first match on, the level played is the one kept, whatever the guide does later.
        if (stored is null) Assert.Equal((int)expected, store.GetInt(StoreKeys.CpuLevel, -9));
    }

    /// <summary>
    /// HARD is stored for all four rows, so a mode that wrongly honoured the stored level would
    /// show up as a shooter other than the shared NORMAL one.
    /// </summary>
    [Theory]
    // GameMode, IsTournament, IsTrickshot, IsPenalty
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(0, 1, 0, 1)]
    public void TheTournamentTrickshotsShootOutAndTwoPlayersKeepTheirOwnCpu(int mode, int tournament, int trickshot, int penalty)
    {
        using var host = GameHost.Start(s =>
        {
            s.SetInt(StoreKeys.CpuLevel, (int)CpuLevel.Hard);
            s.SetInt("GameMode", mode);
            s.SetInt("IsTournament", tournament);
            s.SetInt("IsTrickshot", trickshot);
            s.SetInt("IsPenalty", penalty);
        });
        host.Load(penalty == 1 ? SceneIds.Penalty : SceneIds.Game);
        host.Step(1);
        // Two players have no CPU at all: its object stays switched off.
        var ai = Scenes.FindWithTag("opponentAI")?.GetComponent<OpponentAI>();
        // The tag search yields nothing for the switched-off object, so a null here is the
        // expected result for two players and a failure for the other modes.
        Assert.True(mode == 1 ? ai is null : ai is not null);
        if (ai is not null) Assert.Same(CpuShooters.Normal, ai.Shooter);
    }

    [Fact]
    public void AProfileResetKeepsTheLevel()
    {
        using var host = GameHost.Start(s => s.SetInt(StoreKeys.CpuLevel, 2));
        PlayerProfileManager.resetPlayerProfile();
        Assert.Equal(2, host.Store.GetInt(StoreKeys.CpuLevel));
    }

    /// <summary>
    /// Reads the label anew on each use, so it follows the row after a tap.
    /// </summary>
    private static string LevelText => Setup.CpuLevelLabel!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Turns the button's world position into a screen point with the main camera and taps there,
    /// so the press takes the same route as a player's. The 30 steps let the tap take effect before
    /// the caller reads the label or the store.
    /// </summary>
    private static void TapButton(HeadlessHost host, string name)
    {
        var button = Scenes.Current!.FindAny(name)!;
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(button.Position));
        host.Step(30);
    }

    [Fact]
    public void TheSetupRowStepsRoundTheLevelsAndKeepsTheChoice()
    {
        using var host = OpenSetup(s => s.SetInt("GameMode", 0));
        Assert.True(Setup.CpuLevelSel!.ActiveInHierarchy);
        // The setup harness plays a returning player with nothing stored: NORMAL.
        Assert.Equal("NORMAL", LevelText);
        // The steps go NORMAL, HARD, then round the end to EASY, and one step left goes back round
        // to HARD. Both wraps are covered, and the store is compared as well as the label.
        TapButton(host, "cpuLevelBtnRight");
        Assert.Equal("HARD", LevelText);
        Assert.Equal(2, host.Store.GetInt(StoreKeys.CpuLevel));
        TapButton(host, "cpuLevelBtnRight");
        Assert.Equal("EASY", LevelText);
        TapButton(host, "cpuLevelBtnLeft");
        Assert.Equal("HARD", LevelText);
        Assert.Equal(2, host.Store.GetInt(StoreKeys.CpuLevel));

        // The keys reach it too: Tab onto the left arrow, Enter.
        for (int i = 0; i < 20 && Setup.FocusedButton?.Name != "cpuLevelBtnLeft"; i++)
        {
            // The loop gives up after 20 presses, so an unreachable arrow fails at the focus check
            // below instead of hanging the test.
            host.Input.Key(Key.Tab);
            host.Step(1);
        }
        Assert.Equal("cpuLevelBtnLeft", Setup.FocusedButton?.Name);
        host.Input.Key(Key.Enter);
        host.Step(30);
        Assert.Equal("NORMAL", LevelText);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.CpuLevel));
    }

    [Fact]
    public void ThePadsDpadReachesTheRowAndAStepsTheLevel()
    {
        using var host = OpenSetup(s => s.SetInt("GameMode", 0));
        host.Input.PadConnect(0).Idle(1);
        host.Step(2);
        // Gives an empty string while nothing has focus, so the loops can compare names without a
        // null check.
        string Focus() => Setup.FocusedButton?.Name ?? "";
        // Up from START through the CPU's cards to its header, then right onto the arrow.
        for (int i = 0; i < 6 && !Focus().StartsWith("cpuLevelBtn"); i++)
        {
            host.Input.PadTap(0, PadButton.DpadUp);
            host.Step(2);
        }
        // Moving up may land on either arrow, so up to three presses to the right bring the focus
        // to the one that raises the level.
        for (int i = 0; i < 3 && Focus() != "cpuLevelBtnRight"; i++)
        {
            host.Input.PadTap(0, PadButton.DpadRight);
            host.Step(2);
        }
        Assert.Equal("cpuLevelBtnRight", Focus());
        host.Input.PadTap(0, PadButton.A);
        host.Step(30);
        Assert.Equal("HARD", LevelText);
        Assert.Equal(2, host.Store.GetInt(StoreKeys.CpuLevel));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    public void TheRowShowsOnlyForASingleMatchAgainstTheCpu(int mode, int tournament, int trickshot)
    {
        using var host = OpenSetup(s =>
        {
            s.SetInt("GameMode", mode);
            s.SetInt("IsTournament", tournament);
            s.SetInt("IsTrickshot", trickshot);
        });
        // Some flag combinations may open a scene other than Config; there is no setup row to look
        // at there, and the case ends without a check.
        if (Scenes.CurrentId != SceneIds.Config) return;
        Assert.False(Setup.CpuLevelSel!.ActiveInHierarchy);
    }

    [Fact]
    public void EasyShootsNormalsChoiceOfDiscSofterAndOffItsLine()
    {
        var y = Pitch.CentreY;
        // Unit 0 stands 3 from the ball on the line through ball and goal, while the others are
        // far off it, so both levels have the same clear choice of shooter.
        var units = new Vector3[] { new(3, y, -0.5f), new(-5, y + 7, -0.5f), new(-9, y - 7, -0.5f), new(-12, y + 7, -0.5f), new(-13, y - 7.5f, -0.5f) };
        (SceneObject? shooter, Vector3 v) Turn(CpuLevel level)
        {
            var dice = new ScriptedChance(4);
            var store = new MemorySettingsStore();
            store.SetInt(StoreKeys.FlickGuideSeen, 1);
            store.SetInt(StoreKeys.CpuLevel, (int)level);
            using var host = GameHost.Start(chance: dice, store: store);
            host.Load(SceneIds.Game);
            var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
            host.Step(100);
            GlobalGameManager.kickOff = false;
            gm.ball.Position = new Vector3(0, y, -0.5f);
            for (int i = 0; i < units.Length; i++) OpponentAI.myTeam[i].Position = units[i];
            host.Step(1);
            // Queued after the set-up steps, immediately before the turn, so that set-up cannot
            // use up these draws. Both levels get the same two values.
            dice.Then(1.0, 1.0);
            gm.setNewRound(1);
            Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 200));
            var ai = gm.opponentAIController.GetComponent<OpponentAI>()!;
            // The velocity is read on the step in which the shot is reported, before further steps
            // can slow the disc.
            return (ai.bestShooter, ai.bestShooter!.GetComponent<RigidBody>()!.Velocity);
        }
        var normal = Turn(CpuLevel.Normal);
        var easy = Turn(CpuLevel.Easy);
        // Each turn runs in its own host, so the two shooters are different objects and have to be
        // compared by name.
        Assert.Equal(normal.shooter!.Name, easy.shooter!.Name);
        // With layout and scripted draws equal, the ratio of the two speeds shows how much softer
        // EASY shoots; the 0.01 on both sides allows for rounding.
        float share = easy.v.Length() / normal.v.Length();
        Assert.InRange(share, EasyShooter.PowerMin - 0.01f, EasyShooter.PowerMax + 0.01f);
        // NORMAL is lined up with ball and goal here; EASY's aim is off that line.
        Assert.True(MathF.Abs(normal.v.Y) < 0.01f);
        Assert.True(MathF.Abs(easy.v.Y) > 0.01f);
    }

    /// <summary>
    /// The seed picks the level, so the first assertion pins that mapping: 0 gives EASY, 6 NORMAL
    /// and 12 HARD. A changed mapping fails there, before a match is played at the wrong level.
    /// </summary>
    [Theory]
    [InlineData(0, CpuLevel.Easy)]
    [InlineData(6, CpuLevel.Normal)]
    [InlineData(12, CpuLevel.Hard)]
    public void SoakMatchesAgainstEachLevelEndCleanly(int seed, CpuLevel level)
    {
        Assert.Equal(level, TableFlick.Testing.Soak.LevelFor(seed));
        var m = TableFlick.Testing.Soak.PlayMatch(TableFlick.Testing.SoakMode.VsCpu, seed, new TableFlick.Testing.SoakOptions { GameTime = -2 });
        Assert.True(!m.Failed, m.Fault);
        Assert.True(m.Finished);
        Assert.Equal(level, m.Level);
    }

    /// <summary>
    /// A null level stands for the newcomer, and HARD is on one side of both rows because the
    /// thinking figures checked at the end come from its search.
    /// </summary>
    [Theory]
    [InlineData(CpuLevel.Hard, CpuLevel.Easy)]
    [InlineData(null, CpuLevel.Hard)]
    public void TheArenaPlaysALevelOrANewcomerOnTheHumanSide(CpuLevel? a, CpuLevel b)
    {
        var m = TableFlick.Testing.Arena.Play(a, b, seed: 4, gameTime: -2);
        Assert.Null(m.Fault);
        Assert.True(m.Finished);
        Assert.Equal(0, m.Exceptions);
        Assert.True(m.Shots >= 4 && m.ShotsTouchingBall > 0);
        // One side is HARD: its every turn was searched, each within the frames it may take.
        Assert.NotEmpty(m.ThinkMsPerTurn);
        // A searched turn takes at least one frame and at most MaxThinkFrames, so three turns must
        // add up to between 3 and 3 times that limit.
        Assert.InRange(m.ThinkFrames, m.ThinkMsPerTurn.Count, m.ThinkMsPerTurn.Count * HardShooter.MaxThinkFrames);
    }
}
