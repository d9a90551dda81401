/*
 * Checks how the CPU picks its shooter, aim point and power. AimPoint is tested as a plain
 * calculation; the other tests place ball and units with CpuTurn, queue the random draws and let
 * Shoot run the turn until the shot happens. Results are read from bestShooter, the unit's
 * velocity and the log, so the wording of the log lines is part of what is tested. The CPU attacks
 * towards -x, which makes a unit with a larger x than the ball one that stands behind it.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class CpuShooterTests
{
    private const float W = Pitch.UnitDiameter;

    /// <summary>
    /// The shift has the opposite sign to the differential and grows with its size, from W / 2.5 at
    /// 1 to W / 1.25 at 4. Both limits are exclusive: an angle of exactly 10 or a differential of
    /// exactly 0.5 still aims at the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0f)]       // in line: the centre
    [InlineData(20f, 0.5f, 0f)]      // differential at most 0.5: the centre
    [InlineData(20f, -1f, W / 2.5f)]
    [InlineData(20f, -2f, W * 0.5f)]
    [InlineData(20f, -2.5f, W / 1.6f)]
    [InlineData(20f, 2.5f, -W / 1.6f)]
    [InlineData(20f, -3f, W / 1.6f)]
    [InlineData(20f, 4f, -W / 1.25f)]
    [InlineData(10f, 4f, 0f)]        // angle at most 10: the centre
    public void TheAimPointShiftsToTheSideOfTheBall(float angle, float differential, float dy)
    {
        var ball = new Vector3(1, 2, -0.5f);
        var p = OpponentAI.AimPoint(ball, angle, differential, W);
        Assert.Equal(ball.X, p.X);
        Assert.Equal(ball.Y + dy, p.Y, 4);
    }

    /// <summary>A CPU turn with the units and ball placed by hand and the dice scripted.</summary>
    private static (HeadlessHost host, GlobalGameManager gm, ScriptedChance dice) CpuTurn(Vector3 ball, params Vector3[] units)
    {
        // Returned without queued draws: a caller adds its own after the set-up steps, so the
        // first one goes to the turn under test.
        var dice = new ScriptedChance();
        var (host, gm) = GameHost.Match(chance: dice);
        host.Step(100);
        GlobalGameManager.kickOff = false;
        gm.ball.Position = ball;
        for (int i = 0; i < units.Length; i++) OpponentAI.myTeam[i].Position = units[i];
        host.Step(1);
        // Drops what the set-up logged, since the tests also assert that certain lines are absent.
        Log.Clear();
        return (host, gm, dice);
    }

    /// <summary>
    /// Hands the turn to the CPU and steps until the shot. The limit of 200 steps leaves room for
    /// the scripted wait of one second, about 60 steps.
    /// </summary>
    private static void Shoot(HeadlessHost host, GlobalGameManager gm)
    {
        gm.setNewRound(1);
        Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 200));
    }

    [Fact]
    public void WithNoUnitBehindTheBallARandomUnitShootsWithTheWideAccuracy()
    {
        var y = Pitch.CentreY;
        // The ball is at x = 5 and the largest unit x is 4, so no unit qualifies as being behind
        // it.
        var (host, gm, dice) = CpuTurn(new Vector3(5, y, -0.5f),
            new(-2, y + 6, -0.5f), new(-4, y + 3, -0.5f), new(3, y - 6, -0.5f), new(-6, y - 3, -0.5f), new(4, y + 7, -0.5f));
        using var _ = host;
        dice.Then(1.0, 2, 0.0); // wait 1 s, unit 2, accuracy: the lowest of its range
        Shoot(host, gm);
        var ai = gm.opponentAIController.GetComponent<OpponentAI>()!;
        Assert.Same(OpponentAI.myTeam[2], ai.bestShooter);
        Assert.Contains("distanceCoef: 0.95", Log.Lines);
        // The nearest-unit search logs such a line when it finds a shooter, so its absence shows
        // that the random choice was used.
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("MinDistance"));
    }

    [Theory]
    [InlineData(5f, "distanceCoef: 0.77")]  // near the goal: the narrow, weaker range
    [InlineData(6f, "distanceCoef: 0.95")]
    public void NearTheGoalTheShooterIsLessAccurate(float ballToGoal, string line)
    {
        var y = Pitch.CentreY;
        float bx = -Pitch.HalfLength + ballToGoal;
        var (host, gm, dice) = CpuTurn(new Vector3(bx, y, -0.5f),
            new(bx + 4, y, -0.5f), new(-5, y + 7, -0.5f), new(-9, y - 7, -0.5f), new(-12, y + 7, -0.5f), new(-13, y - 7.5f, -0.5f));
        using var _ = host;
        // A unit stands behind the ball, so no draw is spent on choosing one: the first value is
        // the wait and the second the accuracy. An accuracy draw of 0 logs the low end of the
        // range, 0.77 at 5 from the goal and 0.95 at 6.
        dice.Then(1.0, 0.0);
        Shoot(host, gm);
        Assert.Contains(line, Log.Lines);
        Assert.Contains("MinDistance to ball is: 4 by opponent Opponent-Player-1", Log.Lines);
        // In line with ball and goal: the impulse points straight at the goal (−x).
        var v = OpponentAI.myTeam[0].GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.X < 0 && MathF.Abs(v.Y) < 0.01f);
    }

    [Fact]
    public void EqualDistancesPickTheLaterUnitAndABlockedSweepNeverReplacesIt()
    {
        var y = Pitch.CentreY;
        var ball = new Vector3(0, y, -0.5f);
        // Units 0 and 3 stand 3 from the ball, mirror images; units 1 and 2 block their paths.
        var (host, gm, dice) = CpuTurn(ball,
            new(2.4f, y + 1.8f, -0.5f), new(0.9f, y + 0.7f, -0.5f), new(0.9f, y - 0.7f, -0.5f), new(2.4f, y - 1.8f, -0.5f), new(-12, y + 7, -0.5f));
        using var _ = host;
        dice.Then(1.0, 0.99);
        Shoot(host, gm);
        var ai = gm.opponentAIController.GetComponent<OpponentAI>()!;
        Assert.Same(OpponentAI.myTeam[3], ai.bestShooter);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("better shooter"));
    }

    [Fact]
    public void ABetterAlignedUnitWithAClearPathTakesTheShot()
    {
        var y = Pitch.CentreY;
        var ball = new Vector3(0, y, -0.5f);
        // Unit 0 is nearest but far off the line; unit 1 is lined up with ball and goal, path clear.
        var (host, gm, dice) = CpuTurn(ball,
            new(1.5f, y + 2.5f, -0.5f), new(5f, y, -0.5f), new(-8, y + 7, -0.5f), new(-10, y - 7, -0.5f), new(-12, y + 7, -0.5f));
        using var _ = host;
        dice.Then(1.0, 0.99);
        Shoot(host, gm);
        var ai = gm.opponentAIController.GetComponent<OpponentAI>()!;
        Assert.Same(OpponentAI.myTeam[1], ai.bestShooter);
        // Names count from 1 while the array counts from 0, so Opponent-Player-2 is myTeam[1].
        Assert.Contains(Log.Lines, l => l.StartsWith("Opponent Opponent-Player-2 is a better shooter at "));
    }

    [Fact]
    public void TheImpulseFollowsBasePowerTeamPowerAndAccuracy()
    {
        var y = Pitch.CentreY;
        var (host, gm, dice) = CpuTurn(new Vector3(0, y, -0.5f),
            new(3, y, -0.5f), new(-5, y + 7, -0.5f), new(-9, y - 7, -0.5f), new(-12, y + 7, -0.5f), new(-13, y - 7.5f, -0.5f));
        using var _ = host;
        dice.Then(1.0, 1.0);
        Shoot(host, gm);
        float power = TeamsManager.getTeamSettings(PlayerProfileManager.OpponentTeam).X;
        // This comes to 35 plus the team's power, cut to 82% above 45. A power of 5 gives 40, and
        // one of 20 gives 55, reduced to 45.1. The accuracy draw of 1.0 adds no factor of its own.
        float expected = 35 * (power / 35 + 1);
        if (expected > 45) expected *= 0.82f;
        Assert.Contains(Log.Lines, l => l == "Opponent-Player-1 shot the ball with a power of " +
            expected.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    }
}
