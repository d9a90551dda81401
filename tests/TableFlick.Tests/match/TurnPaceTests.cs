/*
 * Plays headless matches frame by frame and measures, at 60 frames to the second, when the turn
 * passes from the shooter to the CPU and how long the CPU then waits. Most tests go through Ready,
 * which stores a pace before the match starts, since the pace is read then and kept. FlickAtBall
 * makes the shot by pointer input and returns once it has happened, so the frame counts that
 * follow begin at the shot. The turn, shot and goal flags are static on GlobalGameManager, so each
 * test builds its own host before it reads any state. The last test drives the menu instead.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The two turn paces: the rules' fixed watch and waits, and the quick pace that hands over once the table is still.</summary>
public class TurnPaceTests
{
    /// <summary>
    /// The more callback runs after the three settings here, so a test can add keys or override
    /// them; the 95 steps then run about 1.6 s of the match before the test acts.
    /// </summary>
    private static (HeadlessHost host, GlobalGameManager gm) Ready(int pace, int mode = 0, IChanceSource? chance = null, Action<ISettingsStore>? more = null)
    {
        var m = GameHost.Match(s =>
        {
            s.SetInt(StoreKeys.TurnPace, pace);
            s.SetInt("GameMode", mode);
            s.SetInt("PlayerFlag", 4);
            more?.Invoke(s);
        }, chance);
        m.host.Step(95);
        return m;
    }

    /// <summary>
    /// The array is gathered once and reused each frame, so a body switched off later stays in it
    /// and TableStill has to allow for that.
    /// </summary>
    private static RigidBody[] TableBodies()
    {
        var all = new List<RigidBody>();
        foreach (var tag in new[] { "ball", "Player", "Player_2", "Opponent" })
            foreach (var o in Scenes.FindAllWithTag(tag)) all.Add(o.GetComponent<RigidBody>()!);
        return all.ToArray();
    }

    /// <summary>
    /// An inactive body counts as still, so it cannot hold the check back. Speed is taken in the
    /// X-Y plane and spin about Z; both comparisons are strict, so a body at exactly StillSpeed
    /// counts as moving, in step with the &gt;= that decides rolling further down.
    /// </summary>
    private static bool TableStill(RigidBody[] bodies) =>
        bodies.All(b => !b.GameObject.ActiveInHierarchy || (new Vector2(b.Velocity.X, b.Velocity.Y).Length() < TableRest.StillSpeed && MathF.Abs(b.AngularVelocity.Z) < TableRest.StillSpin));

    /// <summary>The disc nearest the ball is pulled straight away from it by <paramref name="pull"/> units (sideways by <paramref name="aside"/>).</summary>
    private static void FlickAtBall(HeadlessHost host, GlobalGameManager gm, float pull, float aside)
    {
        var ball = new Vector2(gm.ball.Position.X, gm.ball.Position.Y);
        var unit = PlayerAI.playerTeam.OrderBy(u => Vector2.Distance(new Vector2(u.Position.X, u.Position.Y), ball)).First();
        var away = Vector2.Normalize(new Vector2(unit.Position.X, unit.Position.Y) - ball);
        // Both away and side have length 1, so pull and aside are world distances. With the ball
        // at (0, 0) and the disc at (-3, 0), away is (-1, 0) and side is (0, -1); pull 5 and aside
        // 1.2 drag to (-8, -1.2).
        var side = new Vector2(-away.Y, away.X);
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(unit.Position))
            .Drag(cam.WorldToScreenPoint(unit.Position + new Vector3(away * pull + side * aside, 0)), 6).Idle(2).Release();
        // The shot may come some frames after the release, so up to 30 are allowed; the assertion
        // then fails here if the drag made no shot, rather than in a caller's loop.
        host.StepUntil(() => GlobalGameManager.shootHappened, 30);
        Assert.True(GlobalGameManager.shootHappened);
    }

    [Theory]
    // pull (world units) and aside: a tap that barely moves, a firm shot into the ball, the hardest, one glancing off it
    [InlineData(1.2f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(5f, 1.2f)]
    public void TheQuickPaceHandsOverOnceEveryBodyIsStillNeverBeforeTheBallStopsNorInsideASecond(float pull, float aside)
    {
        var (host, gm) = Ready(pace: 1);
        using var _ = host;
        Assert.Equal(TurnPace.Quick, gm.pace);
        var bodies = TableBodies();
        var ballBody = gm.ball.GetComponent<RigidBody>()!;
        FlickAtBall(host, gm, pull, aside);
        int frames = 0, stillSince = -1;
        bool ballMoved = false;
        while (!GlobalGameManager.opponentsTurn && !GlobalGameManager.goalHappened && frames < 60 * 20)
        {
            host.Step();
            frames++;
            ballMoved |= ballBody.Velocity.Length() > 1f;
            bool still = TableStill(bodies);
            // stillSince holds the first frame of the present unbroken still spell; any movement
            // sets it back to -1, so a body knocked again restarts the count.
            if (!still) stillSince = -1;
            else if (stillSince < 0) stillSince = frames;
            // Until the hand-over only the records are kept; the assertions below run in that one
            // frame, after which the loop condition ends the loop.
            if (!GlobalGameManager.opponentsTurn) continue;
            // The frame it hands over: every body is still, and a second has gone since the shot.
            Assert.True(still, $"handed over after {frames} frames with a body still moving");
            Assert.True(frames >= 60, $"handed over after {frames} frames");
        }
        if (GlobalGameManager.goalHappened) return; // a goal has its own pause, paced as ever
        // The 1200-frame limit also ends the loop, so this tells a hand-over from a timeout.
        Assert.True(GlobalGameManager.opponentsTurn);
        // The 1.2 tap may stop short of the ball, so only the harder pulls must have moved it.
        if (pull > 2f) Assert.True(ballMoved);
        // At once: on the first still frame after the first second, not after a fixed wait.
        Assert.InRange(frames - Math.Max(stillSince, 60), 0, 1);
    }

    [Fact]
    public void AQuickHandOverWaitsForARollingBallFrameByFrame()
    {
        var (host, gm) = Ready(pace: 1);
        using var _ = host;
        var bodies = TableBodies();
        FlickAtBall(host, gm, 3.5f, 0.4f);
        var ballBody = gm.ball.GetComponent<RigidBody>()!;
        // -1 means not yet in both, so the > 60 checks after the loop also fail if the turn never
        // passed or the ball was rolling at the end.
        int handedOver = -1, ballStopped = -1;
        for (int f = 1; f <= 60 * 15 && handedOver < 0 && !GlobalGameManager.goalHappened; f++)
        {
            host.Step();
            bool rolling = new Vector2(ballBody.Velocity.X, ballBody.Velocity.Y).Length() >= TableRest.StillSpeed;
            if (rolling) ballStopped = -1;
            else if (ballStopped < 0) ballStopped = f;
            // Every frame the ball rolls, the turn stays.
            if (rolling) Assert.False(GlobalGameManager.opponentsTurn, $"frame {f}: handed over with the ball rolling");
            if (GlobalGameManager.opponentsTurn) handedOver = f;
        }
        Assert.False(GlobalGameManager.goalHappened);
        Assert.True(handedOver > 60, $"handed over at frame {handedOver}");
        // The ball has to outlast the first second, or the hand-over could come from that minimum
        // alone and say nothing about waiting for the ball.
        Assert.True(ballStopped > 60, "the ball was still inside the first second");
        Assert.True(TableStill(bodies));
        Assert.True(handedOver < 60 * 5.2f, $"the quick pace took {handedOver} frames");
    }

    [Fact]
    public void TheStandardPaceKeepsItsFixedWatchAndWaitsWhateverTheTableDoes()
    {
        var (host, gm) = Ready(pace: 0);
        using var _ = host;
        Assert.Equal(TurnPace.Standard, gm.pace);
        FlickAtBall(host, gm, 1.2f, 0f);
        int frames = 0;
        while (!GlobalGameManager.opponentsTurn && frames < 60 * 10) { host.Step(); frames++; }
        // 60 * 5.2 is 312, so the turn must pass between frames 300 and 314; one that never passes
        // leaves frames at 600 and fails too.
        Assert.InRange(frames, (int)(60 * 5.2f) - 12, (int)(60 * 5.2f) + 2);
    }

    [Fact]
    public void AGoalStraightFromAQuickKickOffIsStillAFoul()
    {
        var (host, gm) = Ready(pace: 1);
        using var _ = host;
        gm.StartTask(gm.managePostShoot("Player"));
        // Half a second keeps the goal inside the first second after the shot, before the quick
        // pace may hand the turn over.
        host.Step(30);
        gm.StartTask(gm.managePostGoal("Player"));
        // No step comes between the call above and these checks, so managePostGoal must settle the
        // score and the foul before its first wait.
        Assert.Equal(0, GlobalGameManager.playerGoals);
        Assert.Equal(1, gm.summary.fouls.Sum());
    }

    /// <summary>
    /// Fixes every draw, so that a random wait comes out at the middle of its range and can be
    /// checked against set seconds; whole-number draws give the lowest value.
    /// </summary>
    private sealed class MiddleChance : IChanceSource
    {
        public int Range(int min, int max) => min;
        public float Range(float min, float max) => (min + max) / 2;
        public float Value() => 0.5f;
    }

    [Theory]
    // pace, mode (0 a match, trickshot, shoot-out), the CPU's wait from its turn to its shot in seconds
    [InlineData(0, "match", 1.5f)]
    [InlineData(1, "match", 0.75f)]
    [InlineData(0, "trickshot", 1.5f + 3.75f)]
    [InlineData(1, "trickshot", 1.5f + 3.75f)]
    public void TheCpusWaitBeforeAMatchShotIsHalvedAtTheQuickPaceAndNowhereElse(int pace, string mode, float seconds)
    {
        var (host, gm) = Ready(pace, chance: new MiddleChance(), more: s => s.SetInt("IsTrickshot", mode == "trickshot" ? 1 : 0));
        using var _ = host;
        // The stored pace alone does not decide this: a trickshot game with pace 1 must still
        // report false.
        Assert.Equal(mode == "match" && pace == 1, gm.QuickTurns);
        gm.setNewRound(1);
        Assert.True(GlobalGameManager.opponentsTurn);
        int frames = 0;
        while (!GlobalGameManager.shootHappened && frames < 60 * 10) { host.Step(); frames++; }
        // The windows are 88 to 93 frames for 1.5 s, 43 to 48 for 0.75 s and 313 to 318 for 5.25
        // s, so a halved wait cannot pass for a full one.
        Assert.InRange(frames, (int)(seconds * 60) - 2, (int)(seconds * 60) + 3);
    }

    [Theory]
    // stored value (null: none), the pace played, whether a line is logged
    [InlineData(null, TurnPace.Standard, false)]
    [InlineData(0, TurnPace.Standard, false)]
    [InlineData(1, TurnPace.Quick, false)]
    [InlineData(7, TurnPace.Standard, true)]
    [InlineData(-1, TurnPace.Standard, true)]
    public void TheStoredPaceIsReadOnceAtTheMatchsStart(int? stored, TurnPace played, bool logged)
    {
        // Ready would write a pace, and the null case needs the key to be absent. The log is
        // cleared before the match starts, so only lines from this start are counted.
        var (host, gm) = GameHost.Match(s =>
        {
            PlayerSettings.ResetStatics();
            Log.Clear();
            if (stored is int v) s.SetInt(StoreKeys.TurnPace, v);
            else s.DeleteKey(StoreKeys.TurnPace);
        });
        using var _ = host;
        Assert.Equal(played, gm.pace);
        Assert.Equal(logged ? 1 : 0, Log.Count("stored TurnPace"));
        // The match keeps the pace it began with, whatever the store says later (an online guest's is the host's).
        host.Store.SetInt(StoreKeys.TurnPace, played == TurnPace.Quick ? 0 : 1);
        host.Step(95);
        // The store now holds the other pace, so a match that read it again during those 95 frames
        // would show it here.
        Assert.Equal(played, gm.pace);
    }

    [Fact]
    public void TheSettingsRowSwitchesThePaceAndTheProfileResetLeavesIt()
    {
        using var host = OpenMenu();
        var cell = Scenes.Current!.FindAny("TurnPaceCell-value")!;
        Assert.Equal(PlayerSettings.StandardPaceText, GameHost.Text(cell));
        Tap(host, "Btn-02");
        Wait(host, MenuController.ActionWait);
        Tap(host, "Pace_R");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(1, host.Store.GetInt(StoreKeys.TurnPace));
        Assert.Equal(PlayerSettings.QuickPaceText, GameHost.Text(cell));

        Tap(host, "HelpBtn"); // arms the reset
        Wait(host, MenuController.ActionWait);
        Tap(host, "HelpBtn");
        Wait(host, MenuController.ActionWait);
        // The pace was set to quick before the reset because a return to standard then shows as 0.
        Assert.Equal(1, host.Store.GetInt(StoreKeys.TurnPace));

        // A tap on the cell itself switches the pace as the arrow did, here from 1 back to 0.
        Tap(host, "TurnPaceCell");
        Wait(host, MenuController.ActionWait);
        Assert.Equal(0, host.Store.GetInt(StoreKeys.TurnPace));
        Assert.Equal(PlayerSettings.StandardPaceText, GameHost.Text(cell));
    }
}
