/*
 * Checks what follows a shot, a foul or a goal: how flags, score, round and ball position change,
 * and which side plays next. Each test builds a match with Ready, starts a GlobalGameManager task
 * directly instead of playing a physical shot, then steps the headless host frame by frame and
 * reads the result. The game's state is static, so a test sets kickOff or the score before it
 * starts the task: a goal reported while kickOff is still true is a foul. Exact moments are pinned
 * by stepping to a few frames before and after them.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class AftermathTests
{
    /// <summary>
    /// The first turn begins at frame 90, so 95 frames leave the player on turn with the kick-off
    /// still pending.
    /// </summary>
    private static (HeadlessHost host, GlobalGameManager gm) Ready(Action<ISettingsStore>? prepare = null, IChanceSource? chance = null)
    {
        var m = GameHost.Match(prepare, chance);
        m.host.Step(95);
        return m;
    }

    /// <summary>
    /// Rounds instead of truncating, since a product such as 2.2f * 60 could fall just under 132
    /// and lose a frame.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * 60);

    [Fact]
    public void AWatchedShotHandsTheTurnOverFivePointTwoSecondsLater()
    {
        var (host, gm) = Ready();
        using var _ = host;
        gm.StartTask(gm.managePostShoot("Player"));
        Assert.True(GlobalGameManager.shootHappened);
        // 178 frames, then 181: the two checks straddle the three-second mark at frame 180, where
        // the kick-off ends and the round changes.
        host.Step(Frames(3) - 2);
        Assert.True(GlobalGameManager.kickOff);
        host.Step(3);
        Assert.False(GlobalGameManager.kickOff);
        Assert.Equal(2, GlobalGameManager.round);
        Assert.True(GlobalGameManager.playersTurn); // flags keep naming the last side until the change
        // The totals are now 310 and then 314 frames, either side of 312, which is 3 s plus 2.2 s.
        host.Step(Frames(2.2f) - 3);
        Assert.True(GlobalGameManager.playersTurn);
        host.Step(4);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.False(GlobalGameManager.shootHappened);
        // The kick-off ended before this hand-over, so the turn sound is heard, and just once.
        Assert.Single(host.Audio.Played, p => p.Clip == gm.switchTurns!.Name);
    }

    [Fact]
    public void AGoalStraightFromTheKickOffIsAFoul()
    {
        var (host, gm) = Ready();
        using var _ = host;
        gm.StartTask(gm.managePostShoot("Player"));
        // One second is well short of the three after which the shot's task clears kickOff, so the
        // goal still counts as coming from the kick-off.
        host.Step(60);
        // The opening whistle is already in the log, so the foul is proved by one more than this
        // count.
        int whistles = host.Audio.CountOf(gm.startWistle!.Name);
        gm.StartTask(gm.managePostGoal("Player"));
        // No frame has been stepped since StartTask, so these checks hold only if the task runs
        // its first stretch at once.
        Assert.True(GlobalGameManager.goalHappened);
        Assert.Equal(0, GlobalGameManager.playerGoals);
        Assert.Equal(2, GlobalGameManager.round);
        Assert.Equal(whistles + 1, host.Audio.CountOf(gm.startWistle.Name));
        host.Step(2);
        Assert.Contains(Scenes.Current!.Objects, o => o.Name == "FoulPlane" && o.ActiveSelf);
        // 4.7 s after the foul: the CPU kicks off, again as a kick-off.
        host.Step(Frames(4.7f) - 4);
        Assert.True(GlobalGameManager.goalHappened);
        host.Step(4);
        Assert.False(GlobalGameManager.goalHappened);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.True(GlobalGameManager.kickOff);
        Assert.Equal(GlobalGameManager.ballStartingPosition, gm.ball.Position);
        Assert.Equal(0, GlobalGameManager.playerGoals);
    }

    [Fact]
    public void ACountedGoalScoresReformsAndTheConcedingSideKicksOff()
    {
        var (host, gm) = Ready();
        using var _ = host;
        // Cleared by hand, otherwise the goal below would be judged a foul and not scored.
        GlobalGameManager.kickOff = false;
        gm.StartTask(gm.managePostShoot("Player"));
        host.Step(Frames(2));
        gm.StartTask(gm.managePostGoal("Player"));
        Assert.Equal(1, GlobalGameManager.playerGoals);
        // The clips may be any of their sets; what is fixed is that one plays normally and the
        // other as a one-shot on top.
        Assert.Contains(host.Audio.Played, p => gm.goalSfx.Any(c => c.Name == p.Clip) && !p.OneShot);
        Assert.Contains(host.Audio.Played, p => gm.goalHappenedSfx.Any(c => c.Name == p.Clip) && p.OneShot);
        // The shot's own task ends at its next step: no hand-over from it.
        host.Step(Frames(5.2f) - 3);
        Assert.True(GlobalGameManager.goalHappened);
        // 309 and then 313 frames since the goal, around 5.2 s (312). The time counts from the
        // goal, not from the shot two seconds earlier.
        host.Step(4);
        Assert.False(GlobalGameManager.goalHappened);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.True(GlobalGameManager.kickOff);
        Assert.True(gm.ball.GetComponent<Collider>()!.ColliderOn);
        Assert.Equal(GlobalGameManager.ballStartingPosition, gm.ball.Position);
    }

    [Fact]
    public void ASecondGoalReportDuringAGoalScoresOnce()
    {
        var (host, gm) = Ready();
        using var _ = host;
        GlobalGameManager.kickOff = false;
        gm.StartTask(gm.managePostGoal("Opponent"));
        // Started before any frame passes, so the first report must already have closed the door.
        // Had this one counted, the player would have a goal and the round would be 2.
        gm.StartTask(gm.managePostGoal("Player"));
        host.Step(10);
        Assert.Equal(1, GlobalGameManager.opponentGoals);
        Assert.Equal(0, GlobalGameManager.playerGoals);
        Assert.Equal(1, GlobalGameManager.round);
    }

    /// <summary>
    /// The limit is judged on the score after the goal: 20 + 1 ends a normal match and 19 + 1 does
    /// not; 1 + 1 ends a tournament match.
    /// </summary>
    [Theory]
    [InlineData(0, 20, true)]  // the 21st goal ends a normal match
    [InlineData(0, 19, false)] // the 20th does not
    [InlineData(1, 1, true)]   // a tournament ends at the second goal
    [InlineData(1, 0, false)]
    public void GoalLimitsEndTheMatchThreeSecondsAfterTheGoal(int tournament, int before, bool ends)
    {
        var (host, gm) = Ready(s => s.SetInt("IsTournament", tournament));
        using var _ = host;
        GlobalGameManager.kickOff = false;
        GlobalGameManager.playerGoals = before;
        gm.StartTask(gm.managePostGoal("Player"));
        host.Step(Frames(3) - 2);
        Assert.False(GlobalGameManager.gameIsFinished);
        host.Step(3);
        Assert.Equal(ends, GlobalGameManager.gameIsFinished);
        // 361 frames in all, past the 312 at which play would restart. An unfinished match has
        // therefore passed the turn to the opponent, while a finished one must not.
        host.Step(Frames(3));
        Assert.Equal(!ends, GlobalGameManager.opponentsTurn);
    }

    [Fact]
    public void NoTournamentLimitInThePenaltyScene()
    {
        var (host, gm) = Ready(s => { s.SetInt("IsTournament", 1); s.SetInt("IsPenalty", 1); });
        using var _ = host;
        // The goal makes it four, well over the tournament limit of two, and the wait below runs
        // past the three-second check.
        GlobalGameManager.playerGoals = 3;
        gm.StartTask(gm.managePostGoal("Player"));
        host.Step(Frames(3.5f));
        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Equal(GlobalGameManager.penaltyKickBallPosition, gm.ball.Position);
    }

    [Fact]
    public void AfterAGoalTheCpuReformsIntoADrawnFormation()
    {
        // Scripted draws: ball texture, first chant index and pause, goal sound, cheer, then the formation.
        var chance = new ScriptedChance().Then(0, 0, 9);
        var (host, gm) = Ready(chance: chance);
        using var _ = host;
        GlobalGameManager.kickOff = false;
        // Queued only after the opening has used up its own draws, so 17 reaches the formation
        // draw.
        chance.Then(0, 0, 17);
        gm.StartTask(gm.managePostGoal("Player"));
        host.Step(Frames(3) + 70);
        for (int i = 0; i < 5; i++)
        {
            var q = FormationManager.getPositionInFormation(17, i);
            // The CPU plays from the other side, so X is mirrored and Y kept.
            Assert.Equal(-q.X, OpponentAI.myTeam[i].Position.X, 3);
            Assert.Equal(q.Y, OpponentAI.myTeam[i].Position.Y, 3);
        }
    }

    [Fact]
    public void TheBannerSlidesAcrossAndIsRemoved()
    {
        var (host, gm) = Ready();
        using var _ = host;
        gm.StartTask(gm.activateEventPlane("goal"));
        // Takes the last object of that name, because the banner shown is a copy added to the
        // scene.
        var copy = Scenes.Current!.Objects.Last(o => o.Name == "GoalPlane");
        Assert.True(copy.ActiveSelf);
        host.Step(30);
        Assert.Equal(0f, copy.Position.X, 3);
        // Frame 121: the banner has crossed the centre and is off to the left. It must be gone by
        // frame 212.
        host.Step(60 + 31);
        Assert.Equal(-30f, copy.Position.X, 3);
        host.Step(Frames(1.5f) + 1);
        Assert.True(copy.IsDestroyed);
    }
}
