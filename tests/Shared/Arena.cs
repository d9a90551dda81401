namespace TableFlick.Testing;

/// <summary>One headless match of CPU level A (on the human side) against level B (the CPU).</summary>
public sealed class ArenaMatch
{
    public int Seed;
    public int GoalsA, GoalsB;
    public int Shots, ShotsTouchingBall;
    /// <summary>Goals whose ball came off a long rail between the shot and the goal, per side.</summary>
    public int BankGoalsA, BankGoalsB;
    /// <summary>Real time each HARD turn spent searching, and its costliest frame.</summary>
    public readonly List<double> ThinkMsPerTurn = new();
    public double MaxThinkMsPerFrame;
    public int ThinkFrames, ThinkFramesOverBudget, Candidates, Plays;
    public long ThinkAllocatedBytes;
    /// <summary>Every search frame's real time; and the turns after each shooter's first (which makes its copy of the table) with what they allocated.</summary>
    public readonly List<double> ThinkFrameMs = new();
    public int WarmTurns;
    public long WarmAllocatedBytes;
    public bool Finished;
    public int Exceptions;
    public string? Fault;
}

/// <summary>Totals of an arena run.</summary>
public sealed class ArenaReport
{
    public int Matches, WinsA, Draws, WinsB, Goals, Shots, ShotsTouchingBall, BankGoalsA, BankGoalsB, Unfinished, Exceptions;
    public readonly List<double> ThinkMsPerTurn = new();
    public double MaxThinkMsPerFrame;
    public int ThinkFrames, ThinkFramesOverBudget, Candidates, Plays;
    public long ThinkAllocatedBytes;
    public readonly List<double> ThinkFrameMs = new();
    public int WarmTurns;
    public long WarmAllocatedBytes;

    public void Add(ArenaMatch m)
    {
        Matches++;
        if (m.GoalsA > m.GoalsB) WinsA++;
        else if (m.GoalsA < m.GoalsB) WinsB++;
        else Draws++;
        Goals += m.GoalsA + m.GoalsB;
        Shots += m.Shots;
        ShotsTouchingBall += m.ShotsTouchingBall;
        BankGoalsA += m.BankGoalsA;
        BankGoalsB += m.BankGoalsB;
        if (!m.Finished) Unfinished++;
        Exceptions += m.Exceptions;
        ThinkMsPerTurn.AddRange(m.ThinkMsPerTurn);
        MaxThinkMsPerFrame = Math.Max(MaxThinkMsPerFrame, m.MaxThinkMsPerFrame);
        ThinkFrames += m.ThinkFrames;
        ThinkFramesOverBudget += m.ThinkFramesOverBudget;
        ThinkAllocatedBytes += m.ThinkAllocatedBytes;
        ThinkFrameMs.AddRange(m.ThinkFrameMs);
        WarmTurns += m.WarmTurns;
        WarmAllocatedBytes += m.WarmAllocatedBytes;
        Candidates += m.Candidates;
        Plays += m.Plays;
    }

    /// <summary>The search frame time that <paramref name="share"/> of all search frames stay within.</summary>
    public double ThinkFrameMsQuantile(double share)
    {
        if (ThinkFrameMs.Count == 0) return 0;
        var s = ThinkFrameMs.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Ceiling(share * s.Count) - 1, 0, s.Count - 1)];
    }

    public double MedianThinkMs
    {
        get
        {
            if (ThinkMsPerTurn.Count == 0) return 0;
            var s = ThinkMsPerTurn.OrderBy(x => x).ToList();
            int n = s.Count;
            return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
        }
    }
}

/// <summary>
/// Plays single matches of one CPU level against another, headless, each on its own seed: level B
/// is the CPU as a player meets it, level A takes the human side's turns through the same shooters
/// (mirrored), so both sides play by the same rules, teams and formations.
/// </summary>
public static class Arena
{
    private const string DataScene = "ArenaData";
    /// <summary>Frames a match may take at most (its clock is 180 s; goals and pauses add a little).</summary>
    private const int MaxFrames = 60 * 400;

    /// <summary>
    /// Runs the matches; with <paramref name="a"/> null the human side is played by the soak's
    /// <see cref="AutoPlayer"/> through the real pointer (the nearest disc behind the ball, flicked
    /// straight at it with one pull), a stand-in for a newcomer.
    /// </summary>
    public static ArenaReport Run(CpuLevel? a, CpuLevel b, int matches, int firstSeed = 1, Action<ArenaMatch>? afterEach = null)
    {
        var report = new ArenaReport();
        for (int i = 0; i < matches; i++)
        {
            var m = Play(a, b, firstSeed + i);
            report.Add(m);
            afterEach?.Invoke(m);
        }
        return report;
    }

