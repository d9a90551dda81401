using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>The match counts itself for the end panel: a scripted two-player match and what its card shows.</summary>
public class MatchSummaryTests
{
    private const float C = Pitch.CentreY;

    private static void UntilTurn(HeadlessHost host, bool first)
    {
        Assert.True(host.StepUntil(() => !GlobalGameManager.goalHappened && !GlobalGameManager.shootHappened
            && playerController.canShoot && (first ? GlobalGameManager.playersTurn : GlobalGameManager.opponentsTurn), 3000), "no turn came");
    }

    private static void UntilGoal(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 300), "the shot did not go in");

    [Fact]
    public void TheSummaryCountsAScriptedMatchAndTheEndPanelOffersItsDecidingGoal()
    {
        var (host, gm) = ReplayTests.OpenTable(mode: 1);
        using var _ = host;
        var one = PlayerAI.playerTeam[2];
        var two = PlayerAI.player2Team[2];
        var replay = ReplayTests.Replay();

        // 1. Player 1's kick-off goes straight in: a foul, on the ball.
        ReplayTests.ScoreRight(host);
        UntilGoal(host);
        Assert.Equal(0, GlobalGameManager.playerGoals);
        // 2. Player 2 lets the whole clock run out.
        UntilTurn(host, first: false);
        int p2TurnStart = (int)Clock.FrameCount;
        UntilTurn(host, first: true);
        Assert.True(Clock.FrameCount - p2TurnStart > 60 * 15);
        // 3. Player 1 takes two seconds over it and scores: 1 : 0.
        GlobalGameManager.kickOff = false;
        host.Step(120);
        ReplayTests.Clear();
        ReplayTests.ScoreRight(host);
        UntilGoal(host);
        Assert.Equal(1, GlobalGameManager.playerGoals);
        // 4. Player 2 flicks away from the ball: a shot that touches nothing of it.
        UntilTurn(host, first: false);
        GlobalGameManager.kickOff = false;
        ReplayTests.Clear();
        ReplayTests.Shoot(host, two, new Vector3(-2, C + 4, -0.5f), new Vector3(8, C - 5, -0.5f), new Vector3(0, -3, 0));
        // 5. Player 1 puts the ball in his own goal: 1 : 1, and his turn again.
        UntilTurn(host, first: true);
        GlobalGameManager.kickOff = false;
        ReplayTests.Clear();
        ReplayTests.Shoot(host, one, new Vector3(-7, C, -0.5f), new Vector3(-10, C, -0.5f), new Vector3(6, 0, 0));
        UntilGoal(host);
        Assert.Equal(1, GlobalGameManager.opponentGoals);
        // 6. Player 1 scores from level: 2 : 1, the goal that decides it.
        UntilTurn(host, first: true);
        GlobalGameManager.kickOff = false;
        ReplayTests.Clear();
        ReplayTests.ScoreRight(host);
        UntilGoal(host);
        // 7. Player 2 lets the clock run out again; 8. Player 1 scores once more: 3 : 1.
        UntilTurn(host, first: false);
        UntilTurn(host, first: true);
        GlobalGameManager.kickOff = false;
        ReplayTests.Clear();
        ReplayTests.ScoreRight(host);
        UntilGoal(host);
        Assert.Equal(3, GlobalGameManager.playerGoals);
        // Time is up a second later.
        GlobalGameManager.gameTimer = Clock.TimeSinceLevelLoad + 1;
        Assert.True(host.StepUntil(() => GlobalGameManager.gameIsFinished, 200));
        host.Step(60);

        var s = gm.summary;
        Assert.Equal(new[] { 5, 1 }, s.shots);
        Assert.Equal(new[] { 5, 0 }, s.onTheBall);
        Assert.Equal(new[] { 3, 1 }, s.goals);
        Assert.Equal(new[] { 1, 0 }, s.fouls);
        Assert.Equal(gm.p2ShootTime, s.longestClock[1]);
        Assert.InRange(s.longestClock[0], 2f, 2.5f);
        var card = gm.summaryCard!;
        Assert.Equal("Shots 5 : 1 | On the ball 5 : 0 | Goals 3 : 1 | Fouls 1 : 0 | Longest shot clock "
            + s.longestClock[0].ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s : "
            + gm.p2ShootTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", card.Shown);
        Assert.Equal("Player_1", GameHost.Text(Scenes.Find("SummaryLeftName")!));
        Assert.Equal("Player_2", GameHost.Text(Scenes.Find("SummaryRightName")!));

        // The last goal (the fourth) and, apart from it, the third that broke the level score.
        Assert.True(replay.OfferedAtEnd);
        Assert.True(replay.WinningGoalOffered);
        Assert.NotNull(Scenes.Find(SummaryTable.WinningGoalButtonName));
        Assert.Equal(4, gm.ball.GetComponent<ReplayRecorder>()!.LastGoal.goalNumber);
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(Scenes.Find(SummaryTable.WinningGoalButtonName)!.Position)).Release();
        host.Step(3);
        Assert.True(replay.Playing);
        Assert.Equal(3, replay.Clip!.goalNumber);
        Assert.Equal("WINNING GOAL", GameHost.Text(Scenes.Find("ReplayCaption")!));
        Assert.True(host.StepUntil(() => !replay.Playing, 2000));
        // Counted by the match alone: nothing of it went to the store.
        Assert.DoesNotContain(((MemorySettingsStore)host.Store).Keys, k => k.Contains("Shot", StringComparison.OrdinalIgnoreCase) && k != "PlayerTrickshotHighscore");
    }

    [Fact]
    public void TheShootOutsResultCarriesTheSummaryWithNoShotClock()
    {
        var host = GameHost.Start(MatchEndTests.Prepared(s => { s.SetInt("IsTournament", 1); s.SetInt("IsPenalty", 1); s.SetInt("TournamentLevel", 1); }));
        using var _ = host;
        host.Load(SceneIds.Penalty);
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        host.Step(10);
        gm.summary.Shot("Player", 0);
        gm.summary.Goal("Player");
        MatchEndTests.Finish(gm, 5, 4);
        Assert.Equal("Shots 1 : 0 | On the ball 0 : 0 | Goals 1 : 0 | Fouls 0 : 0 | Longest shot clock – : –", gm.summaryCard!.Shown);
        Assert.True(Scenes.Find("SummaryCard") is not null);
        // No kick was recorded: nothing to watch, and the card says so.
        host.Step(2);
        Assert.Null(Scenes.Find(SummaryTable.ReplayButtonName));
        Assert.NotNull(Scenes.Find(SummaryTable.NoGoalNoteName));
    }

    [Theory]
    // goals in order (P: first side, O: the other), whether a deciding goal is offered apart, and which goal it is
    [InlineData("PP", true, 1)]       // the first goal decided it; the second is the last
    [InlineData("POP", false, 3)]     // won 2 : 1 by the last goal: it is the replay, and named so
    [InlineData("PPO", true, 1)]      // 2 : 1, decided by the first
    [InlineData("POO", false, 3)]     // the other side won with its last goal
    [InlineData("PO", false, 0)]      // a draw: no winner, no deciding goal
    public void TheDecidingGoalIsTheOneThatBrokeTheLastLevelScore(string goals, bool apart, int decider)
    {
        var (host, gm) = ReplayTests.OpenTable(mode: 1);
        using var _ = host;
        var replay = ReplayTests.Replay();
        foreach (var g in goals)
        {
            Assert.True(host.StepUntil(() => !GlobalGameManager.goalHappened && !GlobalGameManager.shootHappened && playerController.canShoot, 3000));
            GlobalGameManager.kickOff = false;
            ReplayTests.Clear();
            var shooter = GlobalGameManager.playersTurn ? PlayerAI.playerTeam[2] : PlayerAI.player2Team[2];
            // Whoever is on turn puts the ball in the goal of the side that is not to score.
            if (g == 'P') ReplayTests.Shoot(host, shooter, new Vector3(7, C, -0.5f), new Vector3(10, C, -0.5f), new Vector3(-6, 0, 0));
            else ReplayTests.Shoot(host, shooter, new Vector3(-7, C, -0.5f), new Vector3(-10, C, -0.5f), new Vector3(6, 0, 0));
            Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 300));
        }
        host.Step(60);
        GlobalGameManager.gameTimer = Clock.TimeSinceLevelLoad + 0.5f;
        Assert.True(host.StepUntil(() => GlobalGameManager.gameIsFinished, 200));
        host.Step(2);
        Assert.Equal(apart, replay.WinningGoalOffered);
        Assert.Equal(decider, replay.DecidingGoalOfWinner?.goalNumber ?? 0);
        Assert.True(replay.PlayLastGoal());
        host.Step(1);
        Assert.Equal(decider == goals.Length ? "WINNING GOAL" : "LAST GOAL", GameHost.Text(Scenes.Find("ReplayCaption")!));
    }
}
