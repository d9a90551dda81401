using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>
/// Moments in which no human disc may be flicked, driven through the real pointer: the pause, a goal
/// being celebrated, and a unit taken off the table by a new trickshot layout. A press that meets one
/// is spent: its markers go at once and its release fires nothing, even once play goes on.
/// </summary>
public class ShotRefusalTests
{
    private static (HeadlessHost host, GlobalGameManager gm) ReadyMatch(Action<ISettingsStore>? more = null)
    {
        var m = GameHost.Match(s => { s.SetInt("PlayerFlag", 4); s.SetInt("GameMode", 0); more?.Invoke(s); });
        m.host.Step(95); // formations in place, the first side's turn
        return m;
    }

    /// <summary>Presses on the unit and pulls the pointer 4 units towards −x, still held.</summary>
    private static void PressAndPull(HeadlessHost host, SceneObject unit)
    {
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(unit.Position)).Drag(cam.WorldToScreenPoint(unit.Position + new Vector3(-4, 0, 0)), 6);
        host.Step(7);
    }

    private static void Release(HeadlessHost host)
    {
        host.Input.Release();
        host.Step(1);
    }

    private static void Escape(HeadlessHost host)
    {
        host.Input.Key(Key.Escape);
        host.Step(1);
    }

    private static void AssertNoShot(SceneObject unit, Vector3 at)
    {
        Assert.True(playerController.canShoot);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.Equal(Vector3.Zero, unit.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(at, unit.Position);
    }

    [Theory]
    [InlineData(true)]   // let go while the overlay is open
    [InlineData(false)]  // held on through the pause and let go once play goes on
    public void ADragHeldThroughThePauseIsCancelledAndFiresNothing(bool releaseWhilePaused)
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        var pm = Scenes.FindComponent<PauseManager>()!;
        var unit = PlayerAI.playerTeam[3];
        var pc = unit.GetComponent<playerController>()!;
        var at = unit.Position;

        PressAndPull(host, unit);
        Assert.True(pc.MarkersShown);
        Escape(host);
        Assert.True(pm.isPaused);
        host.Input.Idle(1);
        host.Step(1);
        Assert.False(pc.MarkersShown); // the aim is gone as soon as the game stands still
        Assert.True(pc.PressSpent);

        if (releaseWhilePaused) Release(host);
        host.Input.Idle(30);
        host.Step(30);
        Escape(host);
        Assert.False(pm.isPaused);
        // Still held after the resume: dragging on shows nothing and the release fires nothing.
        host.Input.Idle(20);
        host.Step(20);
        Assert.False(pc.MarkersShown);
        if (!releaseWhilePaused) Release(host);
        host.Step(60);
        AssertNoShot(unit, at);

        // The turn is intact: a fresh press shoots as usual.
        ShotInputTests.Flick(host, unit, new Vector2(-4, 0));
        Assert.True(GlobalGameManager.shootHappened);
        Assert.False(playerController.canShoot);
        Assert.True(unit.GetComponent<RigidBody>()!.Velocity.X > 0);
    }

    [Theory]
    [InlineData(false)] // a drag already under way when the ball goes in
    [InlineData(true)]  // a fresh press during the celebration
    public void NoHumanDiscCanBeFlickedWhileAGoalIsCelebrated(bool pressAfterTheGoal)
    {
        var (host, gm) = ReadyMatch();
        using var _ = host;
        GlobalGameManager.kickOff = false; // a goal, not a kick-off foul
        var unit = PlayerAI.playerTeam[3];
        var pc = unit.GetComponent<playerController>()!;
        var at = unit.Position;
        // The last shot's ball still rolling into the CPU goal while the player may shoot.
        foreach (var cpu in OpponentAI.myTeam) cpu.Position = new Vector3(cpu.Position.X, Pitch.CentreY + 7, cpu.Position.Z);
        gm.ball.Position = new Vector3(Pitch.HalfLength - 2, Pitch.CentreY, -0.5f);
        gm.ball.GetComponent<RigidBody>()!.Velocity = new Vector3(8, 0, 0);
        Assert.True(playerController.canShoot);

        if (!pressAfterTheGoal)
        {
            PressAndPull(host, unit);
            Assert.True(pc.MarkersShown);
        }
        host.Input.Idle(1);
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 120));
        Assert.Equal(1, GlobalGameManager.playerGoals);
        if (pressAfterTheGoal) PressAndPull(host, unit);
        else host.Step(1);
        Assert.False(pc.MarkersShown);
        Assert.False(pc.selectionCircle!.ActiveSelf); // no ring offers the disc
        Release(host);
        host.Step(30);
        Assert.True(GlobalGameManager.goalHappened);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.Equal(Vector3.Zero, unit.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(at, unit.Position);
    }

    [Theory]
    [InlineData(true)]   // the new layout leaves the unit out: hidden, its collider off
    [InlineData(false)]  // the new layout keeps it: still shown, gliding to its new place
    public void AUnitANewLayoutTakesOverMidDragCannotShoot(bool leftOut)
    {
        var (host, gm) = ReadyMatch(s => { s.SetInt("IsTrickshot", 1); s.SetInt("GameTime", -1); });
        using var _ = host;
        // A unit the layout on the table uses and some other layout leaves out (or uses too); a
        // layout of one attacker has none left out, so wait for the clock to bring the next one.
        int first = -1, unitIndex = -1, next = -1;
        for (int tries = 0; tries < 6 && next < 0; tries++)
        {
            if (tries > 0)
            {
                int was = GlobalGameManager.currentTrickshotFormation;
                Assert.True(host.StepUntil(() => GlobalGameManager.currentTrickshotFormation != was, 60 * 40));
            }
            first = GlobalGameManager.currentTrickshotFormation;
            (unitIndex, next) = UnitAndNextLayout(first, leftOut);
        }
        Assert.True(next >= 0);
        // Every other layout counts as played, so the next draw is the one that leaves the unit out.
        for (int id = 1000; id < 1000 + FormationManager.trickshotFormations; id++)
            if (id != next && !gm.usedTrickshotFormations!.Contains(id)) gm.usedTrickshotFormations.Add(id);

        var unit = PlayerAI.playerTeam[unitIndex];
        var pc = unit.GetComponent<playerController>()!;
        Assert.True(unit.GetComponent<Renderer>()!.Enabled);
        Assert.True(host.StepUntil(() => unit.GetComponent<Collider>()!.ColliderOn, 200)); // the layout's glide is over
        PressAndPull(host, unit);
        Assert.True(pc.MarkersShown);

        // Held on until the shot clock runs out and the new layout comes in.
        int frames = 0;
        while (GlobalGameManager.currentTrickshotFormation == first && frames++ < 60 * 40)
        {
            host.Input.Idle(1);
            host.Step(1);
        }
        Assert.Equal(next, GlobalGameManager.currentTrickshotFormation);
        host.Input.Idle(1);
        host.Step(1);
        Assert.Equal(!leftOut, unit.GetComponent<Renderer>()!.Enabled);
        Assert.False(unit.GetComponent<Collider>()!.ColliderOn);
        Assert.False(pc.MarkersShown);
        Release(host);
        host.Step(150); // the glide is over
        var at = unit.Position;
        host.Step(10);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(playerController.canShoot); // the new layout's turn is not used up
        Assert.False(GlobalGameManager.shootHappened);
        Assert.Equal(Vector3.Zero, unit.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(at, unit.Position);
    }

    private static (int unit, int layout) UnitAndNextLayout(int current, bool leftOut)
    {
        for (int i = 0; i < 5; i++)
        {
            if (FormationManager.getPositionInTrickshotFormation(current, i, FormationManager.FormationType.Attacking) == Vector3.Zero) continue;
            for (int id = 1000; id < 1000 + FormationManager.trickshotFormations; id++)
                if (id != current && (FormationManager.getPositionInTrickshotFormation(id, i, FormationManager.FormationType.Attacking) == Vector3.Zero) == leftOut)
                    return (i, id);
        }
        return (-1, -1);
    }
}
