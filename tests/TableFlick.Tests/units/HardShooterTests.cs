using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>HARD plans its shot on a copy of the table: what it chooses in placed positions, and that planning leaves the match alone.</summary>
public class HardShooterTests
{
    private static readonly float Y = Pitch.CentreY;

    /// <summary>A placed position: ball, the CPU's five discs, the human side's five (pitch x, y).</summary>
    public sealed record Position(string Name, Vector2 Ball, Vector2[] Cpu, Vector2[] Human)
    {
        public override string ToString() => Name;
    }

    private static Vector2 P(float x, float dy) => new(x, Y + dy);

    public static readonly Position ClearLine = new("ball before goal, clear line", P(-11, 0),
        new[] { P(-7, 0.4f), P(6, 5), P(10, -4), P(14, 0), P(2, -7) },
        new[] { P(-15, 6), P(-15, -6), P(-6, 7), P(-6, -7), P(3, 0) });

    // A wall of five human discs across the direct line; the top rail is open.
    public static readonly Position Wall = new("ball behind a wall, bank open", P(-9, 1),
        new[] { P(-6, -5), P(6, 5), P(10, -4), P(14, 0), P(2, -7) },
        new[] { P(-12, 2.4f), P(-12, 0.8f), P(-12, -0.8f), P(-12, -2.4f), P(-12.5f, -4.0f) });

    // The ball 4 from the CPU's own goal, a human disc lined up behind it to shoot it in.
    public static readonly Position OwnGoal = new("ball near the CPU's own goal", P(13, 1),
        new[] { P(15.5f, -3), P(14.5f, 5), P(5, 0), P(0, 5), P(-3, -5) },
        new[] { P(9, 1.2f), P(4, -4), P(-2, 6), P(-8, -3), P(-15, 0) });

    // The play-test's corner: the ball against both rails, four discs round it.
    public static readonly Position Corner = new("ball pinned in a corner", P(-16.45f, 8.95f),
        new[] { P(-14.2f, 7.9f), P(-15.9f, 6.6f), P(5, 0), P(10, 4), P(14, 0) },
        new[] { P(-13.9f, 9.5f - 0.85f), P(-16.3f, 5.0f), P(-10, -3), P(-5, 4), P(-15, -1) });

    private static readonly Position[] All = { ClearLine, Wall, OwnGoal, Corner };

    private static Position Named(string name) => All.Single(p => p.Name == name);