    public static ArenaMatch Play(CpuLevel? a, CpuLevel b, int seed, int gameTime = 0)
    {
        var m = new ArenaMatch { Seed = seed };
        var store = new MemorySettingsStore();
        try
        {
            using var host = new HeadlessHost(store, new SeededChance(seed));
            GameScenes.RegisterAll();
            Scenes.Register(DataScene, s => DataHolders.Add(s));
            host.Load(DataScene);
            store.SetInt(StoreKeys.FlickGuideSeen, 1);
            store.SetInt("GameMode", 0);
            store.SetInt("IsTournament", 0);
            store.SetInt("IsTrickshot", 0);
            store.SetInt("IsPenalty", 0);
            store.SetInt("GameTime", gameTime);
            store.SetInt(StoreKeys.CpuLevel, (int)b);
            // Both sides the same team and formation, so only the levels differ.
            var dice = new Random(seed);
            int team = dice.Next(0, TeamsManager.TableTeamCount), formation = dice.Next(0, 2);
            store.SetInt("PlayerFlag", team);
            store.SetInt("OpponentFlag", team);
            store.SetInt("PlayerFormation", formation);
            store.SetInt("OpponentFormation", formation);
            host.Load(DataScene);
            host.Load(SceneIds.Game);
            var ai = Scenes.FindWithTag("opponentAI")?.GetComponent<OpponentAI>();
            var ball = Scenes.FindWithTag("ball");
            if (ai is null || ball is null) return m;
            var pilot = new ArenaPilot(ai, a is { } level ? CpuShooters.For(level) : null, m);
            Scenes.Current!.Create("ArenaPilot").AddComponent(pilot);
            ball.AddComponent(new BallWatch(pilot));
            var newcomer = a is null ? new AutoPlayer(host) : null;
            Log.Clear();
            for (int f = 0; f < MaxFrames && !GlobalGameManager.gameIsFinished; f++)
            {
                newcomer?.Act();
                host.Step(1);
                if ((f & 255) == 0) Log.Clear();
            }
            m.Finished = GlobalGameManager.gameIsFinished;
            m.GoalsA = GlobalGameManager.playerGoals;
            m.GoalsB = GlobalGameManager.opponentGoals;
        }
        catch (Exception e)
        {
            m.Exceptions++;
            m.Fault = e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            Log.Clear();
        }
        return m;
    }

    /// <summary>Takes the human side's turns with level A's shooter and keeps the match's figures.</summary>
    private sealed class ArenaPilot : Component
    {
        private readonly OpponentAI ai;
        private readonly ICpuShooter? shooterA;
        private readonly ArenaMatch m;
        private bool shotRunning;
        private int goalsA, goalsB;
        private readonly HashSet<HardShooter> warmed = new();

        public bool ShotInFlight;
        public string ShootingTag = "";
        public bool TouchedThisShot, RailThisShot;

        public ArenaPilot(OpponentAI ai, ICpuShooter? shooterA, ArenaMatch m)
        {
            this.ai = ai;
            this.shooterA = shooterA;
            this.m = m;
        }

        protected override void OnUpdate()
        {
            if (GlobalGameManager.gameIsFinished) return;
            if (shooterA is not null && GlobalGameManager.playersTurn && playerController.canShoot && !GlobalGameManager.goalHappened)
            {
                playerController.canShoot = false;
                StartTask(shooterA.Shoot(ai, OpponentAI.FirstHumanSide));
            }
            bool shot = GlobalGameManager.shootHappened;
            if (shot && !shotRunning)
            {
                // A new shot: who took it, and what its search cost when it was HARD's.
                m.Shots++;
                bool human = GlobalGameManager.playersTurn;
                ShootingTag = human ? "Player" : "Opponent";
                TouchedThisShot = RailThisShot = false;
                ShotInFlight = true;
                if ((human ? shooterA : ai.Shooter) is HardShooter h)
                {
                    m.ThinkMsPerTurn.Add(h.LastThinkMs);
                    m.MaxThinkMsPerFrame = Math.Max(m.MaxThinkMsPerFrame, h.LastMaxFrameMs);
                    m.ThinkFrames += h.LastThinkFrames;
                    m.ThinkFramesOverBudget += h.LastFramesOverBudget;
                    m.ThinkAllocatedBytes += h.LastThinkAllocatedBytes;
                    for (int i = 0; i < h.LastThinkFrames; i++) m.ThinkFrameMs.Add(h.FrameMs(i));
                    if (!warmed.Add(h))
                    {
                        m.WarmTurns++;
                        m.WarmAllocatedBytes += h.LastThinkAllocatedBytes;
                    }
                    m.Candidates += h.LastCandidates;
                    m.Plays += h.LastPlayed;
                }
            }
            shotRunning = shot;
            if (GlobalGameManager.playerGoals != goalsA)
            {
                goalsA = GlobalGameManager.playerGoals;
                if (RailThisShot) m.BankGoalsA++;
            }
            if (GlobalGameManager.opponentGoals != goalsB)
            {
                goalsB = GlobalGameManager.opponentGoals;
                if (RailThisShot) m.BankGoalsB++;
            }
        }

        public void BallTouched(Contact c)
        {
            if (!ShotInFlight) return;
            if (c.OtherTag == ShootingTag && !TouchedThisShot)
            {
                TouchedThisShot = true;
                m.ShotsTouchingBall++;
            }
            else if (c.Other.Name is "BorderTop" or "BorderBottom") RailThisShot = true;
        }
    }

    private sealed class BallWatch : Component
    {
        private readonly ArenaPilot pilot;
        public BallWatch(ArenaPilot pilot) { this.pilot = pilot; }
        protected override void OnContact(Contact contact) => pilot.BallTouched(contact);
    }
}
