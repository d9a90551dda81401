using System.Collections;
using System.Diagnostics;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>What kind of shot a planned candidate is.</summary>
public enum PlannedShot { Direct, Bank, Straight, Clear, Block }

/// <summary>
/// HARD: plays candidate shots forward on a private copy of the table (<see cref="PhysicsSandbox"/>)
/// and takes the one whose outcome scores best: every disc that can reach the ball, aimed straight at
/// the goal and off each long rail, pushed at the ball to free it, and, near its own goal, clearing
/// and blocking. The search runs over the frames of its human moment, a fixed number of physics steps
/// a frame, and is done in at most <see cref="MaxThinkFrames"/> frames; its dice are drawn before it
/// starts, so a seed replays the same choice.
/// </summary>
public sealed class HardShooter : ICpuShooter
{
    /// <summary>
    /// Physics steps of the copy played per frame (the frame budget of the search). A count, not a
    /// time, so the same seed always searches the same plays whatever else the machine is doing;
    /// 160 steps cost about half a millisecond here (docs/cpu-levels.md).
    /// </summary>
    public const int StepsPerFrame = 160;
    /// <summary>Frames the search may take at most: 0.5 s at 60 frames a second.</summary>
    public const int MaxThinkFrames = 30;
    /// <summary>How long one candidate is played forward at most: 3 s, the shot watch (a ball still rolling is followed on to where it stops).</summary>
    public const int MaxStepsPerPlay = 150;
    /// <summary>Spread in degrees of the error added to the chosen aim (a normal spread).</summary>
    public const float AimSpreadDegrees = 1.2f;
    /// <summary>The best few candidates are played again turned by this much either way, so a shot that only works when perfect loses.</summary>
    public const float RobustTurnDegrees = 2f;
    public const int RobustCandidates = 4;
    private const int MaxCandidates = 128;

    private const float DiscRadius = Pitch.UnitDiameter / 2, BallRadius = Pitch.BallDiameter / 2;
    private const float ContactDistance = DiscRadius + BallRadius;

    private struct Candidate
    {
        public int Disc;
        public Vector2 Impulse;
        public PlannedShot Kind;
        public float Prior;
        public float Score;
        public bool Refined;
    }

    private PhysicsSandbox? sandbox;
    /// <summary>The copy of the table the search plays on (made at the first turn of a match).</summary>
    public PhysicsSandbox? TableCopy => sandbox;
    private readonly Candidate[] candidates = new Candidate[MaxCandidates];
    private int candidateCount;
    private readonly int[] ownIndex = new int[8], rivalIndex = new int[8];
    private int ownCount, rivalCount, ballIndex = -1;

    // The play in progress.
    private int playing = -1, playStep;
    private bool goalFor, ownGoal;
    private int refineStage;
    private float refineSum;

    // The side being planned for and where things stood.
    private float attack = -1f;
    private Vector2 targetGoal, ownGoalCentre;
    private bool kickOff;

    /// <summary>The shot this shooter chose last (for the benches and tests).</summary>
    public PlannedShot LastKind { get; private set; }
    public int LastDiscIndex { get; private set; } = -1;
    public Vector3 LastImpulse { get; private set; }
    public float LastScore { get; private set; }
    /// <summary>Candidates played in the last turn (refinements not counted) and how many there were.</summary>
    public int LastPlayed { get; private set; }
    public int LastCandidates { get; private set; }
    /// <summary>Real time the last turn's search took, all frames together, and its costliest frame.</summary>
    public double LastThinkMs { get; private set; }
    public double LastMaxFrameMs { get; private set; }
    public int LastThinkFrames { get; private set; }
    /// <summary>
    /// What the last turn's search allocated, its set-up included: the copy of the table at a match's
    /// first turn, nothing in the turns after it.
    /// </summary>
    public long LastThinkAllocatedBytes { get; private set; }
    /// <summary>Real time of each frame of the last turn's search (<see cref="LastThinkFrames"/> of them).</summary>
    public double FrameMs(int frame) => frame >= 0 && frame < LastThinkFrames ? frameMs[frame] : 0;
    private readonly double[] frameMs = new double[MaxThinkFrames];
    /// <summary>Frames of the last turn's search whose share cost more than <see cref="FrameBudgetMs"/>.</summary>
    public int LastFramesOverBudget { get; private set; }
    public const double FrameBudgetMs = 4;

