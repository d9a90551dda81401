/*
 * Plays penalty shoot-outs in a headless host and checks the booking of kicks, the lights, the
 * goal volumes, the CPU's kick and the way in and out of the tournament. Most tests begin with
 * ShootOut, which stores the settings, loads the penalty scene and hands back the host with its
 * two controllers. From there a test either books results directly through updateResultArray, goes
 * through the match manager's post-goal and post-shot routines, or has a disc really strike the
 * ball. The outcome is read from static fields of GlobalGameManager and PenaltyController, from
 * Store and from Log, so each test starts a fresh host and disposes it at the end.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>
/// Two conventions run through the tests. PenaltyController.penaltyRound starts at 1 and goes up by
/// one per kick, so odd values belong to the first side and even values to the second. resultMat
/// holds the idle light at 0, the goal light at 1 and the miss light at 2.
/// </summary>
public class PenaltyTests
{
    /// <summary>
    /// Turns seconds into steps at 60 a second, rounding up so that a wait is not cut short: 0.2
    /// gives 12 frames, 0.21 gives 12.6 and so 13.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60);

    /// <summary>The penalty scene of a drawn tournament match, against the CPU.</summary>
    private static (HeadlessHost host, GlobalGameManager gm, PenaltyController pc) ShootOut(int level = 1, int mode = 0, IChanceSource? chance = null)
    {
        // The settings go in through the callback of Start, ahead of the Load below, because the
        // scene has to find them in place when it comes up.
        var host = Start(s =>
        {
            s.SetInt("IsPenalty", 1);
            s.SetInt("IsTournament", 1);
            s.SetInt("TournamentLevel", level);
            s.SetInt("GameMode", mode);
        }, chance);
        host.Load(SceneIds.Penalty);
        var controller = Scenes.FindWithTag("GameController")!;
        return (host, controller.GetComponent<GlobalGameManager>()!, controller.GetComponent<PenaltyController>()!);
    }

    /// <summary>
    /// Returns the material object itself, so the tests can compare it by reference with the
    /// entries of resultMat.
    /// </summary>
    private static Material LightOf(SceneObject light) => light.GetComponent<Renderer>()!.Material;

    /// <summary>Kicks by the book alone, the first side first: "G" a goal, "M" a miss.</summary>
    private static void Record(PenaltyController pc, string first, string second)
    {
        // Runs to the longer string; the side with the shorter one just stops kicking. "GMG" and
        // "MG" give five bookings: G, M, M, G, G. No frame is stepped in between, so the delayed
        // decision on the series cannot fall until the caller steps the host.
        for (int i = 0; i < Math.Max(first.Length, second.Length); i++)
        {
            if (i < first.Length) pc.StartTask(pc.updateResultArray("Player", first[i] == 'G' ? 1 : 0));
            if (i < second.Length) pc.StartTask(pc.updateResultArray("Opponent", second[i] == 'G' ? 1 : 0));
        }
    }

    /// <summary>
    /// The first checks run before any step and cover what loading alone sets up; those after the
    /// 96 frames need the teams in place and the first turn on.
    /// </summary>
    [Fact]
    public void TheSceneStartsWithTheFirstSideKickingAtTheLiveVolumeAndAllLightsIdle()
    {
        var (host, gm, pc) = ShootOut();
        using var _ = host;
        Assert.Equal(1, PenaltyController.penaltyRound);
        Assert.Contains("Penalty Round: 1", Log.Lines);
        Assert.Equal(5, pc.player1Lights.Length);
        Assert.All(pc.player1Lights.Concat(pc.player2Lights), l => Assert.Same(pc.resultMat[0], LightOf(l)));
        Assert.Equal(GlobalGameManager.penaltyKickBallPosition, gm.ball.Position);
        host.Step(Frames(1.6f));
        Assert.True(GlobalGameManager.playersTurn);
        Assert.Equal(GlobalGameManager.penaltyKickStartPosition, PlayerAI.playerTeam[0].Position);
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition.X, OpponentAI.myTeam[0].Position.X, 3);
        // The clock text and both time bars are at their full values even after the 96 frames.
        Assert.Equal("02 : 00", Text(gm.timeText));
        Assert.Equal(Vector3.One, gm.p1TimeBar.LocalScale);
        Assert.Equal(Vector3.One, gm.p2TimeBar.LocalScale);
    }

    /// <summary>
    /// Round 11 shows that the odd and even rule carries on past the ten kicks of the regular
    /// series.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(11, true, false)]
    public void OnlyTheKickersGoalVolumeIsLiveAndTheOtherCountsNothing(int penaltyRound, bool playerGoal, bool opponentGoal)
    {
        var (host, gm, _) = ShootOut();
        using var __ = host;
        // The round is set by hand, and the one frame after it lets the scene switch the two
        // colliders to match.
        PenaltyController.penaltyRound = penaltyRound;
        host.Step(1);
        var volume = Scenes.FindAny("OpponentGoalTrigger")!;
        // Both volumes sit at the same spot, so position cannot tell the sides apart; only the
        // collider that is on decides whose goal it is.
        Assert.Equal(volume.Position, Scenes.FindAny("PlayerGoalTrigger")!.Position);
        Assert.Equal(playerGoal, volume.GetComponent<Collider>()!.ColliderOn);
        Assert.Equal(opponentGoal, Scenes.FindAny("PlayerGoalTrigger")!.GetComponent<Collider>()!.ColliderOn);

        // The ball is put in the middle of both volumes at once, so a goal for the wrong side
        // would show up here.
        gm.ball.Position = volume.Position;
        host.Step(3);
        Assert.Equal(playerGoal ? 1 : 0, GlobalGameManager.playerGoals);
        Assert.Equal(opponentGoal ? 1 : 0, GlobalGameManager.opponentGoals);
    }

    public static TheoryData<string, string, int?, int, int> Series => new()
    {
        // first side, second side, kick after which it ends (null: still on), goals then
        { "GGMGG", "GMGGM", 10, 4, 3 },
        { "GGG", "MMM", null, 3, 0 },          // a 3 : 0 lead is still played out to five
        { "GGGMM", "GGGMM", null, 3, 3 },      // level after five pairs: sudden death
        { "GGGMMG", "GGGMMM", 12, 4, 3 },
        { "GGGMMG", "GGGMMG", null, 4, 4 },
        { "GGGMMGM", "GGGMMGG", 14, 4, 5 },
        { "MMMMM", "MMMMG", 10, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void ASeriesOfFiveThenSuddenDeathPairByPair(string first, string second, int? endsAfter, int p1, int p2)
    {
        var (host, gm, pc) = ShootOut();
        using var _ = host;
        int kicks = 0;
        for (int i = 0; i < Math.Max(first.Length, second.Length); i++)
        {
            // The first side kicks before the second within each pair, which makes the second
            // side's kick the one that completes it.
            foreach (var (side, row) in new[] { ("Player", first), ("Opponent", second) })
            {
                if (i >= row.Length) continue;
                pc.StartTask(pc.updateResultArray(side, row[i] == 'G' ? 1 : 0));
                kicks++;
                // The booking takes effect inside StartTask, before any frame is stepped. After
                // the third kick, for example, the round is already 4.
                Assert.Equal(kicks + 1, PenaltyController.penaltyRound);
                // The decision waits a moment and never comes before the pair is complete.
                Assert.False(GlobalGameManager.gameIsFinished);
                // 12 frames for the 0.2 second delay, and one more so that the decision has surely
                // been made.
                host.Step(Frames(0.2f) + 1);
                // A null endsAfter equals no number, so a series that should stay open is checked
                // to be unfinished after every kick, not just at the end.
                Assert.Equal(endsAfter == kicks, GlobalGameManager.gameIsFinished);
                if (GlobalGameManager.gameIsFinished) break;
            }
            // The break above leaves only the loop over the pair; this one ends the series.
            if (GlobalGameManager.gameIsFinished) break;
        }
        // The goal totals run on through sudden death: "GGGMMG" against "GGGMMM" ends at 4 : 3,
        // not at 1 : 0.
        Assert.Equal(p1, PenaltyController.p1Goals);
        Assert.Equal(p2, PenaltyController.p2Goals);
        Assert.Equal(endsAfter is not null, GlobalGameManager.gameIsFinished);
        Assert.Equal(endsAfter is not null, Log.Contains("GAME IS FINISHED."));
    }

    /// <summary>
    /// Covers one full level series and the kick after it. Together the two Record calls give the
    /// first side GMGGG and the second MGGGG, four goals each.
    /// </summary>
    [Fact]
    public void LightsShowEachKickAndALevelSeriesStartsAgainOnTheFirstLights()
    {
        var (host, _, pc) = ShootOut();
        using var __ = host;
        Record(pc, "GMG", "MG");
        var idle = pc.resultMat[0]; var goal = pc.resultMat[1]; var miss = pc.resultMat[2];
        Assert.Equal(new[] { goal, miss, goal, idle, idle }, pc.player1Lights.Select(LightOf));
        Assert.Equal(new[] { miss, goal, idle, idle, idle }, pc.player2Lights.Select(LightOf));
        Assert.Equal(new[] { 1, 0, 1 }, PenaltyController.p1ResultArray);
        Assert.Equal(new[] { 0, 1 }, PenaltyController.p2ResultArray);

        Record(pc, "GG", "GGG"); // 4 : 3 after the first side's fifth, level at 4 : 4 after the pair
        // Once the delay is over, a level series empties both result lists and puts the lights
        // back to idle, but does not finish the game.
        host.Step(Frames(0.2f) + 1);
        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Empty(PenaltyController.p1ResultArray);
        Assert.Empty(PenaltyController.p2ResultArray);
        Assert.All(pc.player1Lights.Concat(pc.player2Lights), l => Assert.Same(idle, LightOf(l)));

        // With the lists emptied, the eleventh kick lights the first lamp again instead of looking
        // for a sixth.
        pc.StartTask(pc.updateResultArray("Player", 1));
        Assert.Equal(new[] { goal, idle, idle, idle, idle }, pc.player1Lights.Select(LightOf));
        Assert.All(pc.player2Lights, l => Assert.Same(idle, LightOf(l)));
    }

    /// <summary>
    /// The side is matched by name. A name that is neither "Player" nor "Opponent" leaves lists and
    /// goals alone, yet the round still moves from 1 to 2, which would pass the kick to the other
    /// side.
    /// </summary>
    [Fact]
    public void AnUnknownKickerRecordsNothingButStillCountsAKick()
    {
        var (host, _, pc) = ShootOut();
        using var __ = host;
        pc.StartTask(pc.updateResultArray("Referee", 1));
        Assert.Equal(2, PenaltyController.penaltyRound);
        Assert.Empty(PenaltyController.p1ResultArray);
        Assert.Empty(PenaltyController.p2ResultArray);
        Assert.Equal(0, PenaltyController.p1Goals + PenaltyController.p2Goals);
    }

    /// <summary>Waits for the turn change that follows a kick.</summary>
    private static void NextTurn(HeadlessHost host, bool playersTurn) =>
        Assert.True(host.StepUntil(() => !GlobalGameManager.goalHappened && !GlobalGameManager.shootHappened &&
                                         GlobalGameManager.playersTurn == playersTurn && GlobalGameManager.opponentsTurn != playersTurn, Frames(8)));

    [Fact]
    public void KicksThroughTheManagerSwapTheSpotsAndAreBookedForTheKicker()
    {
        var (host, gm, pc) = ShootOut();
        using var _ = host;
        // The CPU's own shots are left out; the test kicks for both sides.
        gm.opponentAIController.GetComponent<OpponentAI>()!.Enabled = false;
        NextTurn(host, true);

        // A goal is booked at once, while the change of turn takes time, so the next lines can
        // check the book before NextTurn waits for the discs.
        gm.StartTask(gm.managePostGoal("Player"));
        Assert.Equal(new[] { 1 }, PenaltyController.p1ResultArray);
        Assert.Equal(2, PenaltyController.penaltyRound);
        // GlobalGameManager.round names the side to kick and swaps between 1 and 2, unlike
        // penaltyRound, which keeps counting: after the second kick they stand at 1 and 3.
        Assert.Equal(2, GlobalGameManager.round);
        // The side that has just kicked is sent to the goalkeeper's spot for the next kick.
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition, GlobalGameManager.playerDestination);
        NextTurn(host, false);
        Assert.Equal(GlobalGameManager.penaltyKickStartPosition, OpponentAI.myTeam[0].Position);
        Assert.Equal(GlobalGameManager.penaltyKickBallPosition, gm.ball.Position);
        Assert.Same(pc.resultMat[1], LightOf(pc.player1Lights[0]));

        gm.StartTask(gm.managePostShoot("Opponent"));
        // 174 frames, just short of the end of the watch over the shot.
        host.Step(Frames(2.9f));
        Assert.Empty(PenaltyController.p2ResultArray); // a miss is a miss only once the watch is over
        NextTurn(host, true);
        Assert.Equal(new[] { 0 }, PenaltyController.p2ResultArray);
        Assert.Equal(3, PenaltyController.penaltyRound);
        Assert.Equal(1, GlobalGameManager.round);
        Assert.Equal(GlobalGameManager.penaltyKickStartPosition, PlayerAI.playerTeam[0].Position);
        Assert.Same(pc.resultMat[2], LightOf(pc.player2Lights[0]));
    }

    // Stage, the draw that sets how far off the ball's middle the CPU strikes (the widest and the
    // narrowest its stage allows), and which side of the ball it strikes.
    [Theory]
    [InlineData(0, 2.25, 0.9)]
    [InlineData(0, 2.25, 0.1)]
    [InlineData(0, 3.95, 0.9)]
    [InlineData(1, 2.75, 0.9)]
    [InlineData(1, 2.75, 0.1)]
    [InlineData(2, 3.0, 0.9)]
    [InlineData(2, 3.0, 0.1)]
    [InlineData(2, 5.15, 0.1)]
    [InlineData(3, 2.25, 0.9)]
    [InlineData(3, 2.25, 0.1)]
    public void EveryCpuKickGoesInWhenTheKeeperStandsAside(int level, double q, double side)
    {
        // Hands out the queued draws in order, so the CPU's aim is fixed by the test's data.
        var dice = new ScriptedChance();
        var (host, gm, _) = ShootOut(level: level, chance: dice);
        using var __ = host;
        host.Step(Frames(1.6f));
        // The CPU's kick, with the player's keeper stepped off its line and standing still.
        PenaltyController.penaltyRound = 2;
        var keeper = PlayerAI.playerTeam[0];
        keeper.GetComponent<GoalKeeperController>()!.Enabled = false;
        keeper.Position = new Vector3(13, Pitch.CentreY + 7, -0.5f);
        OpponentAI.myTeam[0].Position = GlobalGameManager.penaltyKickStartPosition;
        gm.ball.Position = GlobalGameManager.penaltyKickBallPosition;
        GlobalGameManager.kickOff = false;
        // One frame for the scene to take in round 2, which makes the second side's goal volume
        // the live one before the kick.
        host.Step(1);
        // Waits, the one kicker, the accuracy (not used in a kick), then the kick's own draws; the
        // quarter-final, semi-final and final draw the offset once more from their own ranges.
        dice.Then(1, 2.5, 0, 1, q, side);
        // Stages 0 to 2 use seven draws and stage 3 only six. The repeated draw gets the same q,
        // so the offset stays the one under test.
        if (level <= 2) dice.Then(q);
        var ai = gm.opponentAIController.GetComponent<OpponentAI>()!;
        ai.StartTask(ai.shoot());
        Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, Frames(4)));
        // Leftover values would mean that the shot drew fewer times than scripted, and q or side
        // might then have landed on the wrong draw.
        Assert.Equal(0, dice.Pending);
        Assert.True(host.StepUntil(() => GlobalGameManager.opponentGoals == 1, Frames(3)),
            "the kick ended at " + gm.ball.Position);
    }

    [Fact]
    public void AKickIntoTheNetIsOneGoalWithOneShakeAndOneSlowDown()
    {
        var (host, gm, _) = ShootOut();
        using var __ = host;
        host.Step(Frames(1.6f));
        Assert.True(GlobalGameManager.playersTurn);
        // The keeper has stepped off its line; the kicker shoots through the ball at the open goal.
        OpponentAI.myTeam[0].Position = new Vector3(13, Pitch.CentreY - 6, -0.5f);
        // Empties the log so that the count of "Ball Speed: " lines below covers this kick alone.
        Log.Clear();
        ShotInputTests.Flick(host, PlayerAI.playerTeam[0], new Vector2(-6, 0), holdFrames: 2);
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, Frames(1.3f)));
        Assert.True(CameraShake.Instance!.IsShaking);

        // The kick is booked at once, so the other side's volume comes on around the ball in the net.
        var other = Scenes.FindAny("PlayerGoalTrigger")!.GetComponent<Collider>()!;
        bool reentered = false;
        for (int f = 0; f < Frames(2.9f); f++)
        {
            host.Step(1);
            var p = gm.ball.Position;
            // Remembers whether the ball was, in any frame, inside the other side's volume while
            // that volume was on. Only X and Y matter for this.
            reentered |= other.ColliderOn && other.ContainsPoint(new Vector2(p.X, p.Y));
        }
        // Without this the single-goal checks below would prove little, since the ball might not
        // have met the second volume at all.
        Assert.True(reentered);
        Assert.Single(Log.Lines, l => l.StartsWith("Ball Speed: "));
        Assert.Equal(1, GlobalGameManager.playerGoals);
        Assert.Equal(0, GlobalGameManager.opponentGoals);
        Assert.Equal(new[] { 1 }, PenaltyController.p1ResultArray);
        Assert.Empty(PenaltyController.p2ResultArray);
        Assert.Equal(2, PenaltyController.penaltyRound);
    }

    /// <summary>
    /// The rows come to 4 : 3 and 3 : 4, a won and a lost shoot-out for the first side.
    /// </summary>
    [Theory]
    [InlineData("GGMGG", "GMGGM", 1, 1)]
    [InlineData("MGMGG", "GGGMG", 0, 2)]
    public void ADecidedShootOutEndsTheTournamentMatch(string first, string second, int result, int level)
    {
        var (host, gm, _) = ShootOut(level: level);
        using var __ = host;
        gm.opponentAIController.GetComponent<OpponentAI>()!.Enabled = false;
        NextTurn(host, true);
        for (int i = 0; i < 5; i++)
        {
            foreach (var (side, row) in new[] { ("Player", first), ("Opponent", second) })
            {
                // A miss goes through managePostShoot, which books it only when its watch runs
                // out; the wait for the next turn covers that time.
                if (row[i] == 'G') gm.StartTask(gm.managePostGoal(side));
                else gm.StartTask(gm.managePostShoot(side));
                // The tenth kick decides the match, so no further turn comes and waiting for one
                // would fail.
                if (i == 4 && side == "Opponent") break;
                // After the first side's kick this waits for the opponent's turn, after the second
                // side's for the player's.
                NextTurn(host, side != "Player");
            }
        }
        host.StepUntil(() => GlobalGameManager.gameIsFinished, Frames(4));
        Assert.True(GlobalGameManager.gameIsFinished);
        // The default of -1 keeps a result that was not stored from passing as the 0 of a defeat.
        Assert.Equal(result, Store.GetInt("TournamentMatchResult", -1));
        // The level goes up by one after a defeat as well as after a win: 1 becomes 2, and 2
        // becomes 3.
        Assert.Equal(level + 1, Store.GetInt("TournamentLevel"));
        Assert.Equal(0, Store.GetInt("IsPenalty"));
        Assert.True(gm.continueTournamentBtn.ActiveSelf);
        Assert.Equal(PenaltyController.p1Goals, GlobalGameManager.playerGoals);
        Assert.Equal(PenaltyController.p2Goals, GlobalGameManager.opponentGoals);
    }

    [Fact]
    public void TheContinueButtonOfADrawnTournamentMatchOpensTheShootOut()
    {
        var (host, gm) = GameHost.Match(s => { s.SetInt("IsTournament", 1); s.SetInt("GameMode", 0); });
        using var _ = host;
        host.Step(Frames(1.6f));
        // The match is ended by hand with no goal played, and the finish routine is called
        // directly instead of waiting for the clock.
        GlobalGameManager.gameIsFinished = true;
        gm.manageGameFinishState();
        Assert.Equal(1, Store.GetInt("IsPenalty"));
        host.Step(Frames(1));
        // The tap needs screen coordinates, so the button's place in the scene is converted
        // through the camera.
        host.Input.Tap(Camera.Main!.WorldToScreenPoint(gm.continueTournamentBtn.Position));
        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Penalty, Frames(3)));
        Assert.NotNull(Scenes.FindWithTag("GameController")!.GetComponent<PenaltyController>());
        Assert.True(GlobalGameManager.isPenaltyKick);
        Assert.Equal(1, PenaltyController.penaltyRound);
    }

    /// <summary>
    /// The settings ask for a shoot-out, but the ordinary match scene is loaded. Two goals 360
    /// frames apart must leave a single log entry between them, and the game must go on.
    /// </summary>
    [Fact]
    public void AKickInAMatchSceneWithoutTheShootOutIsLoggedOnceAndLeftOut()
    {
        var host = Start(s => { s.SetInt("IsTournament", 1); s.SetInt("IsPenalty", 1); });
        using var _ = host;
        host.Load(SceneIds.Game);
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        host.Step(Frames(1.6f));
        gm.StartTask(gm.managePostGoal("Player"));
        host.Step(Frames(6));
        gm.StartTask(gm.managePostGoal("Opponent"));
        host.Step(2);
        Assert.Equal(1, Log.Count("Penalty kick not recorded"));
        Assert.False(GlobalGameManager.gameIsFinished);
    }
}
