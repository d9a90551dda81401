/*
 * Checks the match ball's behaviour: drag by speed, slowdown after a goal, rolling surface, trail
 * colour, hit effect and height above the table. Most tests start a match through GameHost.Match,
 * change the ball or units by hand, advance the host by a fixed number of steps and read the
 * components back. Scene objects and OpponentAI.myTeam are reached through static members, so the
 * host is held in a using variable and disposed when the test ends.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class BallTests
{
    /// <summary>
    /// The rows pin the boundary at 0.5: a speed of 0.49 gives drag 2, while exactly 0.5 already
    /// gives 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 2f)]
    [InlineData(0.5f, 0.9f)]
    [InlineData(12f, 0.9f)]
    public void DragFollowsTheBallsSpeed(float speed, float drag)
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        var body = gm.ball.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(speed, 0, 0);
        // Called directly, with no host step after the velocity is set, so the drag is worked out
        // from exactly the speed in the row.
        gm.ball.GetComponent<BallManager>()!.manageBallFriction();
        Assert.Equal(drag, body.Drag);
    }

    /// <summary>
    /// Speeds of 2, 10 and 18 must return 1 although 5, 12 and 25 return 0.4, 0.25 and 0.1, so
    /// shifting a limit to include one of those edge speeds fails here.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(5f, 0.4f)]
    [InlineData(10f, 1f)]
    [InlineData(12f, 0.25f)]
    [InlineData(18f, 1f)]
    [InlineData(25f, 0.1f)]
    public void AGoalSlowsTheBallByItsSpeed(float speed, float kept) =>
        Assert.Equal(kept, BallManager.GoalSlowDown(speed));

    [Fact]
    public void TheMatchBallRollsWithTheDistanceItTravels()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(5);
        var surface = gm.ball.GetComponent<TableFlick.Engine.Rendering.Renderer>()!;
        var start = gm.ball.Position;
        var before = surface.SurfaceRotation;
        gm.ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 6f, 0);
        host.Step(10);
        float rolled = gm.ball.Position.Y - start.Y;
        // Without real movement both the distance and the angle would be near zero and the last
        // check would pass for a ball that never rolls.
        Assert.True(rolled > 0.5f, $"the ball moved {rolled}");
        // Rolling up the screen turns the top towards +y by the distance over the radius.
        var top = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(before)), surface.SurfaceRotation);
        // Atan2 yields an angle between -π and π, so the roll has to stay under half a turn. Many
        // more steps or a higher speed would wrap the angle and break the comparison.
        float angle = MathF.Atan2(top.Y, top.Z);
        Assert.Equal(rolled / (Pitch.BallDiameter / 2), angle, 0.05f);
    }

    [Fact]
    public void TrailTakesTheColourOfTheSideOnTurn()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        var bm = gm.ball.GetComponent<BallManager>()!;
        host.Step(90);
        Assert.Equal(SideColours.Lifted(gm.firstSideColour, SideColours.TrailBrightness), bm.Trail!.Color);
        // No step follows the change of round, so the trail has to be recoloured within
        // setNewRound itself.
        gm.setNewRound(1);
        Assert.Equal(SideColours.Lifted(gm.secondSideColour, SideColours.TrailBrightness), bm.Trail!.Color);
        // If both sides had the same colour, the two checks above would pass without any
        // recolouring.
        Assert.NotEqual(gm.firstSideColour, gm.secondSideColour);
    }

    [Fact]
    public void TheHitEffectShowsAtTheFirstUnitContactOfATurnOnly()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        host.Step(95);
        var bm = gm.ball.GetComponent<BallManager>()!;
        var effect = bm.hitParticleEffect!;
        // Two units driven into the ball one after the other in the same turn.
        var a = OpponentAI.myTeam[0];
        // The unit starts 2 away from the ball on the +x side and is driven towards -x, so it
        // reaches the ball within the next 20 steps.
        a.Position = gm.ball.Position + new Vector3(2, 0, 0);
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(-10, 0, 0);
        host.Step(20);
        Assert.True(effect.ActiveSelf);
        Assert.False(bm.firstHit);
        // The effect must have gone out by itself before the second unit is sent in; otherwise the
        // later check could not tell a leftover effect from a new one.
        host.Step(130);
        Assert.False(effect.ActiveSelf);
        var b = OpponentAI.myTeam[1];
        b.Position = gm.ball.Position + new Vector3(2, 0, 0);
        b.GetComponent<RigidBody>()!.Velocity = new Vector3(-10, 0, 0);
        host.Step(20);
        Assert.False(effect.ActiveSelf);
        // A new round sets firstHit again, which lets the next turn's first contact show the
        // effect.
        gm.setNewRound(2);
        Assert.True(bm.firstHit);
    }

    [Fact]
    public void TheBallStaysOnThePlane()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        // A height of -3 must be back at -0.5 after a single step.
        gm.ball.Position = new Vector3(1, 1, -3);
        host.Step(1);
        Assert.Equal(-0.5f, gm.ball.Position.Z);
    }
}

public class PenaltyBallTests
{
    [Fact]
    public void AShootOutAlwaysUsesTheBallsOwnTexture()
    {
        // A draw above 0.7 would pick another ball in a normal match.
        var (host, gm) = GameHost.Match(s => s.SetInt("IsPenalty", 1), new TableFlick.Engine.Time.ScriptedChance().Then(0.95, 0));
        using var _ = host;
        Assert.Same(BallArt.Classic, gm.ball.GetComponent<TableFlick.Engine.Rendering.Renderer>()!.Material.MainTexture);
    }
}