    /// <summary>How much of the human-like error goes onto the chosen shot (1; tests set 0 to see the choice itself).</summary>
    public float NoiseScale { get; set; } = 1f;

    /// <summary>
    /// When set, the next turn skips the search and shoots this disc with this impulse, drawing the
    /// same dice and waiting the same moment (a test compares the two runs).
    /// </summary>
    public (int disc, Vector3 impulse)? Forced { get; set; }

    public IEnumerator Shoot(OpponentAI ai, ShooterSide side)
    {
        // The dice first, whatever follows: a forced shot and a planned one then draw the same.
        float moment = Chance.Range(1f, 2f);
        if (ai.Manager is { QuickTurns: true }) moment *= TableRest.QuickCpuWaitShare;
        float turn = AimNoise.Normal() * AimSpreadDegrees * MathF.PI / 180f * NoiseScale;
        float power = Math.Clamp(1f + AimNoise.Normal() * 0.03f * NoiseScale, 0.92f, 1.06f);
        var team = side.Team;
        if (team.Length == 0) yield break;

        // The moment ends at a set time, however many frames the search took, so a forced shot
        // leaves in the very frame a planned one does.
        float clockLeft = ClockLeft(ai, side);
        double fireAt = Clock.TimeExact + MathF.Min(moment, MathF.Max(0f, clockLeft - 0.75f));
        // A nearly empty clock cuts the search short: the best found so far is shot in time.
        double thinkUntil = Clock.TimeExact + MathF.Max(0f, clockLeft - 0.3f);
        int chosen = -1;
        Vector3 impulse = default;
        if (Forced is { } f)
        {
            Forced = null;
            chosen = f.disc;
            impulse = f.impulse;
        }
        else
        {
            // The set-up is the first frame's work, with that frame's share of the search.
            double total = 0, worst = 0;
            int frames = 0, over = 0;
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            bool ready = Begin(side);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            while (ready)
            {
                a0 = GC.GetAllocatedBytesForCurrentThread();
                bool done = Think(frames >= MaxThinkFrames - 1 || Clock.TimeExact >= thinkUntil);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                total += ms;
                if (ms > worst) worst = ms;
                if (ms > FrameBudgetMs) over++;
                frameMs[frames] = ms;
                frames++;
                if (done) break;
                yield return null;
                t0 = Stopwatch.GetTimestamp();
            }
            LastThinkMs = total;
            LastMaxFrameMs = worst;
            LastThinkFrames = frames;
            LastThinkAllocatedBytes = allocated;
            LastFramesOverBudget = over;
            int best = ready ? Best() : -1;
            if (best >= 0)
            {
                ref var c = ref candidates[best];
                chosen = DiscOfCopy(c.Disc);
                impulse = new Vector3(c.Impulse, 0);
                LastKind = c.Kind;
                LastScore = c.Score;
                if (chosen >= 0 && chosen < team.Length)
                    Log.Info("HARD at " + Num(Clock.TimeSinceLevelLoad) + " s plans a " + c.Kind + " shot with " + team[chosen].Name +
                             ": score " + Num(c.Score) + ", " + LastPlayed + " of " + LastCandidates + " candidates played in " + frames + " frames");
            }
        }

        // The human moment, never longer than the shot clock leaves.
        while (Clock.TimeExact + 1e-6 < fireAt) yield return null;
        if (!OnTurn(side)) yield break;

        if (chosen < 0 || chosen >= team.Length)
        {
            // No copy of the table to plan on: the ordinary shot.
            yield return ai.shootFor(side, null);
            yield break;
        }
        LastDiscIndex = chosen;
        LastImpulse = impulse;
        ai.Fire(side, team[chosen], AimNoise.Turn(impulse, turn) * power);
    }

