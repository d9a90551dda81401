/*
 * Plays matches, a shoot-out, a trickshot puzzle and the menus with scripted gamepads, and checks
 * what the pads pick, aim and fire. ReadyMatch stores the settings and runs the match in; pad
 * calls then line up a script that plays as Step runs frames, so the steps have to cover the
 * script before anything is asserted. The power of a pad shot is judged against the mouse:
 * AssertTheSameDragGives repeats it as a drag in a new match and compares velocities. Results are
 * mostly read from PadShooter and from static game state.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>Playing the match with gamepads: picking the disc, aiming, the power, two pads, pads coming and going.</summary>
public class GamepadTests
{
    /// <summary>
    /// Looked up on each use, because a test may run one match after another and each brings its
    /// own shooter.
    /// </summary>
    private static PadShooter Pad => Scenes.FindComponent<PadShooter>()!;

    /// <summary>
    /// Mode 0 is the default; mode 1 puts a second player on the other side, as the two-pad test
    /// needs.
    /// </summary>
    private static (HeadlessHost host, GlobalGameManager gm) ReadyMatch(int mode = 0)
    {
        var m = GameHost.Match(s => { s.SetInt("PlayerFlag", 4); s.SetInt("Player2Flag", 9); s.SetInt("GameMode", mode); s.SetInt("FlickGuideSeen", 1); });
        m.host.Step(95);
        return m;
    }

    [Theory]
    // stick, frames the power is held (90: full)
    [InlineData(1f, 0f, 90)]
    [InlineData(0.6f, 0.8f, 30)]
    [InlineData(-0.3f, -0.95f, 45)]
    public void APadShotGivesTheImpulseOfTheSameDrag(float sx, float sy, int hold)
    {
        // These outlive the block below, whose end disposes the first host. The game keeps its
        // teams and shot flags in statics, so the second match must not start while the first is
        // still up.
        Vector3 padVelocity, padUnit;
        float pull;
        Vector2 aim;
        {
            var (host, _) = ReadyMatch();
            using var _ = host;
            host.Input.PadConnect(0).PadStick(0, new Vector2(sx, sy)).Idle(2).PadDown(0, PadButton.A).Idle(hold);
            // Connecting, moving the stick, two idle frames and the press make five, then come the
            // held frames. Stepping exactly that many stops with A still down.
            host.Step(5 + hold);
            var unit = Pad.Selected!;
            var pc = unit.GetComponent<playerController>()!;
            Assert.True(pc.MarkersShown);
            Assert.True(Pad.Charging);
            // Read before A is let go, while the charge is still held. With 30 frames held, that
            // is half a second: 0.5 * FullPull / ChargeTime, capped at FullPull.
            pull = Pad.Pull;
            aim = Pad.Aim;
            // Only the direction of the stick counts. The third row's stick is about 0.996 long,
            // so it is normalized before comparing.
            Assert.Equal(Vector2.Normalize(new Vector2(sx, sy)).X, aim.X, 4);
            // The markers point the way the stick does: the pointer marker lies behind the disc.
            Assert.True(Vector2.Dot(new Vector2(pc.shootDirectionVector.X, pc.shootDirectionVector.Y), aim) < -0.99f);
            // Taken before the shot moves the disc, since the second match finds its disc by this
            // place.
            padUnit = unit.Position;
            host.Input.PadUp(0, PadButton.A);
            host.Step();
            padVelocity = unit.GetComponent<RigidBody>()!.Velocity;
            Assert.True(GlobalGameManager.shootHappened);
            Assert.False(pc.MarkersShown);
        }
        // The power grows with every frame it is held after the press, on game time.
        Assert.Equal(MathF.Min(PadShooter.FullPull, hold / 60f * PadShooter.FullPull / PadShooter.ChargeTime), pull, 3);
        AssertTheSameDragGives(padUnit, aim, pull, padVelocity);
    }

    /// <summary>
    /// In a fresh match, a pointer drag on the disc standing at <paramref name="unitAt"/>, pulled
    /// <paramref name="pull"/> units against <paramref name="aim"/>, sets it moving at <paramref name="expected"/>.
    /// </summary>
    internal static void AssertTheSameDragGives(Vector3 unitAt, Vector2 aim, float pull, Vector3 expected)
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        var cam = Camera.Main!;
        // The disc of the first match belongs to a scene that is gone, so its counterpart is found
        // by position. First throws if no disc stands there.
        var unit = PlayerAI.playerTeam.First(u => Vector3.Distance(u.Position, unitAt) < 1e-4f);
        // A drag shoots away from the pull, so the pointer goes against the aim: aim (1, 0) with a
        // pull of 2 ends two units to the left of the disc.
        var to = unit.Position - new Vector3(aim * pull, 0);
        // One frame to press, six to drag, three idle and one to release make the 11 stepped next,
        // so the velocity is read straight after the shot.
        host.Input.Press(cam.WorldToScreenPoint(unit.Position)).Drag(cam.WorldToScreenPoint(to), 6).Idle(3).Release();
        host.Step(11);
        var mouseVelocity = unit.GetComponent<RigidBody>()!.Velocity;
        Assert.True(GlobalGameManager.shootHappened);
        Assert.Equal(mouseVelocity.X, expected.X, 2);
        Assert.Equal(mouseVelocity.Y, expected.Y, 2);
        // Keeps two discs that both stayed still from counting as a match.
        Assert.True(expected.Length() > 1f);
    }

    [Theory]
    // buttons pressed in turn, discs the pick moves by (round the side)
    [InlineData(new[] { PadButton.RightShoulder }, 1)]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.RightShoulder, PadButton.DpadRight }, 3)]
    [InlineData(new[] { PadButton.LeftShoulder }, -1)]
    [InlineData(new[] { PadButton.DpadLeft, PadButton.LeftShoulder }, -2)]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.RightShoulder, PadButton.RightShoulder, PadButton.RightShoulder, PadButton.RightShoulder }, 5)]
    public void TheShouldersAndTheDpadPickTheDiscRoundTheSideAndTheGoldRingFollows(PadButton[] presses, int moves)
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        host.Input.PadConnect(0);
        host.Step(2);
        var team = PlayerAI.playerTeam;
        int first = Array.IndexOf(team, Pad.Selected);
        // IndexOf gives -1 when the pick is not in the team, which this range turns into a
        // failure.
        Assert.InRange(first, 0, team.Length - 1);
        foreach (var b in presses)
        {
            host.Input.PadTap(0, b);
            host.Step();
        }
        // The remainder of a negative number is negative in C#, so the length is added and the
        // remainder taken again. With five discs, going from 0 by -2 gives -2, then 3.
        int expected = ((first + moves) % team.Length + team.Length) % team.Length;
        Assert.Same(team[expected], Pad.Selected);
        var mark = Pad.selectionMark!;
        Assert.True(mark.ActiveInHierarchy);
        Assert.Equal(team[expected].Position.X, mark.Position.X, 3);
        Assert.Equal(team[expected].Position.Y, mark.Position.Y, 3);
    }

    [Fact]
    public void WithoutAPadNothingIsMarkedAndTheMouseAloneIsUntouched()
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        host.Step(5);
        Assert.False(Pad.selectionMark!.ActiveInHierarchy);
        // The mouse shot shows that a match without a pad still plays as usual.
        ShotInputTests.Flick(host, PlayerAI.playerTeam[3], new Vector2(-3, 0));
        Assert.True(GlobalGameManager.shootHappened);
    }

    [Fact]
    public void TwoPadsPlayTwoPlayersOneASideAndOnePadPassesBetweenThem()
    {
        var (host, gm) = ReadyMatch(mode: 1);
        using var _ = host;
        Assert.True(GlobalGameManager.playersTurn);
        host.Input.PadConnect(0).PadConnect(1);
        host.Step(2);
        // The second pad has no say on the first side's turn.
        host.Input.PadDown(1, PadButton.A).Idle(40).PadUp(1, PadButton.A);
        // Covers the press, 40 held frames and the release, with a frame to spare for a shot that
        // should not come.
        host.Step(43);
        Assert.False(GlobalGameManager.shootHappened);
        // The first pad shoots for the first side.
        host.Input.PadDown(0, PadButton.A).Idle(40).PadUp(0, PadButton.A);
        host.Step(43);
        Assert.True(GlobalGameManager.shootHappened);
        // Waits for the turn to pass and the side to be free to shoot, for at most 2400 frames. A
        // false result means the turn did not come round.
        Assert.True(host.StepUntil(() => GlobalGameManager.opponentsTurn && playerController.canShoot, 60 * 40));
        host.Step(2);
        // With two pads connected, the pick has to move to the other side's discs along with the
        // turn.
        Assert.True(PlayerAI.player2Team.Contains(Pad.Selected));

        // Now the first pad has no say; then, with the second one pulled out, it plays this side too.
        host.Input.PadDown(0, PadButton.A).Idle(40).PadUp(0, PadButton.A);
        host.Step(43);
        // canShoot still being true shows that the first pad's press and release were ignored on
        // this turn.
        Assert.True(playerController.canShoot);
        // Pulling the second pad out must hand its side to the one that is left, so the same press
        // that was ignored above now shoots.
        host.Input.PadDisconnect(1).Idle(2).PadDown(0, PadButton.A).Idle(40).PadUp(0, PadButton.A);
        host.Step(45);
        Assert.False(playerController.canShoot);
        // One shot a side: the first pad's, then the same pad's for the second side.
        Assert.Equal(new[] { 1, 1 }, gm.summary.shots);
    }

    /// <summary>
    /// Each case breaks off a charged aim in its own way; the checks after the switch are shared,
    /// since the outcome must be the same.
    /// </summary>
    [Theory]
    // what happens while the power is held: the pad is pulled out, or the game pauses and A is let go
    [InlineData("unplug")]
    [InlineData("pause")]
    [InlineData("away")]
    public void AnAimGivenUpNeverShootsAndThePadPlaysOnAfterwards(string what)
    {
        var (host, _) = ReadyMatch();
        using var _ = host;
        host.Input.PadConnect(0).Idle(2).PadDown(0, PadButton.A).Idle(30);
        host.Step(33);
        var unit = Pad.Selected!;
        var pc = unit.GetComponent<playerController>()!;
        Assert.True(pc.MarkersShown);
        switch (what)
        {
            case "unplug":
                // A is not let go in the script, so neither losing the pad nor its return may
                // count as the release that shoots.
                host.Input.PadDisconnect(0).Idle(5).PadConnect(0);
                host.Step(7);
                break;
            case "pause":
                // A is let go between the two Escapes, while the game is paused, so resuming finds
                // the button already up.
                host.Input.Key(Key.Escape).Idle(2).PadUp(0, PadButton.A).Idle(2).Key(Key.Escape);
                host.Step(6);
                break;
            case "away":
                // Coming back leaves the match paused, so Escape is needed after FocusBack for
                // play to go on.
                host.Input.FocusAway().Idle(3).PadUp(0, PadButton.A).Idle(2).FocusBack().Key(Key.Escape);
                host.Step(8);
                break;
        }
        // Leaves half a second of frames for a late shot to show itself.
        host.Step(30);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.False(pc.MarkersShown);
        Assert.Equal(Vector3.Zero, unit.GetComponent<RigidBody>()!.Velocity);
        Assert.True(playerController.canShoot);

        // The release comes first so that the next press is a new one, even after the unplugging,
        // where A was still down. The shot then proves that the given-up aim left nothing blocked.
        host.Input.PadUp(0, PadButton.A).Idle(1).PadDown(0, PadButton.A).Idle(40).PadUp(0, PadButton.A);
        host.Step(44);
        Assert.True(GlobalGameManager.shootHappened);
    }

    [Fact]
    public void ThePadWorksTheMenusDpadMovesAPressesBGoesBack()
    {
        using var host = ScreenHarness.OpenMenu();
        host.Input.PadConnect(0).Idle(1).PadTap(0, PadButton.DpadDown);
        host.Step(3);
        Assert.Equal("gameMode_2", Scenes.FindComponent<ScreenController>()!.FocusedButton!.Name);
        // Up undoes the move made before, so A presses the button the focus started on, the one
        // that opens the config screen.
        host.Input.PadTap(0, PadButton.DpadUp).Idle(1).PadTap(0, PadButton.A);
        host.Step(3);
        // A button's action runs after a delay, so the scene is only checked once that has passed.
        ScreenHarness.Wait(host, MenuController.ActionWait);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        host.Step(2);
        host.Input.PadTap(0, PadButton.B);
        host.Step(2);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Fact]
    public void TheDpadWalksEveryWayToPlayAndTheRowBelowAndBackToSingleMatch()
    {
        using var host = ScreenHarness.OpenMenu();
        host.Input.PadConnect(0);
        host.Step(1);
        // One continuous walk: each entry starts from the button the one before it ended on, so
        // adding, dropping or reordering entries changes what the later ones mean.
        var walk = new (PadButton press, string to)[]
        {
            (PadButton.DpadDown, "gameMode_2"), (PadButton.DpadRight, "gameMode_5"), (PadButton.DpadDown, "gameMode_4"),
            (PadButton.DpadLeft, "gameMode_3"), (PadButton.DpadDown, "Btn-01"), (PadButton.DpadRight, "Btn-03"),
            (PadButton.DpadRight, "Btn-02"), (PadButton.DpadUp, "gameMode_4"), (PadButton.DpadUp, "gameMode_5"),
            (PadButton.DpadUp, "gameMode_1"),
        };
        foreach (var (press, to) in walk)
        {
            host.Input.PadTap(0, press);
            host.Step(3);
            Assert.Equal(to, Scenes.FindComponent<ScreenController>()!.FocusedButton!.Name);
        }
    }

    [Fact]
    public void TheShootOutsKickerTakesItsKickWithThePad()
    {
        // The shoot-out is set up through the store before its scene is loaded directly, without
        // going through ReadyMatch.
        using var host = Start(s =>
        {
            s.SetInt("IsPenalty", 1);
            s.SetInt("IsTournament", 1);
            s.SetInt("TournamentLevel", 1);
            s.SetInt("GameMode", 0);
            s.SetInt("FlickGuideSeen", 1);
        });
        host.Load(SceneIds.Penalty);
        // The kick is only possible on the player's turn, so the test waits for it, up to 1200
        // frames, before a pad is connected.
        Assert.True(host.StepUntil(() => GlobalGameManager.playersTurn && playerController.canShoot, 60 * 20));
        host.Step(120);
        // The stick is left alone, so this also shows that a press and release shoot without any
        // aiming.
        host.Input.PadConnect(0).Idle(2).PadDown(0, PadButton.A).Idle(60).PadUp(0, PadButton.A);
        host.Step(66);
        Assert.Contains(Pad.Selected, PlayerAI.playerTeam);
        Assert.True(GlobalGameManager.shootHappened);
    }

    [Fact]
    public void InATrickshotPuzzleThePickGoesRoundTheDiscsOnTheTableOnly()
    {
        var (host, _) = GameHost.Match(s =>
        {
            s.SetInt("IsTrickshot", 1);
            s.SetInt("GameMode", 0);
            s.SetInt("GameTime", -1);
            s.SetInt("FlickGuideSeen", 1);
        });
        using var _ = host;
        host.Step(95);
        // Discs the puzzle leaves out stay in the team array with their renderer off, so the
        // renderer tells which are on the table.
        var shown = PlayerAI.playerTeam.Where(u => u.GetComponent<Renderer>()!.Enabled).ToHashSet();
        Assert.InRange(shown.Count, 1, 4);
        host.Input.PadConnect(0);
        host.Step(2);
        var picked = new HashSet<SceneObject>();
        // Ten picks are enough to go round at most four discs twice. The two buttons take turns:
        // if they undid each other, only two discs would be picked and a puzzle showing more would
        // fail.
        for (int i = 0; i < 10; i++)
        {
            picked.Add(Pad.Selected!);
            host.Input.PadTap(0, i % 2 == 0 ? PadButton.RightShoulder : PadButton.DpadUp);
            host.Step();
        }
        // Compared as sets, so the order is free, but a hidden disc picked or a shown one missed
        // fails.
        Assert.Equal(shown, picked);
    }
}
