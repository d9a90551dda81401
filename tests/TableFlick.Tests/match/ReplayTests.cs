using System.Numerics;
using System.Reflection;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>
/// The instant replay: a goal is recorded step by step and played back as it was, at normal and half
/// speed, over a match that stands still underneath and goes on exactly where it stood.
/// </summary>
public class ReplayTests
{
    private const float C = Pitch.CentreY;

    internal static InstantReplay Replay() => Scenes.Current!.FindComponent<InstantReplay>()!;

    /// <summary>A match against the CPU at the first side's turn, the CPU's discs out of the way.</summary>
    internal static (HeadlessHost host, GlobalGameManager gm) OpenTable(int mode = 0, Action<ISettingsStore>? keys = null)
    {
        var m = GameHost.Match(s => { s.SetInt("GameMode", mode); keys?.Invoke(s); });
        m.host.Step(95);
        Clear();
        m.host.Step(1);
        return m;
    }

    /// <summary>Every disc to the touch lines, so a shot has a free run.</summary>
    internal static void Clear()
    {
        var far = GlobalGameManager.gameMode == 1 ? PlayerAI.player2Team : OpponentAI.myTeam;
        for (int i = 0; i < far.Length; i++) far[i].Position = new Vector3(-12 + 2.5f * i, C + 7.8f, -0.5f);
        for (int i = 0; i < PlayerAI.playerTeam.Length; i++) PlayerAI.playerTeam[i].Position = new Vector3(-12 + 2.5f * i, C - 7.8f, -0.5f);
    }

