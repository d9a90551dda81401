/*
 * Lets AutoPlayer and the game's CPU play headless matches, and checks the ball's bounds, the
 * turns, the goals and the clock. In each frame Act comes before Step, so its input is there for
 * the frame about to run. The seeded chance sources keep the random draws the same from run to
 * run. The last test makes no shots and feeds the host one overlong frame instead.
 */
using TableFlick.Testing;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class WholeMatchTests
{
    [Fact]
    public void AScriptedSideAndTheCpuPlayAWholeMatchToItsEnd()
    {
        var (host, gm) = GameHost.Match(s => s.SetInt("GameTime", -2), new SeededChance(7)); // 60 s
        using var _ = host;
        var player = new AutoPlayer(host);
        int turnsToCpu = 0;
        bool wasCpu = false;
        // The 60 s match gets 4500 frames, or 75 s, so one that never finishes fails below instead
        // of looping forever.
        for (int frame = 0; frame < 60 * 75 && !GlobalGameManager.gameIsFinished; frame++)
        {
            player.Act();
            host.Step(1);
            // Counts changes to the CPU's turn, not frames of it: false, true, true, false, true
            // gives 2.
            if (GlobalGameManager.opponentsTurn && !wasCpu) turnsToCpu++;
            wasCpu = GlobalGameManager.opponentsTurn;
            var ball = gm.ball.Position;
            Assert.InRange(ball.X, -Pitch.HalfLength - Pitch.GoalDepth, Pitch.HalfLength + Pitch.GoalDepth);
            Assert.InRange(ball.Y, Pitch.CentreY - Pitch.HalfWidth, Pitch.CentreY + Pitch.HalfWidth);
        }
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.True(player.Shots >= 3, $"only {player.Shots} shots");
        Assert.True(turnsToCpu >= 3);
        Assert.Equal("00 : 00", Text(gm.timeText));
    }

    [Fact]
    public void LongMatchesProduceGoals()
    {
        var (host, _) = GameHost.Match(s => s.SetInt("GameTime", 2), new SeededChance(11)); // 420 s
        using var __ = host;
        var player = new AutoPlayer(host);
        while (!GlobalGameManager.gameIsFinished && Clock.FrameCount < 60 * 430)
        {
            player.Act();
            host.Step(1);
        }
        Assert.True(GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals > 0, "no goal in a whole match");
    }

    [Fact]
    public void AStalledFrameMovesTheGameAtMostATenthOfASecond()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(100);
        float before = Clock.TimeSinceLevelLoad;
        host.FrameDelta = 2f;
        host.Step(1);
        host.FrameDelta = HeadlessHost.DefaultDelta;
        Assert.Equal(before + 0.1f, Clock.TimeSinceLevelLoad, 4);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.Equal("02 : 59", Text(gm.timeText));
    }
}