    private static string Num(float v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static bool OnTurn(ShooterSide side)
    {
        if (GlobalGameManager.gameIsFinished || GlobalGameManager.goalHappened || GlobalGameManager.shootHappened) return false;
        return side.Attack < 0 ? GlobalGameManager.opponentsTurn : GlobalGameManager.playersTurn;
    }

    private static float ClockLeft(OpponentAI ai, ShooterSide side)
    {
        var gm = ai.Manager;
        if (gm is null) return float.MaxValue;
        return side.Attack < 0
            ? Share(gm.p2TimeBarCurrentScale, gm.p2TimeBarInitScale) * gm.p2ShootTime
            : Share(gm.p1TimeBarCurrentScale, gm.p1TimeBarInitScale) * gm.p1ShootTime;
    }

    private static float Share(float current, float full) => full > 0 ? Math.Clamp(current / full, 0f, 1f) : 1f;

    private int DiscOfCopy(int copy)
    {
        for (int i = 0; i < ownCount; i++)
            if (ownIndex[i] == copy) return OwnTeamIndex(i);
        return -1;
    }

    // The team array's index of the i-th own disc found.
    private readonly int[] ownTeamSlot = new int[8];
    private int OwnTeamIndex(int i) => ownTeamSlot[i];

    // Setting up a turn's search

    private bool Begin(ShooterSide side)
    {
        var live = PhysicsWorld.Current;
        if (sandbox is null || !sandbox.Matches(live)) sandbox = live?.CopyToSandbox();
        if (sandbox is null) return false;
        var ball = Scenes.FindWithTag("ball");
        if (ball is null) return false;
        ballIndex = sandbox.IndexOf(ball);
        if (ballIndex < 0) return false;
        attack = side.Attack;
        var g = side.TargetGoal;
        targetGoal = new Vector2(g.X, g.Y);
        ownGoalCentre = new Vector2(-g.X, g.Y);
        kickOff = GlobalGameManager.kickOff;

        ownCount = 0;
        var team = side.Team;
        for (int i = 0; i < team.Length && ownCount < ownIndex.Length; i++)
        {
            var u = team[i];
            if (!u.ActiveInHierarchy || u.GetComponent<Renderer>() is { Enabled: false }) continue;
            int k = sandbox.IndexOf(u);
            if (k < 0) continue;
            ownTeamSlot[ownCount] = i;
            ownIndex[ownCount++] = k;
        }
        rivalCount = 0;
        var rivals = side.Rivals;
        for (int i = 0; i < rivals.Length && rivalCount < rivalIndex.Length; i++)
        {
            if (!rivals[i].ActiveInHierarchy) continue;
            int k = sandbox.IndexOf(rivals[i]);
            if (k >= 0) rivalIndex[rivalCount++] = k;
        }
        sandbox.Reset();
        float full = FullImpulse(side.TeamIndex);
        Generate(full);
        SortByPrior();
        LastCandidates = candidateCount;
        LastPlayed = 0;
        playing = -1;
        refineStage = 0;
        return candidateCount > 0;
    }

    /// <summary>The strongest flick the CPU gives (its base power by the team's Power, the same cap as the ordinary shot).</summary>
    public static float FullImpulse(int team)
    {
        float p = 35f * OpponentAI.FullPowerFactor(team);
        return p > 45 ? p * 0.82f : p;
    }

    private float F(float x) => x * attack;
    private float F(Vector2 p) => p.X * attack;

    private void Generate(float full)
    {
        candidateCount = 0;
        var s = sandbox!;
        var b = s.Position(ballIndex);
        float cy = Pitch.CentreY;
        float railY = Pitch.HalfWidth - BallRadius;
        bool nearOwn = Vector2.Distance(b, ownGoalCentre) < 12f || F(b) < -8f;
        bool pinned = MathF.Abs(b.Y - cy) > Pitch.HalfWidth - 1.3f || MathF.Abs(b.X) > Pitch.HalfLength - 1.3f;

        for (int i = 0; i < ownCount; i++)
        {
            int disc = ownIndex[i];
            var p = s.Position(disc);
            // Straight at the goal, inside either post.
            AddAimed(disc, p, b, targetGoal, full, PlannedShot.Direct);
            AddAimed(disc, p, b, targetGoal, full * 0.7f, PlannedShot.Direct);
            AddAimed(disc, p, b, targetGoal + new Vector2(0, 1.7f), full, PlannedShot.Direct);
            AddAimed(disc, p, b, targetGoal - new Vector2(0, 1.7f), full, PlannedShot.Direct);
            // Off each long rail: the goal mirrored in the line the ball's centre bounces on.
            float top = cy + railY, bottom = cy - railY;
            AddAimed(disc, p, b, new Vector2(targetGoal.X, 2 * top - targetGoal.Y), full, PlannedShot.Bank);
            AddAimed(disc, p, b, new Vector2(targetGoal.X, 2 * bottom - targetGoal.Y), full, PlannedShot.Bank);
            AddAimed(disc, p, b, new Vector2(targetGoal.X, 2 * top - targetGoal.Y - 1.2f), full, PlannedShot.Bank);
            AddAimed(disc, p, b, new Vector2(targetGoal.X, 2 * bottom - targetGoal.Y + 1.2f), full, PlannedShot.Bank);
            // At the ball itself, and either side of it: what frees a ball against a rail.
            var to = b - p;
            float len = to.Length();
            if (len > 1e-3f && len < 22f)
            {
                var u = to / len;
                var side = new Vector2(-u.Y, u.X);
                Add(disc, u * full, PlannedShot.Straight, 30 + len);
                Add(disc, u * full * 0.6f, PlannedShot.Straight, 35 + len);
                if (pinned || nearOwn)
                {
                    Add(disc, Vector2.Normalize(b + side * 0.55f - p) * full, PlannedShot.Straight, 32 + len);
                    Add(disc, Vector2.Normalize(b - side * 0.55f - p) * full, PlannedShot.Straight, 32 + len);
                }
            }
            if (pinned)
            {
                // Along the rail towards the goal, and out into the open pitch.
                AddAimed(disc, p, b, b + new Vector2(attack * 8f, 0), full, PlannedShot.Clear);
                AddAimed(disc, p, b, new Vector2(b.X + attack * 4f, cy), full, PlannedShot.Clear);
            }
            if (nearOwn)
            {
                // Clearing: away to either touch line, ahead of the ball.
                AddAimed(disc, p, b, new Vector2(b.X + attack * 7f, cy + Pitch.HalfWidth - 1f), full, PlannedShot.Clear);
                AddAimed(disc, p, b, new Vector2(b.X + attack * 7f, cy - Pitch.HalfWidth + 1f), full, PlannedShot.Clear);
                AddBlock(disc, p, b);
            }
        }
    }

    /// <summary>A flick of the disc at the point from which it sends the ball towards <paramref name="target"/>.</summary>
    private void AddAimed(int disc, Vector2 p, Vector2 ball, Vector2 target, float power, PlannedShot kind)
    {
        var line = target - ball;
        float l = line.Length();
        if (l < 1e-3f) return;
        var u = line / l;
        var ghost = ball - u * ContactDistance;
        if (MathF.Abs(ghost.X) > Pitch.HalfLength - DiscRadius + 0.05f ||
            MathF.Abs(ghost.Y - Pitch.CentreY) > Pitch.HalfWidth - DiscRadius + 0.05f) return;
        var path = ghost - p;
        float d = path.Length();
        if (d < 1e-3f) return;
        var v = path / d;
        // Beyond about 70 degrees of cut the ball barely takes the line.
        float cut = Vector2.Dot(v, u);
        if (cut < 0.35f) return;
        if (Blocked(disc, p, ghost)) return;
        float prior = d * 0.5f + (1 - cut) * 20 + (kind == PlannedShot.Bank ? 6 : 0) + (kind == PlannedShot.Clear ? 12 : 0);
        Add(disc, v * power, kind, prior);
    }

    /// <summary>A disc slid to a stop between the ball and its own goal.</summary>
    private void AddBlock(int disc, Vector2 p, Vector2 ball)
    {
        var toGoal = ownGoalCentre - ball;
        float l = toGoal.Length();
        if (l < 3f) return;
        var q = ball + toGoal / l * MathF.Min(2.4f, l * 0.5f);
        var path = q - p;
        float d = path.Length();
        if (d < 0.5f || Blocked(disc, p, q)) return;
        // A disc sliding freely stops after about v / drag.
        float speed = d * Pitch.UnitDrag * 1.05f;
        Add(disc, path / d * speed * Pitch.UnitMass, PlannedShot.Block, 15 + d);
    }

    private void Add(int disc, Vector2 impulse, PlannedShot kind, float prior)
    {
        if (candidateCount >= MaxCandidates) return;
        candidates[candidateCount++] = new Candidate { Disc = disc, Impulse = impulse, Kind = kind, Prior = prior, Score = float.NegativeInfinity };
    }

    /// <summary>Whether another disc or the ball stands across the disc's straight path to <paramref name="to"/>.</summary>
    private bool Blocked(int disc, Vector2 from, Vector2 to)
    {
        var s = sandbox!;
        for (int i = 0; i < ownCount; i++)
            if (ownIndex[i] != disc && NearSegment(s.Position(ownIndex[i]), from, to, 2 * DiscRadius - 0.05f)) return true;
        for (int i = 0; i < rivalCount; i++)
            if (NearSegment(s.Position(rivalIndex[i]), from, to, 2 * DiscRadius - 0.05f)) return true;
        return false;
    }

    private static bool NearSegment(Vector2 c, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-9f ? Math.Clamp(Vector2.Dot(c - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, c) < r * r;
    }

    private void SortByPrior()
    {
        // Insertion sort: a few dozen entries, no allocation, stable (ties keep their order).
        for (int i = 1; i < candidateCount; i++)
        {
            var c = candidates[i];
            int j = i - 1;
            while (j >= 0 && candidates[j].Prior > c.Prior)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
    }

    // The search, a frame at a time

    /// <summary>Plays up to a frame's steps; true when the choice is made (or <paramref name="last"/> forces it).</summary>
    private bool Think(bool last)
    {
        int budget = StepsPerFrame;
        while (budget > 0)
        {
            if (playing < 0 && !NextPlay()) return true;
            budget--;
            if (StepPlay()) FinishPlay();
        }
        return last;
    }

    private readonly int[] refineOrder = new int[RobustCandidates];
    private int refineCount, refineAt;

    private bool NextPlay()
    {
        if (refineStage == 0)
        {
            if (playing < 0 && LastPlayed < candidateCount)
            {
                StartPlay(LastPlayed, 0f);
                return true;
            }
            PickRefinements();
            refineStage = 1;
            refineAt = 0;
        }
        // Each refined candidate is played turned one way, then the other.
        int pass = refineAt % 2, which = refineAt / 2;
        if (which >= refineCount) return false;
        float t = RobustTurnDegrees * MathF.PI / 180f * (pass == 0 ? -1f : 1f);
        StartPlay(refineOrder[which], t);
        return true;
    }

    private void PickRefinements()
    {
        refineCount = 0;
        for (int k = 0; k < RobustCandidates; k++)
        {
            int best = -1;
            for (int i = 0; i < candidateCount; i++)
            {
                if (float.IsNegativeInfinity(candidates[i].Score) || Contains(refineOrder, refineCount, i)) continue;
                if (best < 0 || candidates[i].Score > candidates[best].Score) best = i;
            }
            if (best < 0) break;
            refineOrder[refineCount++] = best;
        }
    }

    private static bool Contains(int[] a, int n, int v)
    {
        for (int i = 0; i < n; i++)
            if (a[i] == v) return true;
        return false;
    }

    private void StartPlay(int candidate, float turn)
    {
        var s = sandbox!;
        s.Reset();
        ref var c = ref candidates[candidate];
        s.Push(c.Disc, AimNoise.Turn(c.Impulse, turn));
        playing = candidate;
        playStep = 0;
        goalFor = ownGoal = false;
    }

    /// <summary>One step of the play in progress; true when it has come to rest, scored or run its time.</summary>
    private bool StepPlay()
    {
        var s = sandbox!;
        // The ball's drag follows its speed, as the match's ball does.
        float speed = s.Velocity(ballIndex).Length();
        s.SetDrag(ballIndex, speed < BallManager.SlowSpeed ? BallManager.SlowDrag : BallManager.FastDrag);
        s.Step();
        playStep++;
        var b = s.Position(ballIndex);
        float line = Pitch.HalfLength + Pitch.GoalVolumeStart - BallRadius;
        if (MathF.Abs(b.Y - Pitch.CentreY) < Pitch.GoalHalfWidth + 0.2f)
        {
            if (F(b) > line) { goalFor = true; return true; }
            if (F(b) < -line) { ownGoal = true; return true; }
        }
        if (playStep >= MaxStepsPerPlay) return true;
        if (playStep > 8 && Resting()) return true;
        return false;
    }

    private bool Resting()
    {
        var s = sandbox!;
        if (s.Velocity(ballIndex).LengthSquared() > 0.01f) return false;
        for (int i = 0; i < ownCount; i++)
            if (s.Velocity(ownIndex[i]).LengthSquared() > 0.04f) return false;
        return true;
    }

    private void FinishPlay()
    {
        ref var c = ref candidates[playing];
        float score = Outcome(c);
        if (refineStage == 0)
        {
            c.Score = score;
            LastPlayed++;
        }
        else
        {
            // Refined: the mean of the straight play and the two turned ones.
            if (refineAt % 2 == 0) refineSum = c.Score + score;
            else
            {
                c.Score = (refineSum + score) / 3f;
                c.Refined = true;
            }
            refineAt++;
        }
        playing = -1;
    }

    private int Best()
    {
        int best = -1;
        bool anyRefined = false;
        for (int i = 0; i < candidateCount; i++) anyRefined |= candidates[i].Refined;
        for (int i = 0; i < candidateCount; i++)
        {
            ref var c = ref candidates[i];
            if (float.IsNegativeInfinity(c.Score) || (anyRefined && !c.Refined)) continue;
            if (best < 0 || c.Score > candidates[best].Score) best = i;
        }
        return best;
    }

    // Scoring an outcome

    private float Outcome(in Candidate c)
    {
        var s = sandbox!;
        if (ownGoal) return -3000f;
        // A goal straight from the kick-off is a foul, not a goal.
        if (goalFor) return kickOff ? -150f : 1000f - playStep * 0.5f;

        var b = s.Position(ballIndex);
        // Where a ball still rolling would come to rest.
        var end = b + s.Velocity(ballIndex) / BallManager.FastDrag;
        end.X = Math.Clamp(end.X, -Pitch.HalfLength + BallRadius, Pitch.HalfLength - BallRadius);
        end.Y = Math.Clamp(end.Y, Pitch.CentreY - Pitch.HalfWidth + BallRadius, Pitch.CentreY + Pitch.HalfWidth - BallRadius);

        float score = 2.5f * F(end);
        bool touched = false;
        for (int i = 0; i < ownCount; i++) touched |= s.Touched(ownIndex[i], ballIndex);
        if (!touched && c.Kind != PlannedShot.Block) score -= 30f;

        // Left in front of its own goal for the other side to shoot.
        float prox = Math.Clamp(1f - Vector2.Distance(end, ownGoalCentre) / 15f, 0f, 1f);
        if (prox > 0)
        {
            float threat = 0;
            for (int i = 0; i < rivalCount; i++)
            {
                var r = s.Position(rivalIndex[i]);
                if (F(r) <= F(end) + 1.1f) continue;
                threat = MathF.Max(threat, 1f / (1f + Vector2.Distance(r, end) / 5f));
            }
            float open = 1f - Cover(end);
            score -= 150f * prox * (0.3f + 0.7f * threat) * open;
        }

        // A ball left against a rail, worse in a corner, is a ball nobody plays well.
        float toSide = Pitch.HalfWidth - MathF.Abs(end.Y - Pitch.CentreY);
        float toEnd = Pitch.HalfLength - MathF.Abs(end.X);
        if (toSide < 1.2f) score -= 12f;
        if (toSide < 2.5f && toEnd < 2.5f) score -= 40f;
        return score;
    }

    /// <summary>The share of its own goal mouth that discs hide from a ball at <paramref name="from"/>.</summary>
    private float Cover(Vector2 from)
    {
        var s = sandbox!;
        const int samples = 7;
        int hidden = 0;
        for (int k = 0; k < samples; k++)
        {
            float y = Pitch.CentreY + (k / (samples - 1f) * 2f - 1f) * (Pitch.GoalHalfWidth - 0.4f);
            var at = new Vector2(ownGoalCentre.X, y);
            bool blocked = false;
            for (int i = 0; i < ownCount && !blocked; i++) blocked = NearSegment(s.Position(ownIndex[i]), from, at, ContactDistance);
            for (int i = 0; i < rivalCount && !blocked; i++) blocked = NearSegment(s.Position(rivalIndex[i]), from, at, ContactDistance);
            if (blocked) hidden++;
        }
        return hidden / (float)samples;
    }
}