    /// <summary>
    /// Flicks a disc of the side on turn from <paramref name="from"/> through the ball at
    /// <paramref name="ball"/> with the real pointer; returns once the shot has been taken.
    /// </summary>
    internal static void Shoot(HeadlessHost host, SceneObject disc, Vector3 from, Vector3 ball, Vector3 pull)
    {
        disc.Position = from;
        Scenes.FindWithTag("ball")!.Position = ball;
        host.Step(1);
        var cam = Camera.Main!;
        host.Input.Press(cam.WorldToScreenPoint(disc.Position)).Drag(cam.WorldToScreenPoint(disc.Position + pull), 6).Idle(2).Release();
        Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 30), "the shot was not taken");
    }

    /// <summary>A first-side shot straight into the far goal.</summary>
    internal static void ScoreRight(HeadlessHost host) =>
        Shoot(host, PlayerAI.playerTeam[2], new Vector3(7, C, -0.5f), new Vector3(10, C, -0.5f), new Vector3(-6, 0, 0));

    /// <summary>All the match keeps: its statics, the manager's fields, every body's pose and speed, the clock and the store.</summary>
    private static string Snapshot(HeadlessHost host, GlobalGameManager gm)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var f in typeof(GlobalGameManager).GetFields(BindingFlags.Public | BindingFlags.Static))
            sb.Append(f.Name).Append('=').Append(Describe(f.GetValue(null))).Append('\n');
        foreach (var f in typeof(GlobalGameManager).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) sb.Append(f.Name).Append('=').Append(Describe(f.GetValue(gm))).Append('\n');
        sb.Append("canShoot=").Append(playerController.canShoot).Append(" cpu=").Append(OpponentAI.opponentCanShoot).Append('\n');
        sb.Append("since load=").Append(Clock.TimeSinceLevelLoad.ToString("R")).Append(" total=").Append(Clock.TimeExact.ToString("R")).Append('\n');
        foreach (var c in Scenes.Current!.Components)
            if (c is RigidBody rb)
                sb.Append(rb.GameObject.Name).Append(' ').Append(rb.GameObject.Position).Append(' ').Append(rb.Velocity).Append(' ')
                  .Append(rb.GameObject.Rotation).Append(' ').Append(rb.GameObject.ActiveSelf).Append('\n');
        foreach (var t in new[] { "GameStatusPlane", "FireWorks", "ResultPlane", "HitEffect" })
            if (Scenes.Current.FindAny(t) is { } o) sb.Append(t).Append(' ').Append(o.ActiveSelf).Append('\n');
        sb.Append("store writes=").Append(((MemorySettingsStore)host.Store).WriteCount);
        return sb.ToString();
    }

    private static string Describe(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("R"),
        Array a => string.Join(",", a.Cast<object?>().Select(Describe)),
        _ => v.ToString() ?? "",
    };

    [Fact]
    public void TheFirstPassShowsTheGoalFrameForFrameAsItWasPlayedAndTheSecondAtHalfSpeed()
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        GlobalGameManager.kickOff = false;
        var recorder = gm.ball.GetComponent<ReplayRecorder>()!;
        var bodies = recorder.Bodies;

        ScoreRight(host);
        // What the live game showed in every frame from the shot to the ball settled in the net.
        var live = new List<Vector3[]> { bodies.Select(b => b.Position).ToArray() };
        var liveTurn = new List<Quaternion> { gm.ball.Rotation };
        while (!GlobalGameManager.goalHappened && live.Count < 600)
        {
            host.Step(1);
            live.Add(bodies.Select(b => b.Position).ToArray());
            liveTurn.Add(gm.ball.Rotation);
        }
        Assert.Equal(1, GlobalGameManager.playerGoals);
        int goalAt = live.Count - 1;
        // The recording runs on a little past the goal, the ball settling in the net.
        for (int i = 0; i < 60; i++)
        {
            host.Step(1);
            live.Add(bodies.Select(b => b.Position).ToArray());
            liveTurn.Add(gm.ball.Rotation);
        }

        var replay = Replay();
        Assert.False(replay.OfferedInGoalPause); // the banner is still crossing
        Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 200));
        host.Step(1);
        Assert.True(Scenes.Find("ReplayBtn") is not null);

        host.Input.Key(Key.Space);
        host.Step(1);
        Assert.True(replay.Playing);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(Scenes.Find("ReplayBadge") is not null);
        Assert.True(gm.ball.HiddenFromView);
        Assert.False(gm.ball.DrawnInHierarchy);
        Assert.Equal("LAST GOAL", Text(Scenes.Find("ReplayCaption")!));
        // The recording starts at the shot and reaches the ball in the net.
        Assert.InRange(replay.Clip!.GoalFrame, 1, replay.Clip.Frames - 1);

        // First pass: each frame the look-alikes stand where the live ones stood in that frame after the shot.
        int last = replay.Clip.Frames - 1, j = 0;
        for (; replay.Frame < last; j++)
        {
            Assert.True(j < live.Count, "the recording runs longer than the shot");
            for (int b = 0; b < bodies.Length; b++)
                Assert.True(live[j][b] == replay.Ghost(b).Position, $"frame {j}, body {b}: {live[j][b]} live, {replay.Ghost(b).Position} replayed");
            Assert.Equal(liveTurn[j], replay.Ghost(0).Rotation);
            if (j == goalAt) Assert.True(replay.GhostTrail!.PointCount > 1, "the ball runs with its trail");
            host.Step(1);
        }
        Assert.Equal(live[j][0], replay.Ghost(0).Position);
        Assert.True(j > goalAt, "the replay ended before the goal");
        Assert.Equal(0, replay.Pass);

        // Second pass, at half speed: the same poses in order, each shown about twice as long.
        Assert.True(host.StepUntil(() => replay.Pass == 1, 120));
        Assert.Contains("HALF SPEED", Text(Scenes.Find("ReplayCaption")!));
        var seen = new List<Vector3>();
        while (replay.Playing && seen.Count < 2000)
        {
            seen.Add(replay.Ghost(0).Position);
            host.Step(1);
        }
        Assert.False(replay.Playing);
        var distinct = seen.Distinct().ToList();
        Assert.All(distinct, p => Assert.Contains(live, l => l[0] == p));
        Assert.InRange(seen.Count, 2 * goalAt, 2 * live.Count + 60);
    }

    /// <summary>Sounds the replay plays again: what the table and the goal's crowd made, not whistles, ticks or chants.</summary>
    private static bool ReplayedKind(string clip) =>
        clip.StartsWith("hit-", StringComparison.Ordinal) || clip is "post" or "net" or "near-miss"
        || clip.StartsWith("goal-", StringComparison.Ordinal);

    [Fact]
    public void TheReplayPlaysTheShotsHitsNetAndCrowdAgainAndTheHalfSpeedPassPitchedDown()
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        GlobalGameManager.kickOff = false;
        ScoreRight(host);
        long shotFrame = Clock.FrameCount;
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 600));
        var replay = Replay();
        Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 300));
        host.Step(1);
        // What the live game played from the shot on, frame by frame from it.
        var live = host.Audio.Played.Where(p => p.Frame >= shotFrame && ReplayedKind(p.Clip)).ToList();
        Assert.Contains(live, p => p.Clip.StartsWith("hit-", StringComparison.Ordinal));
        Assert.Contains(live, p => p.Clip.StartsWith("goal-cheer-", StringComparison.Ordinal));
        Assert.Contains(live, p => p.Clip.StartsWith("goal-", StringComparison.Ordinal) && !p.Clip.StartsWith("goal-cheer-", StringComparison.Ordinal));

        int before = host.Audio.Played.Count;
        host.Input.Key(Key.Space);
        host.Step(1);
        Assert.True(replay.Playing);
        long replayStart = Clock.FrameCount;
        Assert.True(host.StepUntil(() => replay.Pass == 1, 900));
        long slowStart = Clock.FrameCount;
        Assert.True(host.StepUntil(() => !replay.Playing, 1800));
        var replayed = host.Audio.Played.Skip(before).ToList();
        var first = replayed.Where(p => p.Frame < slowStart).ToList();
        var second = replayed.Where(p => p.Frame >= slowStart).ToList();

        // The first pass: the same sounds in the same order, each as far from the start as it was from the shot.
        Assert.Equal(live.Select(p => p.Clip), first.Select(p => p.Clip));
        Assert.Equal(live.Select(p => p.Volume), first.Select(p => p.Volume));
        for (int i = 0; i < live.Count; i++)
            Assert.InRange(first[i].Frame - replayStart, live[i].Frame - shotFrame - 1, live[i].Frame - shotFrame + 1);
        // Nothing else of the match sounds again: no whistle, no turn change, no chant.
        Assert.All(replayed, p => Assert.Equal("InstantReplay", p.Source));

        // The half-speed pass: the same sounds an octave down and twice as long, twice as far apart.
        Assert.Equal(live.Select(p => p.Clip + SoundBank.HalfSpeedSuffix), second.Select(p => p.Clip));
        for (int i = 0; i < live.Count; i++)
            Assert.InRange(second[i].Frame - slowStart, 2 * (live[i].Frame - shotFrame) - 2, 2 * (live[i].Frame - shotFrame) + 2);
        var clip = SoundBank.Get(live[0].Clip)!;
        var slow = SoundBank.HalfSpeed(clip);
        Assert.Same(slow, SoundBank.HalfSpeed(clip));
        Assert.Equal(2 * clip.Samples.Length, slow.Samples.Length);
        Assert.Equal(clip.Group, slow.Group);
        Assert.Equal(clip.Samples[10], slow.Samples[20]);
    }

    [Fact]
    public void AReplayChangesNoMatchStateClockScoreOrStoreAndTheMatchGoesOnWhereItStood()
    {
        // Two runs of the same goal, one watching the replay in its pause: after the replay the run
        // that watched is where the other was when its replay began, and both go on alike.
        string[] Run(bool watch, out int replayFrames)
        {
            var (host, gm) = OpenTable();
            using var _ = host;
            GlobalGameManager.kickOff = false;
            ScoreRight(host);
            var replay = Replay();
            Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 400));
            host.Step(7);
            replayFrames = 0;
            // The frame that starts the replay is a frame of the match; from its end the match stands still.
            if (watch) host.Input.Key(Key.Space);
            host.Step(1);
            string before = Snapshot(host, gm);
            if (watch)
            {
                Assert.True(replay.Playing);
                while (replay.Playing) { host.Step(1); replayFrames++; }
                Assert.Equal(before, Snapshot(host, gm));
                Assert.Equal(1f, Clock.TimeScale);
            }
            var after = new List<string> { before };
            for (int i = 0; i < 60 * 6; i++)
            {
                host.Step(1);
                if (i % 20 == 0) after.Add(Snapshot(host, gm).Replace("\n", " "));
            }
            // The kick-off came and the CPU has played on.
            Assert.False(GlobalGameManager.goalHappened);
            return after.Select(s => System.Text.RegularExpressions.Regex.Replace(s, @"since load=\S+ total=\S+", "")).ToArray();
        }

        var plain = Run(watch: false, out _);
        var watched = Run(watch: true, out int frames);
        Assert.True(frames > 60, "the replay played");
        Assert.Equal(plain, watched);
    }

    public enum Where { GoalPause, EndPanel }
    public enum Ending { PlaysOut, Escape, Click, Space, Touch, PadB, Enter }

    [Theory]
    [InlineData(Where.GoalPause, Ending.PlaysOut)]
    [InlineData(Where.GoalPause, Ending.Escape)]
    [InlineData(Where.GoalPause, Ending.Click)]
    [InlineData(Where.EndPanel, Ending.PlaysOut)]
    [InlineData(Where.EndPanel, Ending.Escape)]
    [InlineData(Where.EndPanel, Ending.Click)]
    [InlineData(Where.EndPanel, Ending.Space)]
    [InlineData(Where.EndPanel, Ending.Touch)]
    [InlineData(Where.GoalPause, Ending.PadB)]
    [InlineData(Where.EndPanel, Ending.Enter)]
    public void AReplayStartedInTheGoalPauseOrOnTheEndPanelEndsCleanly(Where where, Ending ending)
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        if (ending == Ending.PadB) host.Input.PadConnect(0);
        GlobalGameManager.kickOff = false;
        // The 21st goal ends the match three seconds after it is scored.
        if (where == Where.EndPanel) GlobalGameManager.playerGoals = GlobalGameManager.goalLimit;
        ScoreRight(host);
        var replay = Replay();
        var cam = Camera.Main!;
        SceneObject button;
        if (where == Where.GoalPause)
        {
            Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 400));
            host.Step(1);
            button = Scenes.Find("ReplayBtn")!;
        }
        else
        {
            Assert.True(host.StepUntil(() => GlobalGameManager.gameIsFinished, 400));
            Assert.True(host.StepUntil(() => replay.OfferedAtEnd, 60));
            host.Step(1);
            Assert.Null(Scenes.Find("ReplayBtn"));
            button = Scenes.Find(SummaryTable.ReplayButtonName)!;
        }
        Assert.NotNull(button);
        string scene = Scenes.CurrentId;
        int goals = GlobalGameManager.playerGoals;

        // Started with the button (the press that starts it does not end it), or a pad's Y.
        if (ending == Ending.PadB) host.Input.PadTap(0, InstantReplay.ReplayPadButton);
        else host.Input.Press(cam.WorldToScreenPoint(button.Position)).Idle(2).Release();
        host.Step(4);
        Assert.True(replay.Playing);
        Assert.True(gm.gameStatusPlane.HiddenFromView == (where == Where.EndPanel));
        host.Step(20);

        switch (ending)
        {
            case Ending.PlaysOut: Assert.True(host.StepUntil(() => !replay.Playing, 2000)); break;
            case Ending.Escape: host.Input.KeyDown(Key.Escape).Idle(3).KeyUp(Key.Escape); host.Step(5); break;
            // Where the end panel's restart button lies: a click there ends the replay and nothing else.
            case Ending.Click: host.Input.Press(cam.WorldToScreenPoint(gm.restartBtn!.Position)).Idle(2).Release(); host.Step(4); break;
            case Ending.Space: host.Input.Key(Key.Space); host.Step(2); break;
            case Ending.Touch: host.Input.Touch(TouchPhase.Began, new Vector2(640, 360)).Touch(TouchPhase.Ended, new Vector2(640, 360)); host.Step(3); break;
            // A pad's B is Escape on every screen: it ends the replay and opens no pause.
            case Ending.PadB: host.Input.PadDown(0, PadButton.B).Idle(2).PadUp(0, PadButton.B); host.Step(4); break;
            // Enter would press the focused button of the end panel: here it only ends the replay.
            case Ending.Enter: host.Input.Key(Key.Enter); host.Step(2); break;
        }
        Assert.False(replay.Playing);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(Scenes.Current!.FindComponent<PauseManager>()!.isPaused);
        Assert.Null(Scenes.Find("ReplayBadge"));
        Assert.Null(Scenes.Find("ReplayStage"));
        Assert.All(Scenes.Current.Objects, o => Assert.False(o.HiddenFromView, o.Name + " is still left out of the picture"));
        Assert.False(PlayerProfileManager.RestartMatch);
        host.Step(3);
        Assert.Equal(scene, Scenes.CurrentId);
        Assert.Equal(goals, GlobalGameManager.playerGoals);

        if (where == Where.GoalPause)
        {
            // The pause runs on to the kick-off as if nothing had been watched.
            Assert.True(host.StepUntil(() => !GlobalGameManager.goalHappened, 400));
            Assert.True(GlobalGameManager.opponentsTurn);
            host.Step(1);
            Assert.Null(Scenes.Find("ReplayBtn"));
        }
        else
        {
            Assert.True(gm.gameStatusPlane.DrawnInHierarchy);
            // It can be watched again.
            host.Input.Key(Key.Space);
            host.Step(2);
            Assert.True(replay.Playing);
        }
    }

    [Fact]
    public void AShootOutGoalIsOfferedInItsPauseAndTheShootOutGoesOnAfterIt()
    {
        var host = GameHost.Start(s => { s.SetInt("IsTournament", 1); s.SetInt("IsPenalty", 1); });
        using var _ = host;
        host.Load(SceneIds.Penalty);
        host.Step(95);
        // The keeper stands aside and stays there.
        var keeper = OpponentAI.myTeam[0];
        keeper.GetComponent<GoalKeeperController>()!.canMove = false;
        keeper.GetComponent<GoalKeeperController>()!.Enabled = false;
        keeper.Position = new Vector3(13, C + 7, -0.5f);
        var kicker = PlayerAI.playerTeam[0];
        Shoot(host, kicker, GlobalGameManager.penaltyKickStartPosition, GlobalGameManager.penaltyKickBallPosition, new Vector3(-6, 0, 0));
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 300));
        Assert.Equal(1, PenaltyController.p1Goals);
        var replay = Replay();
        Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 300));
        int round = PenaltyController.penaltyRound;
        host.Input.Key(Key.Space);
        host.Step(2);
        Assert.True(replay.Playing);
        Assert.True(host.StepUntil(() => !replay.Playing, 2000));
        Assert.Equal(round, PenaltyController.penaltyRound);
        Assert.Equal(1, PenaltyController.p1Goals);
        // The next kick is the other side's, as after any goal.
        Assert.True(host.StepUntil(() => !GlobalGameManager.goalHappened, 400));
        Assert.True(GlobalGameManager.opponentsTurn);
    }

    [Fact]
    public void DiscsATrickshotLayoutLeavesOutStayOutOfItsReplay()
    {
        var (host, gm) = OpenTable(keys: s => s.SetInt("IsTrickshot", 1));
        using var _ = host;
        var recorder = gm.ball.GetComponent<ReplayRecorder>()!;
        var shooter = PlayerAI.playerTeam.First(u => u.GetComponent<Renderer>()!.Enabled);
        var left = recorder.Bodies.Where(b => b.GetComponent<Renderer>() is { Enabled: false }).ToList();
        Assert.NotEmpty(left);
        Shoot(host, shooter, new Vector3(7, C, -0.5f), new Vector3(10, C, -0.5f), new Vector3(-6, 0, 0));
        var replay = Replay();
        Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 400));
        host.Input.Key(Key.Space);
        host.Step(2);
        Assert.True(replay.Playing);
        for (int b = 0; b < recorder.Bodies.Length; b++)
            Assert.Equal(!left.Contains(recorder.Bodies[b]), replay.Ghost(b).DrawnInHierarchy);
        Assert.True(host.StepUntil(() => !replay.Playing, 2000));

        // A later layout brings a disc left out before onto the table: its replay shows it.
        Assert.True(host.StepUntil(() => GlobalGameManager.playersTurn && playerController.canShoot && !GlobalGameManager.goalHappened, 3000));
        host.Step(70);
        var newcomer = left.First(u => u.Tag == "Player");
        UnitMoves.SetRenderers(newcomer, true);
        newcomer.GetComponent<Collider>()!.ColliderOn = true;
        foreach (var u in PlayerAI.playerTeam) if (u != newcomer) u.Position = new Vector3(u.Position.X, C - 7.8f, -0.5f);
        foreach (var u in OpponentAI.myTeam) u.Position = new Vector3(u.Position.X, C + 7.8f, -0.5f);
        Shoot(host, newcomer, new Vector3(7, C, -0.5f), new Vector3(10, C, -0.5f), new Vector3(-6, 0, 0));
        Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 400));
        host.Input.Key(Key.Space);
        host.Step(2);
        Assert.True(replay.Playing);
        var ghost = replay.Ghost(Array.IndexOf(recorder.Bodies, newcomer));
        Assert.True(ghost.DrawnInHierarchy);
        Assert.True(ghost.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void OnTheEndPanelTheFocusReachesReplayAndEnterPlaysIt()
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        GlobalGameManager.kickOff = false;
        GlobalGameManager.playerGoals = GlobalGameManager.goalLimit;
        ScoreRight(host);
        var replay = Replay();
        Assert.True(host.StepUntil(() => replay.OfferedAtEnd, 400));
        host.Step(2);
        var pause = Scenes.Current!.FindComponent<PauseManager>()!;
        // From RESTART, rightwards and down to the card's REPLAY.
        for (int i = 0; i < 6 && pause.FocusedButton?.Name != SummaryTable.ReplayButtonName; i++)
        {
            host.Input.Key(i % 2 == 0 ? Key.Right : Key.Up);
            host.Step(1);
        }
        Assert.Equal(SummaryTable.ReplayButtonName, pause.FocusedButton?.Name);
        host.Input.Key(Key.Enter);
        host.Step(2);
        Assert.True(replay.Playing);
        Assert.True(pause.FocusRing is null || !pause.FocusRing.DrawnInHierarchy);
        host.Input.KeyDown(Key.Escape).KeyUp(Key.Escape);
        host.Step(3);
        Assert.False(replay.Playing);
        Assert.False(pause.isPaused);
        Assert.Equal(SummaryTable.ReplayButtonName, pause.FocusedButton?.Name);
    }

    [Fact]
    public void NothingIsOfferedBeforeAGoalAfterAFoulOrWhilePaused()
    {
        var (host, gm) = OpenTable();
        using var _ = host;
        var replay = Replay();
        // A goal straight from the kick-off is a foul: there is no goal to watch.
        ScoreRight(host);
        Assert.True(host.StepUntil(() => GlobalGameManager.goalHappened, 200));
        for (int i = 0; i < 240; i++)
        {
            host.Step(1);
            Assert.False(replay.OfferedInGoalPause);
        }
        host.Input.Key(Key.Space);
        host.Step(2);
        Assert.False(replay.Playing);
        Assert.Equal(1, gm.summary.fouls[0]);

        // A counted goal, then the pause opened over its offer: Space does nothing under the panel.
        Assert.True(host.StepUntil(() => GlobalGameManager.playersTurn && playerController.canShoot && !GlobalGameManager.goalHappened, 3000));
        Clear();
        GlobalGameManager.kickOff = false;
        ScoreRight(host);
        Assert.True(host.StepUntil(() => replay.OfferedInGoalPause, 400));
        host.Input.KeyDown(Key.Escape).KeyUp(Key.Escape);
        host.Step(3);
        Assert.True(Scenes.Current!.FindComponent<PauseManager>()!.isPaused);
        // Space belongs to the panel (its focused button) and starts nothing underneath, in that frame or the next.
        host.Input.Key(Key.Space);
        host.Step(1);
        Assert.False(replay.Playing);
        host.Step(1);
        Assert.False(replay.Playing);
    }
}
