/*
 * Checks the goalkeeper of a shoot-out: which side keeps goal, where the next sway goes, and when
 * swaying starts, pauses and stops. Penalty stores the mode flags and loads the penalty scene; the
 * tests then call the controller directly or step the host and watch canMove. That flag is false
 * during the opening wait and while a sway runs, and true once a sway has ended. Several tests
 * steer the keeper through static fields of GlobalGameManager and PenaltyController.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class GoalKeeperTests
{
    /// <summary>
    /// Converts seconds to steps at 60 per second, rounding up so that a wait is not cut short: 1.5
    /// s gives 90 steps.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60);

    /// <summary>
    /// The penalty scene is loaded even when shootOut is false, which lets a test see how the
    /// keepers behave there without the shoot-out flag.
    /// </summary>
    private static HeadlessHost Penalty(bool shootOut = true, int mode = 0, IChanceSource? chance = null)
    {
        var host = Start(s =>
        {
            s.SetInt("IsPenalty", shootOut ? 1 : 0);
            s.SetInt("IsTournament", 1);
            s.SetInt("GameMode", mode);
        }, chance);
        host.Load(SceneIds.Penalty);
        return host;
    }

    private static SceneObject Unit(string tag) => Scenes.FindWithTag(tag)!;
    private static GoalKeeperController Keeper(string tag) => Unit(tag).GetComponent<GoalKeeperController>()!;

    /// <summary>Where the goal's centre line runs: the pitch's long axis.</summary>
    private const float C = Pitch.CentreY;

    // y and the expected target are given from the goal's centre line (y = −0.75), not from y = 0.
    [Theory]
    [InlineData(0f, 2.5f, -2.5f)]
    [InlineData(0f, -3f, -3f)]
    [InlineData(1.5f, 4f, -4f)]
    [InlineData(-0.1f, -3f, 3f)]
    [InlineData(-0.1f, 1f, 1f)]
    [InlineData(-3.9f, 0f, 0f)]
    // Between the long axis and y = 0 the keeper is above the centre, so it sways down.
    [InlineData(0.5f, 3f, -3f)]
    [InlineData(0.75f, -2f, -2f)]
    public void TheNextSwayGoesToTheOtherSideOfTheCentre(float y, float drawn, float expectedY)
    {
        var chance = new ScriptedChance();
        using var host = Penalty(chance: chance);
        // Queued after the scene has loaded, so start-up cannot use up the draw meant for the
        // sway.
        chance.Then(drawn);
        // Only the size of the draw counts; its sign is set by the side the keeper is on. At 1.5
        // above the centre a draw of 4 becomes -4, so the target is y = -0.75 - 4 = -4.75. At or
        // above the centre it goes down, below it goes up.
        var dest = Keeper("Opponent").getNewDestination(new Vector3(4, C + y, -0.5f));
        // The keeper is passed in at x = 4, so this shows that the target lies on the goal line
        // whatever the starting x.
        Assert.Equal(13f, dest.X);
        Assert.Equal(C + expectedY, dest.Y, 4);
        Assert.Equal(-0.5f, dest.Z);
    }

    [Fact]
    public void TheFarthestSwaysReachEquallyFarPastBothPostsOfTheRealGoal()
    {
        var chance = new ScriptedChance();
        using var host = Penalty(chance: chance);
        var keeper = Keeper("Opponent");
        var goal = Scenes.FindAny("OpponentGoal")!;
        float top = goal.Children.First(o => o.Name == "PostTop").Position.Y;
        float bottom = goal.Children.First(o => o.Name == "PostBottom").Position.Y;
        chance.Then(4f).Then(-4f);
        // Starting at the bottom post sends the keeper up and starting at the top post sends it
        // down, so the two draws of size 4 give the extremes on both sides.
        float high = keeper.getNewDestination(new Vector3(13, bottom, -0.5f)).Y;
        float low = keeper.getNewDestination(new Vector3(13, top, -0.5f)).Y;
        Assert.Equal(high - top, bottom - low, 3);
        Assert.Equal(4f - Pitch.GoalHalfWidth, high - top, 3);
    }

    /// <summary>
    /// In rounds 1 and 3 the first side kicks and its opponent keeps goal; in round 4 the roles are
    /// swapped and Player keeps.
    /// </summary>
    [Theory]
    [InlineData(1, "Opponent", true)]
    [InlineData(1, "Player", false)]
    [InlineData(3, "Player_2", true)]
    [InlineData(3, "Player", false)]
    [InlineData(4, "Player", true)]
    [InlineData(4, "Player_2", false)]
    [InlineData(4, "Opponent", false)]
    public void TheDefendingSideKeepsGoal(int penaltyRound, string tag, bool keeps)
    {
        using var host = Penalty(mode: 1);
        // The second human side stands in for the CPU in a two-player shoot-out.
        var unit = Scenes.Current!.Objects.First(o => o.Tag == tag);
        var keeper = unit.GetComponent<GoalKeeperController>()!;
        // The round is static and has to be set before checkIsGoalKeeper runs, because the role is
        // worked out in that call.
        PenaltyController.penaltyRound = penaltyRound;
        keeper.checkIsGoalKeeper();
        Assert.Equal(keeps, keeper.isGoalkeeper);
    }

    /// <summary>Steps until the keeper's running sway is over and returns where it ended.</summary>
    private static float NextSwayEnd(HeadlessHost host, GoalKeeperController keeper)
    {
        // The order matters: canMove may still be true from the previous sway, and waiting for
        // true straight away would return the old position.
        Assert.True(host.StepUntil(() => !keeper.canMove, Frames(1)));
        Assert.True(host.StepUntil(() => keeper.canMove, Frames(1)));
        return keeper.GameObject.Position.Y;
    }

    [Fact]
    public void TheKeeperWaitsThenSwaysAcrossTheGoalLineFromSideToSide()
    {
        using var host = Penalty();
        var keeper = Keeper("Opponent");
        var kicker = Unit("Player");
        // At 2.9 s the opening wait is not over, so the keeper must still be exactly on its
        // starting spot.
        host.Step(Frames(2.9f));
        Assert.False(keeper.canMove);
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition, keeper.GameObject.Position);

        Assert.True(host.StepUntil(() => keeper.canMove, Frames(1)));
        float last = keeper.GameObject.Position.Y; // −1: the first sway goes above the centre
        for (int i = 0; i < 6; i++)
        {
            float y = NextSwayEnd(host, keeper);
            Assert.Equal(13f, keeper.GameObject.Position.X);
            Assert.Equal(-0.5f, keeper.GameObject.Position.Z);
            // The end of one sway decides the half in which the next must end, with 4 as the
            // farthest reach from the centre.
            if (last >= C) Assert.InRange(y, C - 4f, C);
            else Assert.InRange(y, C, C + 4f);
            last = y;
        }
        // The side on the spot is no keeper and stays where it is.
        Assert.Equal(GlobalGameManager.penaltyKickStartPosition, kicker.Position);
        Assert.False(kicker.GetComponent<GoalKeeperController>()!.isGoalkeeper);
    }

    [Fact]
    public void DuringAGoalTheKeeperFinishesItsSwayAndThenStandsStill()
    {
        using var host = Penalty();
        var keeper = Keeper("Opponent");
        host.Step(Frames(3.3f));
        Assert.False(keeper.canMove); // mid-sway
        // Set in mid-sway on purpose: the running sway is to be completed, and just the start of
        // another is held back.
        GlobalGameManager.goalHappened = true;
        var before = keeper.GameObject.Position;
        host.Step(1);
        Assert.NotEqual(before, keeper.GameObject.Position);
        Assert.True(host.StepUntil(() => keeper.canMove, Frames(1)));
        var stopped = keeper.GameObject.Position;
        host.Step(Frames(3));
        Assert.Equal(stopped, keeper.GameObject.Position);
        Assert.True(keeper.canMove);

        // Clearing the flag is enough to set the keeper swaying again within two steps.
        GlobalGameManager.goalHappened = false;
        host.Step(2);
        Assert.False(keeper.canMove);
        Assert.NotEqual(stopped, keeper.GameObject.Position);
    }

    [Fact]
    public void NoSwayOnceTheMatchIsFinished()
    {
        using var host = Penalty();
        var keeper = Keeper("Opponent");
        host.Step(Frames(2));
        // Two seconds in, the keeper is still in its opening wait, so the following five seconds
        // would contain the first sway if the finished match did not prevent it.
        GlobalGameManager.gameIsFinished = true;
        host.Step(Frames(5));
        Assert.Equal(GlobalGameManager.penaltyKickGKPosition, keeper.GameObject.Position);
    }

    [Fact]
    public void OutsideAShootOutTheKeepersSwitchThemselvesOffAndNeverMove()
    {
        using var host = Penalty(shootOut: false);
        host.Step(Frames(1.5f)); // the opening formation moves are over
        var keepers = Scenes.Current!.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<GoalKeeperController>() is not null).ToArray();
        // With no keepers found, the loop below would check nothing and the test would pass.
        Assert.NotEmpty(keepers);
        var at = keepers.Select(o => o.Position).ToArray();
        // Eight seconds is well beyond the opening wait and first sway of a shoot-out, so a keeper
        // left running would have moved by then.
        host.Step(Frames(8));
        for (int i = 0; i < keepers.Length; i++)
        {
            var k = keepers[i].GetComponent<GoalKeeperController>()!;
            Assert.False(k.Enabled);
            Assert.False(k.canMove);
            Assert.Equal(at[i], keepers[i].Position);
        }
    }
}