    public static TheoryData<string, int> Positions
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (int seed in new[] { 3, 11 })
                foreach (var p in All) data.Add(p.Name, seed);
            return data;
        }
    }

    /// <summary>A match at <paramref name="level"/> with the position placed and the turn just handed to the CPU.</summary>
    private static (HeadlessHost host, GlobalGameManager gm, OpponentAI ai) CpuTurn(CpuLevel level, Position at, int seed, ISettingsStore? store = null)
    {
        store ??= new MemorySettingsStore();
        store.SetInt(StoreKeys.FlickGuideSeen, 1);
        store.SetInt(StoreKeys.CpuLevel, (int)level);
        var host = Start(chance: new SeededChance(seed), store: store);
        host.Load(SceneIds.Game);
        var gm = Scenes.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!;
        host.Step(100);
        GlobalGameManager.kickOff = false;
        Place(gm, at);
        host.Step(1);
        Log.Clear();
        gm.setNewRound(1);
        return (host, gm, gm.opponentAIController.GetComponent<OpponentAI>()!);
    }

    private static void Place(GlobalGameManager gm, Position at)
    {
        gm.ball.Position = new Vector3(at.Ball, -0.5f);
        for (int i = 0; i < 5; i++)
        {
            OpponentAI.myTeam[i].Position = new Vector3(at.Cpu[i], -0.5f);
            PlayerAI.playerTeam[i].Position = new Vector3(at.Human[i], -0.5f);
        }
        foreach (var u in OpponentAI.myTeam.Concat(PlayerAI.playerTeam).Append(gm.ball))
            u.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>Runs the turn to its shot and then the shot out; false if no shot came.</summary>
    private static bool PlayTurn(HeadlessHost host, GlobalGameManager gm, int afterFrames = 240)
    {
        if (!host.StepUntil(() => GlobalGameManager.shootHappened, 300)) return false;
        for (int i = 0; i < afterFrames && !GlobalGameManager.goalHappened; i++) host.Step(1);
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [MemberData(nameof(Positions))]
    public void HardScoresOrClearsAsAPersonWould(string position, int seed)
    {
        var at = Named(position);
        var (host, gm, ai) = CpuTurn(CpuLevel.Hard, at, seed);
        using var _ = host;
        var hard = Assert.IsType<HardShooter>(ai.Shooter);
        // The choice itself, without the human-like error HARD adds to it.
        hard.NoiseScale = 0;
        Assert.True(PlayTurn(host, gm));
        Assert.True(hard.LastCandidates > 0 && hard.LastPlayed > 0);
        Assert.Equal(0, GlobalGameManager.playerGoals);
        var ball = Flat(gm.ball.Position);
        if (at == ClearLine)
            Assert.Equal(1, GlobalGameManager.opponentGoals);
        else if (at == Wall)
        {
            // The wall stands: only a shot off the rail goes in.
            Assert.Equal(PlannedShot.Bank, hard.LastKind);
            Assert.Equal(1, GlobalGameManager.opponentGoals);
        }
        else if (at == OwnGoal)
        {
            // Away from its goal, or a disc put between the ball and the goal.
            var goal = new Vector2(Pitch.HalfLength, Y);
            bool cleared = Vector2.Distance(ball, goal) > Vector2.Distance(at.Ball, goal) + 3;
            bool blocked = OpponentAI.myTeam.Any(u => Between(Flat(u.Position), ball, goal));
            Assert.True(cleared || blocked, $"ball left at {ball} ({hard.LastKind})");
        }
        else
        {
            // Off the rails and out of the corner (or into the goal beside it).
            Assert.True(GlobalGameManager.opponentGoals == 1 || (!AgainstARail(ball) && Vector2.Distance(ball, at.Ball) > 2f), $"ball left at {ball} ({hard.LastKind})");
        }
    }

    private static bool AgainstARail(Vector2 ball)
    {
        float reach = Pitch.BallDiameter / 2 + 0.5f;
        return Pitch.HalfWidth - MathF.Abs(ball.Y - Y) < reach || Pitch.HalfLength - MathF.Abs(ball.X) < reach;
    }

    private static bool Between(Vector2 disc, Vector2 ball, Vector2 goal)
    {
        var d = goal - ball;
        float t = Math.Clamp(Vector2.Dot(disc - ball, d) / d.LengthSquared(), 0, 1);
        return t > 0 && t < 1 && Vector2.Distance(ball + d * t, disc) < Pitch.UnitDiameter / 2 + Pitch.BallDiameter / 2;
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void NormalKeepsItsGeometricChoiceInTheSamePositions(string position, int seed)
    {
        var at = Named(position);
        var (host, gm, ai) = CpuTurn(CpuLevel.Normal, at, seed);
        using var _ = host;
        Assert.Same(CpuShooters.Normal, ai.Shooter);
        Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 300));
        // The nearest disc more than 1.1 behind the ball is the first choice; a better-aligned one
        // with a clear sweep may replace it.
        var behind = OpponentAI.myTeam.Where(u => u.Position.X > at.Ball.X + 1.1f).ToList();
        var nearest = behind.OrderBy(u => Vector2.Distance(Flat(u.Position), at.Ball)).ThenByDescending(u => Array.IndexOf(OpponentAI.myTeam, u)).First();
        Assert.Contains(Log.Lines, l => l.StartsWith("MinDistance to ball is: ") && l.EndsWith(" by opponent " + nearest.Name));
        Assert.Contains(ai.bestShooter, behind);
        Assert.Contains(Log.Lines, l => l.StartsWith(ai.bestShooter!.Name + " shot the ball with a power of "));
    }

    /// <summary>Every body's pose and motion, the score, the clocks and what the store was told, frame by frame.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Frames = new();

        public void Take(GlobalGameManager gm)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var c in Scenes.Current!.Components)
            {
                if (c is not RigidBody rb) continue;
                sb.Append(rb.GameObject.Name).Append(rb.GameObject.Position).Append(rb.Velocity).Append(rb.IsSleeping()).Append(';');
            }
            sb.Append(GlobalGameManager.playerGoals).Append(':').Append(GlobalGameManager.opponentGoals)
              .Append(" t").Append(Clock.TimeExact).Append(" level").Append(Clock.TimeSinceLevelLoad)
              .Append(" bars").Append(gm.p1TimeBarCurrentScale).Append('/').Append(gm.p2TimeBarCurrentScale)
              .Append(" steps").Append(PhysicsWorld.Current!.StepsRun);
            Frames.Add(sb.ToString());
        }
    }

    /// <summary>A store that notes every write, in order.</summary>
    private sealed class NotingStore : ISettingsStore
    {
        private readonly MemorySettingsStore inner = new();
        public readonly List<string> Writes = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Writes.Add(key + "=" + value); inner.SetInt(key, value); }
        public void SetString(string key, string value) { Writes.Add(key + "=" + value); inner.SetString(key, value); }
        public void DeleteKey(string key) { Writes.Add("-" + key); inner.DeleteKey(key); }
        public IDisposable Batch() => inner.Batch();
        public void Flush() => inner.Flush();
        public void Dispose() => inner.Dispose();
    }

    private static (List<string> frames, List<string> writes, int disc, Vector3 impulse) Run(Position at, int seed, (int, Vector3)? forced)
    {
        var store = new NotingStore();
        var (host, gm, ai) = CpuTurn(CpuLevel.Hard, at, seed, store);
        using var _ = host;
        var hard = (HardShooter)ai.Shooter;
        hard.Forced = forced;
        store.Writes.Clear();
        var rec = new Recorder();
        // The turn from its first frame to well after the shot.
        for (int i = 0; i < 300; i++)
        {
            host.Step(1);
            rec.Take(gm);
        }
        Assert.True(GlobalGameManager.shootHappened || GlobalGameManager.goalHappened);
        return (rec.Frames, store.Writes, hard.LastDiscIndex, hard.LastImpulse);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void SearchingLeavesTheMatchAloneAThinkingTurnEqualsTheSameShotForced(int seed)
    {
        var thought = Run(Wall, seed, null);
        var forced = Run(Wall, seed, (thought.disc, thought.impulse));
        Assert.Equal(thought.disc, forced.disc);
        Assert.Equal(thought.frames.Count, forced.frames.Count);
        for (int i = 0; i < thought.frames.Count; i++) Assert.Equal(thought.frames[i], forced.frames[i]);
        Assert.Equal(thought.writes, forced.writes);
    }

    [Fact]
    public void TheSameSeedPlansTheSameShotAndTheSearchStaysInItsBudget()
    {
        var a = Run(OwnGoal, 5, null);
        var b = Run(OwnGoal, 5, null);
        Assert.Equal(a.disc, b.disc);
        Assert.Equal(a.impulse, b.impulse);
        Assert.Equal(a.frames, b.frames);

        var (host, gm, ai) = CpuTurn(CpuLevel.Hard, Corner, 5);
        using var _ = host;
        Assert.True(PlayTurn(host, gm, 0));
        var hard = (HardShooter)ai.Shooter;
        Assert.InRange(hard.LastThinkFrames, 1, HardShooter.MaxThinkFrames);
        Assert.Contains(Log.Lines, l => l.StartsWith("HARD at ") && l.Contains(" shot with " + OpponentAI.myTeam[hard.LastDiscIndex].Name + ": score "));
        // The shot leaves with a human's error on it: not quite along the planned line.
        var v = OpponentAI.myTeam[hard.LastDiscIndex].GetComponent<RigidBody>()!.Velocity;
        var plan = Vector3.Normalize(hard.LastImpulse);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), plan) < 0.99999f);
    }

    [Fact]
    public void TheWaitNeverOutlastsTheShotClock()
    {
        var (host, gm, ai) = CpuTurn(CpuLevel.Hard, ClearLine, 3);
        using var _ = host;
        // Only half a second left on the CPU's clock: the shot still leaves before it runs out.
        gm.p2TimeBarCurrentScale = gm.p2TimeBarInitScale * 0.5f / gm.p2ShootTime;
        int turns = GlobalGameManager.turnChanges;
        Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 60));
        Assert.Equal(turns, GlobalGameManager.turnChanges);
    }

    /// <summary>
    /// What the thread allocated over a CPU turn on <paramref name="at"/> played again after a first
    /// one (which makes the copy of the table and grows the physics library's pools), searched and
    /// with the same shot forced: the difference is the search's own. Each is the least of a few
    /// warm turns, so what the process does only once (a method's first compilation, a type's first
    /// use, a pool grown to a new largest count) cannot land in the one turn measured, while anything
    /// the search allocates every turn still shows in each of them.
    /// </summary>
    private static long WarmSearchAllocation(Position at, int seed)
    {
        const int WarmTurns = 3;
        long Turn(bool force)
        {
            var (host, gm, ai) = CpuTurn(CpuLevel.Hard, at, seed);
            using var _ = host;
            var hard = (HardShooter)ai.Shooter;
            Assert.True(PlayTurn(host, gm));
            var first = (hard.LastDiscIndex, hard.LastImpulse);
            long least = long.MaxValue;
            for (int turn = 0; turn < WarmTurns; turn++)
            {
                Assert.True(host.StepUntil(() => !GlobalGameManager.shootHappened && GlobalGameManager.playersTurn, 900));
                Place(gm, at);
                host.Step(1);
                if (force) hard.Forced = first;
                gm.setNewRound(1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(host.StepUntil(() => GlobalGameManager.shootHappened, 300));
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.True(PlayTurn(host, gm));
            }
            return least;
        }
        return Turn(false) - Turn(true);
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void AWarmHardTurnAllocatesAlmostNothing(string position, int seed)
    {
        // Up to 500 KB a turn before the physics library kept its arrays; what is left is the turn's log line.
        long search = WarmSearchAllocation(Named(position), seed);
        Assert.True(search < 1024, $"the search allocated {search} bytes in a warm turn");
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void NoFramePlaysMoreOfTheSearchThanItsBudget(string position, int seed)
    {
        var (host, gm, ai) = CpuTurn(CpuLevel.Hard, Named(position), seed);
        using var _ = host;
        var hard = (HardShooter)ai.Shooter;
        long last = 0, most = 0, total = 0;
        int frames = 0;
        for (int f = 0; f < 300 && !GlobalGameManager.shootHappened; f++)
        {
            host.Step(1);
            long now = hard.TableCopy?.StepsRun ?? 0;
            long played = now - last;
            last = now;
            if (played > 0) frames++;
            most = Math.Max(most, played);
            total += played;
        }
        Assert.True(GlobalGameManager.shootHappened);
        Assert.InRange(most, 1, HardShooter.StepsPerFrame);
        Assert.InRange(frames, 2, HardShooter.MaxThinkFrames);
        Assert.Equal(hard.LastThinkFrames, frames);
        Assert.True(total > HardShooter.StepsPerFrame, $"{total} steps in all");
    }

    /// <summary>What HARD planned in each placed position before the physics library stopped allocating: kind, disc, impulse, score, candidates played.</summary>
    public static TheoryData<string, int, PlannedShot, int, float, float, float, int> PlannedBefore => new()
    {
        { "ball before goal, clear line", 3, PlannedShot.Straight, 0, -35.821342f, -3.5821342f, 993.5f, 21 },
        { "ball behind a wall, bank open", 11, PlannedShot.Bank, 0, -16.081158f, 32.208645f, 972f, 34 },
        { "ball near the CPU's own goal", 3, PlannedShot.Bank, 0, -13.890336f, 33.212334f, 21.815176f, 28 },
        { "ball pinned in a corner", 11, PlannedShot.Straight, 1, -15.787103f, 32.35379f, 30.000923f, 8 },
    };

    [Theory]
    [MemberData(nameof(PlannedBefore))]
    public void HardPlansTheShotItPlannedBefore(string position, int seed, PlannedShot kind, int disc, float x, float y, float score, int played)
    {
        var (host, gm, ai) = CpuTurn(CpuLevel.Hard, Named(position), seed);
        using var _ = host;
        var hard = (HardShooter)ai.Shooter;
        Assert.True(PlayTurn(host, gm, 0));
        Assert.Equal((kind, disc, played), (hard.LastKind, hard.LastDiscIndex, hard.LastPlayed));
        Assert.Equal(x, hard.LastImpulse.X, 3);
        Assert.Equal(y, hard.LastImpulse.Y, 3);
        Assert.Equal(score, hard.LastScore, 2);
    }
}
