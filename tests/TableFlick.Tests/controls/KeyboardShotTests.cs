/*
 * Plays matches in a headless host from the keyboard and checks the disc picked, the aim, the pull
 * and the shot that comes of them. ReadyMatch starts a match and steps it to where the keys act; a
 * test then picks a disc with Tab, queues arrow or Space holds and steps the frames that play them
 * out. The outcome is read from the PadShooter, the discs' bodies and the static state of
 * GlobalGameManager and playerController. A queued hold needs at least as many steps as it has
 * frames, or its release never arrives.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>Playing the match from the keyboard: Tab picks the disc, the arrows turn the aim, Space held draws the pull.</summary>
public class KeyboardShotTests
{
    private static PadShooter Shooter => Scenes.FindComponent<PadShooter>()!;

    /// <summary>
    /// The caller takes over the host and disposes it. A newcomer match lacks the FlickGuideSeen
    /// key, so the guide comes up and takes the first Space; tests about the pull leave newcomer
    /// false.
    /// </summary>
    private static (HeadlessHost host, GlobalGameManager gm) ReadyMatch(int mode = 0, bool newcomer = false)
    {
        var m = GameHost.Match(s =>
        {
            s.SetInt("PlayerFlag", 4);
            s.SetInt("Player2Flag", 9);
            s.SetInt("GameMode", mode);
            if (newcomer) s.DeleteKey(StoreKeys.FlickGuideSeen);
        });
        // Steps past the opening of the match, so that the first Tab or Space of a test already
        // acts.
        m.host.Step(95);
        return m;
    }

    private static void Press(HeadlessHost host, Key key, int frames = 1)
    {
        host.Input.Key(key);
        host.Step(frames);
    }

    /// <summary>
    /// The angle in radians from -π to π, so the difference of two results can be a whole turn out
    /// and has to be folded back.
    /// </summary>
    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    [Theory]
    // the arrow held and for how many frames, frames Space is held (90: full)
    [InlineData(Key.None, 0, 90)]
    [InlineData(Key.Left, 20, 30)]
    [InlineData(Key.Right, 45, 60)]
    [InlineData(Key.Down, 30, 45)]
    public void AKeyboardShotGivesTheVelocityOfTheSameDragAndDrawsThePullAtThePadsRate(Key arrow, int turnFrames, int hold)
    {
        // Declared out here because the keyboard's match is disposed at the end of the block,
        // while these values are compared after it.
        Vector3 keyVelocity, keyUnit;
        float pull;
        Vector2 aim;
        {
            var (host, _) = ReadyMatch();
            using var _ = host;
            Press(host, Key.Tab, 2);
            Assert.True(Shooter.KeyboardPlays);
            var unit = Shooter.Selected!;
            var pc = unit.GetComponent<playerController>()!;
            var start = Shooter.Aim;
            if (arrow != Key.None)
            {
                // The press frame and turnFrames - 1 idle ones hold the arrow for exactly
                // turnFrames, and the one extra step plays the release.
                host.Input.KeyDown(arrow).Idle(turnFrames - 1).KeyUp(arrow);
                host.Step(turnFrames + 1);
                // Left turns anticlockwise, Right clockwise; Up and Down turn finely.
                float rate = arrow is Key.Left or Key.Right ? PadShooter.TurnRate : PadShooter.FineTurnRate;
                float sign = arrow is Key.Left or Key.Up ? 1f : -1f;
                // Folds the difference into half a turn either way: from 3.0 to -3.0 the plain
                // result is -6.0, but the turn made is about 0.28.
                float turned = MathF.IEEERemainder(Angle(Shooter.Aim) - Angle(start), 2 * MathF.PI);
                // At 60 frames a second the 20 frames of the Left row make a third of TurnRate,
                // positive for anticlockwise.
                Assert.Equal(sign * rate * turnFrames / 60f, turned, 2);
            }
            // The press frame draws nothing yet, hence 1 + hold steps for hold frames of pull. A
            // hold of 45 frames is 0.75 s and must give 0.75 / ChargeTime of FullPull, never more
            // than FullPull.
            host.Input.KeyDown(Key.Space).Idle(hold);
            host.Step(1 + hold);
            Assert.True(Shooter.KeyboardCharging);
            Assert.True(pc.MarkersShown);
            // Pull, aim and position are read with Space still down, because the release shoots
            // and the comparison needs the state the shot started from.
            pull = Shooter.Pull;
            aim = Shooter.Aim;
            // The markers point the way of the aim: the pointer marker lies behind the disc.
            Assert.True(Vector2.Dot(new Vector2(pc.shootDirectionVector.X, pc.shootDirectionVector.Y), aim) < -0.99f);
            keyUnit = unit.Position;
            host.Input.KeyUp(Key.Space);
            host.Step();
            keyVelocity = unit.GetComponent<RigidBody>()!.Velocity;
            Assert.True(GlobalGameManager.shootHappened);
            Assert.False(pc.MarkersShown);
        }
        // The pull grows with every frame Space is held after the press, as the pad's A draws it.
        Assert.Equal(MathF.Min(PadShooter.FullPull, hold / 60f * PadShooter.FullPull / PadShooter.ChargeTime), pull, 3);
        GamepadTests.AssertTheSameDragGives(keyUnit, aim, pull, keyVelocity);
    }

    [Fact]
    public void TabAndShiftTabPickTheDiscRoundTheSideTheGoldRingFollowsAndTheAimIsShown()
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        var team = PlayerAI.playerTeam;
        var mark = Shooter.selectionMark!;
        Assert.False(mark.ActiveInHierarchy);
        // The first Tab shows the turn's pick: the disc nearest the ball, aiming at it.
        Press(host, Key.Tab);
        // IndexOf gives -1 for a disc outside the team, which the range check turns into a
        // failure.
        int first = Array.IndexOf(team, Shooter.Selected);
        Assert.InRange(first, 0, team.Length - 1);
        Assert.True(mark.ActiveInHierarchy);
        var picked = Shooter.Selected!.GetComponent<playerController>()!;
        Assert.True(picked.MarkersShown);
        Assert.False(GlobalGameManager.shootHappened);

        var seen = new List<int> { first };
        for (int i = 0; i < 3; i++)
        {
            Press(host, Key.Tab);
            seen.Add(Array.IndexOf(team, Shooter.Selected));
        }
        // Tab goes through the team array by index and wraps at its end: in a team of five with
        // first = 3 the list is 3, 4, 0, 1.
        Assert.Equal(Enumerable.Range(0, 4).Select(k => (first + k) % team.Length), seen);
        Assert.Equal(team[seen[^1]].Position.X, mark.Position.X, 3);
        // Shift+Tab retraces them, held or typed fast.
        host.Input.KeyDown(Key.LeftShift);
        host.Step();
        Press(host, Key.Tab);
        // The pick stood on seen[3], so one step back is seen[2], and the quick chord below goes
        // on to seen[1].
        Assert.Same(team[seen[2]], Shooter.Selected);
        host.Input.KeyUp(Key.LeftShift);
        host.Step();
        host.Input.Chord(Key.LeftShift, Key.Tab);
        host.Step();
        Assert.Same(team[seen[1]], Shooter.Selected);
        // The aim's arrow stands on the picked disc and points the way of the aim.
        host.Step();
        var arrow = Scenes.FindWithTag("helperArrow")!;
        Assert.True(Shooter.Selected!.GetComponent<playerController>()!.MarkersShown);
        Assert.Equal(Shooter.Selected.Position.X, arrow.Position.X, 3);
        Assert.Equal(Shooter.Selected.Position.Y, arrow.Position.Y, 3);
        // Turning the x axis by the arrow's rotation gives the way it points. For a unit Aim, a
        // dot product over 0.999 allows less than 3 degrees between them.
        var pointing = Vector2.Transform(Vector2.UnitX, arrow.Rotation);
        Assert.True(Vector2.Dot(pointing, Shooter.Aim) > 0.999f);

        // A press of the pointer hands the match back to it: no ring, no aim shown.
        host.Input.Tap(new Vector2(640, 700));
        host.Step(2);
        Assert.False(Shooter.KeyboardPlays);
        Assert.False(mark.ActiveInHierarchy);
        Assert.All(team, u => Assert.False(u.GetComponent<playerController>()!.MarkersShown));
    }

    [Fact]
    public void SpaceClosesTheGuideAndOnlyThatThenDrawsThePull()
    {
        var (host, _) = ReadyMatch(newcomer: true);
        using var _ = host;
        host.Step(20);
        var guide = Scenes.FindComponent<FlickGuide>()!;
        Assert.True(guide.Visible);
        Press(host, Key.Tab);
        Assert.True(Shooter.KeyboardPlays);
        // Space stays down long after the guide has closed, to show that the same hold does not
        // turn into a pull.
        host.Input.KeyDown(Key.Space).Idle(40).KeyUp(Key.Space);
        // One frame for the press, 40 idle and one for the release make 42.
        host.Step(42);
        Assert.True(guide.Dismissed);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.False(Shooter.Charging);

        host.Input.KeyDown(Key.Space).Idle(40).KeyUp(Key.Space);
        host.Step(42);
        Assert.True(GlobalGameManager.shootHappened);
    }

    [Theory]
    // when Space is held: no disc picked (no Tab), the CPU's turn, the goal pause
    [InlineData("no pick")]
    [InlineData("cpu turn")]
    [InlineData("goal")]
    public void SpaceDrawsNoPullWithoutADiscPickedInYourTurn(string when)
    {
        var (host, gm) = ReadyMatch();
        using var _ = host;
        if (when != "no pick") Press(host, Key.Tab);
        if (when == "cpu turn")
        {
            // The turn changes after Tab has picked a disc, so this case tests the turn and not a
            // missing pick.
            gm.setNewRound(1);
            host.Step();
        }
        if (when == "goal")
        {
            // Starts the goal pause directly, with no ball having to go in.
            GlobalGameManager.kickOff = false;
            gm.StartTask(gm.managePostGoal("Player"));
            host.Step(2);
        }
        // Counted before the hold, since the test asks only that Space adds no shot.
        int shots = gm.summary.shots[0];
        host.Input.KeyDown(Key.Space).Idle(40).KeyUp(Key.Space);
        host.Step(42);
        Assert.False(Shooter.Charging);
        Assert.Equal(shots, gm.summary.shots[0]);
        Assert.All(PlayerAI.playerTeam, u => Assert.Equal(Vector3.Zero, u.GetComponent<RigidBody>()!.Velocity));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("away")]
    public void SpaceLetGoWhileTimeStandsStillShootsNothingAndTheSpaceThatResumesIsNoShot(string what)
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        Press(host, Key.Tab);
        host.Input.KeyDown(Key.Space).Idle(30);
        host.Step(31);
        Assert.True(Shooter.KeyboardCharging);
        var pause = Scenes.FindComponent<PauseManager>()!;
        // In both branches Space comes up while time stands still. The window's focus returning
        // must not resume the match by itself, as the game has to be paused still below.
        if (what == "pause") host.Input.Key(Key.Escape).Idle(2).KeyUp(Key.Space).Idle(2);
        else host.Input.FocusAway().Idle(3).KeyUp(Key.Space).Idle(2).FocusBack();
        // The two branches queue different numbers of frames, so whatever is pending is stepped.
        host.Step(host.Input.PendingFrames);
        Assert.True(pause.isPaused);
        // Space presses RESUME on the pause panel: the game goes on and no pull starts with it.
        host.Input.KeyDown(Key.Space).Idle(30).KeyUp(Key.Space);
        host.Step(32);
        Assert.False(pause.isPaused);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.False(Shooter.Charging);
        Assert.All(PlayerAI.playerTeam, u => Assert.Equal(Vector3.Zero, u.GetComponent<RigidBody>()!.Velocity));

        // A fresh press has to shoot, which shows that the keyboard still works and only the
        // resuming Space was held back.
        host.Input.KeyDown(Key.Space).Idle(30).KeyUp(Key.Space);
        host.Step(32);
        Assert.True(GlobalGameManager.shootHappened);
    }

    [Fact]
    public void InTheTwoPlayerModeTheKeyboardPlaysEachSideInItsTurn()
    {
        var (host, gm) = ReadyMatch(mode: 1);
        using var _ = host;
        Press(host, Key.Tab);
        Assert.Contains(Shooter.Selected, PlayerAI.playerTeam);
        host.Input.KeyDown(Key.Space).Idle(40).KeyUp(Key.Space);
        host.Step(42);
        // The discs have to come to rest and the turn to pass first, for which up to 40 s of play
        // are allowed.
        Assert.True(host.StepUntil(() => GlobalGameManager.opponentsTurn && playerController.canShoot, 60 * 40));
        host.Step(2);
        // The next turn starts with the other side's nearest disc picked, no Tab needed.
        Assert.Contains(Shooter.Selected, PlayerAI.player2Team);
        host.Input.KeyDown(Key.Space).Idle(40).KeyUp(Key.Space);
        host.Step(42);
        // One shot for each side, so neither Space was lost or counted for the wrong one.
        Assert.Equal(new[] { 1, 1 }, gm.summary.shots);
    }

    [Fact]
    public void KeyboardAimingKeepsTheFrameFreeOfGarbage()
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        Press(host, Key.Tab);
        // Left stays down through the whole measurement, and the 30 frames before it take up what
        // the first turning allocates.
        host.Input.KeyDown(Key.Left);
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Less than 3 bytes a frame on average, which leaves no room for an object made in each
        // one.
        Assert.True(used < 300, used + " bytes in 120 frames of turning the aim");
    }
}
