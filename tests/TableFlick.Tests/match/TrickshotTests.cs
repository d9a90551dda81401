/*
 * Checks how trickshot matches choose, place and change their layouts, for one player and for two.
 * Each test builds a match through the shared helper, then reads the static state of
 * GlobalGameManager and FormationManager. Turn changes are mostly forced by starting the manager's
 * post-shot or post-goal task directly, with no disc flicked. The host is then stepped far enough,
 * at 60 frames to the second, for the new layout and turn to be in place.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class TrickshotTests
{
    /// <summary>
    /// The high score is a static, so each call writes it, and the default 0 replaces whatever an
    /// earlier test left there.
    /// </summary>
    private static (HeadlessHost host, GlobalGameManager gm) Trickshot(int mode = 0, int highscore = 0) =>
        GameHost.Match(s =>
        {
            s.SetInt("IsTrickshot", 1);
            s.SetInt("GameMode", mode);
            s.SetInt("GameTime", -1);
            PlayerProfileManager._trickshotHighscore = highscore;
        });

    [Fact]
    public void TheFirstLayoutIsDrawnLoggedAndLaidOutWithTheBallOnItsSpot()
    {
        var (host, gm) = Trickshot(highscore: 7);
        using var _ = host;
        int id = GlobalGameManager.currentTrickshotFormation;
        Assert.InRange(id, 1000, 1105);
        Assert.Contains("Current Trickshot Formation is : " + id, Log.Lines);
        Assert.Equal(FormationManager.getBallPositionInFormation(id), gm.ball.Position);
        host.Step(1);
        Assert.Equal("7", Text(gm.opponentGoalsText));
        Assert.Equal("Highscore", Text(gm.playerTwoName));
        // The discs need these frames to reach their places; the ball was already on its spot
        // before the first step.
        host.Step(70);
        for (int i = 0; i < 5; i++)
        {
            var q = FormationManager.getPositionInTrickshotFormation(id, i, FormationManager.FormationType.Attacking);
            var unit = PlayerAI.playerTeam[i];
            bool shown = unit.GetComponent<Renderer>()!.Enabled;
            // A zero vector marks a disc the layout leaves out: it must be neither drawn nor
            // solid.
            Assert.Equal(q != Vector3.Zero, shown);
            if (shown) Assert.Equal(new Vector2(q.X, q.Y), new Vector2(unit.Position.X, unit.Position.Y));
            Assert.Equal(shown, unit.GetComponent<Collider>()!.ColliderOn);
        }
    }

    [Fact]
    public void SinglePlayerGetsANewLayoutAfterEveryShotAndNoLayoutRepeats()
    {
        var (host, gm) = Trickshot();
        using var _ = host;
        host.Step(95);
        var seen = new HashSet<int> { GlobalGameManager.currentTrickshotFormation };
        for (int shot = 0; shot < 5; shot++)
        {
            gm.StartTask(gm.managePostShoot("Player"));
            // Three seconds and two frames: the layout has changed by now, while the turn is
            // checked only after the further 140 frames.
            host.Step(60 * 3 + 2);
            // Add returns false for an id already seen, so a repeat fails here; five shots must
            // give six different layouts.
            Assert.True(seen.Add(GlobalGameManager.currentTrickshotFormation));
            Assert.Equal(1, GlobalGameManager.round);
            Assert.Equal(FormationManager.getBallPositionInFormation(GlobalGameManager.currentTrickshotFormation), gm.ball.Position);
            host.Step(60 * 2 + 20);
            Assert.True(GlobalGameManager.playersTurn); // never the CPU's turn
        }
    }

    [Fact]
    public void AnEmptyClockGivesThePlayerANewLayout()
    {
        var (host, gm) = Trickshot();
        using var _ = host;
        host.Step(95);
        int first = GlobalGameManager.currentTrickshotFormation;
        // The result is ignored because a timeout after 30 seconds fails the next assertion
        // anyway.
        host.StepUntil(() => GlobalGameManager.currentTrickshotFormation != first, 60 * 30);
        Assert.NotEqual(first, GlobalGameManager.currentTrickshotFormation);
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void TwoPlayersReplayTheLayoutMirroredThenMoveOn()
    {
        var (host, gm) = Trickshot(mode: 1);
        using var _ = host;
        host.Step(95);
        int layout = GlobalGameManager.currentTrickshotFormation;
        gm.StartTask(gm.managePostShoot("Player"));
        host.Step(60 * 3 + 2);
        Assert.Equal(layout, GlobalGameManager.currentTrickshotFormation);
        Assert.Equal(-1, FormationManager.ballDirection);
        // Asked for only once ballDirection is -1, so the expected spot is the one for the second
        // side.
        var spot = FormationManager.getBallPositionInFormation(layout);
        Assert.Equal(spot, gm.ball.Position);
        host.Step(60 * 2 + 20);
        Assert.True(GlobalGameManager.opponentsTurn);
        for (int i = 0; i < 5; i++)
        {
            var q = FormationManager.getPositionInTrickshotFormation(layout, i, FormationManager.FormationType.Attacking);
            if (q == Vector3.Zero) continue;
            // Player 2 gets the same layout with X negated: a disc listed at -5 must stand at 5.
            Assert.Equal(-q.X, PlayerAI.player2Team[i].Position.X, 3);
        }
        gm.StartTask(gm.managePostShoot("Player_2"));
        host.Step(60 * 3 + 2);
        Assert.NotEqual(layout, GlobalGameManager.currentTrickshotFormation);
        Assert.Equal(1, FormationManager.ballDirection);
        host.Step(60 * 2 + 20);
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void AKickOffGoalCountsAndOnlyTheAttackedGoalIsLive()
    {
        var (host, gm) = Trickshot();
        using var _ = host;
        host.Step(95);
        Assert.True(GlobalGameManager.kickOff);
        Assert.False(Scenes.FindAny("PlayerGoalTrigger")!.ActiveSelf);
        Assert.True(Scenes.FindAny("OpponentGoalTrigger")!.ActiveSelf);
        gm.StartTask(gm.managePostGoal("Player"));
        // No frame is stepped after the task starts, so the goal must be counted before its first
        // wait, even with kickOff still true.
        Assert.Equal(1, GlobalGameManager.playerGoals);
    }
}
