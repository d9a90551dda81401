/*
 * Plays flicks through the pointer, from press to release, and checks the resulting power,
 * direction and turn rules. ReadyMatch brings a match to its first turn, then Flick turns a pull
 * in world units into screen points and steps the host until the release has been handled. The
 * outcome is read from static turn and shot flags as well as from the disc itself, so each check
 * depends on the steps and turn changes before it.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class ShotInputTests
{
    /// <summary>Presses on <paramref name="unit"/>, pulls the pointer <paramref name="pull"/> world units away, holds, releases.</summary>
    internal static void Flick(HeadlessHost host, SceneObject unit, Vector2 pull, int holdFrames = 3)
    {
        var cam = Camera.Main!;
        var from = cam.WorldToScreenPoint(unit.Position);
        // Projecting both ends through the camera keeps the pull in world units, whatever the
        // view's scale.
        var to = cam.WorldToScreenPoint(unit.Position + new Vector3(pull, 0));
        host.Input.Press(from).Drag(to, 6).Idle(holdFrames).Release();
        // Three frames beyond the drag and hold leave room for the press and the release; the
        // default hold gives 12 in all.
        host.Step(6 + holdFrames + 3);
    }

    private static (HeadlessHost host, GlobalGameManager gm) ReadyMatch(int team = 4, int mode = 0)
    {
        // Both human sides get the same team, so the side that shoots makes no difference to the
        // team's power.
        var m = GameHost.Match(s => { s.SetInt("PlayerFlag", team); s.SetInt("Player2Flag", team); s.SetInt("GameMode", mode); });
        m.host.Step(95); // formations in place, first turn on
        return m;
    }

    [Theory]
    [InlineData(1f, 0.5f, 5f)]
    [InlineData(4f, 2f, 20f)]
    [InlineData(6f, 2.5f, 25f)]
    [InlineData(12f, 2.5f, 25f)]
    public void DragLengthSetsPowerAndTheUnitFliesTheOtherWay(float drag, float safe, float pwr)
    {
        var (host, _) = ReadyMatch(team: 4);
        using var _ = host;
        var unit = PlayerAI.playerTeam[3];
        var pc = unit.GetComponent<playerController>()!;
        var body = unit.GetComponent<RigidBody>()!;
        float power = TeamsManager.getTeamSettings(4).X;
        Flick(host, unit, new Vector2(-drag, 0), holdFrames: 3);
        // The distance is half the drag, capped at 2.5, and the power is ten times that: a drag of
        // 4 gives 2 and 20, while 6 would give 3 and is held to 2.5 and 25.
        Assert.Equal(safe, pc.safeDistance, 3);
        Assert.Equal(pwr, pc.pwr, 3);
        Assert.False(playerController.canShoot);
        Assert.True(GlobalGameManager.shootHappened);
        // Pulled towards −x: the unit flies towards +x.
        Assert.True(body.Velocity.X > 0);
        float expected = pwr * (power / 25f + 1f);
        // Strong shots lose 15 percent once past 40: a raw 45 becomes 38.25, while exactly 40
        // stays as it is.
        if (expected > 40) expected *= 0.85f;
        Assert.Contains("shoot power: ", string.Join("\n", Log.Lines));
        // The prefix is 13 characters long, so the slice leaves just the number, parsed with a
        // decimal point on any machine.
        Assert.Contains(Log.Lines, l => l.StartsWith("shoot power: ") && Math.Abs(float.Parse(l[13..], System.Globalization.CultureInfo.InvariantCulture) - expected) < 0.01f);
    }

    [Fact]
    public void AShortDragIsCancelledAndHidesTheMarkers()
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        var unit = PlayerAI.playerTeam[3];
        var pc = unit.GetComponent<playerController>()!;
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(unit.Position)).Drag(cam.WorldToScreenPoint(unit.Position + new Vector3(-0.3f, 0, 0)), 4).Idle(2);
        host.Step(6);
        // The markers must be up first, or their absence after the release would prove nothing.
        Assert.True(pc.MarkersShown);
        host.Input.Release();
        host.Step(2);
        Assert.False(pc.MarkersShown);
        Assert.True(playerController.canShoot);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.Equal(Vector3.Zero, unit.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void OnlyTheSideOnTurnCanShootAndOnlyOncePerTurn()
    {
        var (host, gm) = ReadyMatch();
        using var _ = host;
        Flick(host, PlayerAI.playerTeam[3], new Vector2(-3, 0));
        Assert.False(playerController.canShoot);
        var second = PlayerAI.playerTeam[1];
        var before = second.Position;
        Flick(host, second, new Vector2(-3, 0));
        // The pull would have carried the disc towards +x, so an unchanged x shows that the spent
        // turn refused it.
        Assert.Equal(before.X, second.Position.X, 3);

        // The CPU's turn: a human flick does nothing.
        gm.setNewRound(1);
        Assert.False(playerController.canShoot);
        var third = PlayerAI.playerTeam[2];
        var at = third.Position;
        Flick(host, third, new Vector2(-3, 0));
        Assert.Equal(at.X, third.Position.X, 3);
    }

    [Fact]
    public void InTwoPlayerModeTheSecondSideShootsOnItsTurnAndIsReportedByItsTag()
    {
        var (host, gm) = ReadyMatch(mode: 1);
        using var _ = host;
        var p2 = PlayerAI.player2Team[3];
        var at = p2.Position;
        Flick(host, p2, new Vector2(3, 0)); // not its turn
        Assert.Equal(at.X, p2.Position.X, 3);
        gm.setNewRound(1);
        Assert.True(GlobalGameManager.opponentsTurn);
        Flick(host, p2, new Vector2(3, 0));
        // By the time Flick returns the disc may have hit something or slowed down, so either a
        // leftward velocity or a place further left counts.
        Assert.True(p2.GetComponent<RigidBody>()!.Velocity.X < 0 || p2.Position.X < at.X);
        Assert.True(GlobalGameManager.shootHappened);
        host.Step(60 * 6);
        Assert.Equal(1, GlobalGameManager.round); // "Player_2" watched to the end gives the turn back
    }

    [Fact]
    public void AReleaseFarOutsideTheViewStillShoots()
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        var unit = PlayerAI.playerTeam[3];
        var cam = Camera.Main!;
        // This target is in screen coordinates, unlike the projected points elsewhere, so the
        // pointer really leaves the view.
        host.Input.Press(cam.WorldToScreenPoint(unit.Position)).Drag(new Vector2(-3000, 5000), 5).Idle(2).Release();
        host.Step(10);
        Assert.True(GlobalGameManager.shootHappened);
        // Long enough for the full-power shot and its rebounds to play out before positions are
        // checked.
        host.Step(600);
        // Nothing left the pitch.
        foreach (var o in Scenes.FindAllWithTag("Player").Concat(Scenes.FindAllWithTag("Opponent")).Append(Scenes.FindWithTag("ball")!))
        {
            // Along x a body may rest inside a goal, hence the added goal depth and small slack;
            // across the pitch there is no such room.
            Assert.InRange(o.Position.X, -Pitch.HalfLength - Pitch.GoalDepth - 0.2f, Pitch.HalfLength + Pitch.GoalDepth + 0.2f);
            Assert.InRange(o.Position.Y, Pitch.CentreY - Pitch.HalfWidth, Pitch.CentreY + Pitch.HalfWidth);
        }
    }

    [Fact]
    public void SelectionRingsShowForTheSideOnTurnOnly()
    {
        var (host, gm) = ReadyMatch();
        using var _ = host;
        var ring = PlayerAI.playerTeam[0].GetComponent<playerController>()!.selectionCircle!;
        var cpuRing = OpponentAI.myTeam[0].GetComponent<OpponentUnitController>()!.selectionCircle!;
        // The rings are compared only after a frame has run, here and after each change of state
        // below.
        host.Step(1);
        Assert.True(ring.ActiveSelf);
        Assert.False(cpuRing.ActiveSelf);
        gm.setNewRound(1);
        host.Step(1);
        Assert.False(ring.ActiveSelf);
        Assert.True(cpuRing.ActiveSelf);
        // Setting the flag alone, with the turn still the CPU's, shows that a goal hides the ring
        // by itself.
        GlobalGameManager.goalHappened = true;
        host.Step(1);
        Assert.False(cpuRing.ActiveSelf);
    }
}
