namespace TableFlick.Testing;

/// <summary>
/// Plays whole matches headless in every mode and watches every frame: the automatic player takes
/// the human sides, the CPU its own, the dice are seeded. Faults the engine contains (as the desktop
/// game does) count as exceptions here.
/// </summary>
public static class Soak
{
    public static readonly SoakMode[] Modes = Enum.GetValues<SoakMode>();

    private const string DataScene = "SoakData";
    private const double AfterEndSeconds = 4;
    private const int LeaveFrames = 600;

    /// <summary>
    /// The CPU level a match's seed stores: with the modes in turn on consecutive seeds, the single
    /// matches against the CPU go through EASY, NORMAL and HARD in turn.
    /// </summary>
    public static CpuLevel LevelFor(int seed) => (CpuLevel)(((seed / Modes.Length) % 3 + 3) % 3);

    /// <summary>The mode a printed name stands for.</summary>
    public static bool TryParse(string name, out SoakMode mode)
    {
        foreach (var m in Modes)
            if (Name(m) == name)
            {
                mode = m;
                return true;
            }
        mode = default;
        return false;
    }

    public static string Name(SoakMode mode) => mode switch
    {
        SoakMode.VsCpu => "vs-cpu",
        SoakMode.TwoPlayers => "two-players",
        SoakMode.TrickshotOnePlayer => "trickshot-one-player",
        SoakMode.TrickshotTwoPlayers => "trickshot-two-players",
        SoakMode.Tournament => "tournament",
        SoakMode.ShootOut => "shoot-out",
        _ => mode.ToString(),
    };

    /// <summary>
    /// Plays <paramref name="matches"/> matches, the modes in turn (or only <paramref name="only"/>),
    /// match i on seed <paramref name="firstSeed"/> + i.
    /// </summary>
    public static SoakReport Run(int matches, int firstSeed = 1, SoakOptions? options = null, Action<SoakMatch>? afterEach = null, SoakMode? only = null)
    {
        var report = new SoakReport();
        for (int i = 0; i < matches; i++)
        {
            var m = PlayMatch(only ?? Modes[i % Modes.Length], firstSeed + i, options);
            report.Add(m);
            afterEach?.Invoke(m);
        }
        return report;
    }

    /// <summary>One match from its first frame to the scene the end panel leads to.</summary>
    public static SoakMatch PlayMatch(SoakMode mode, int seed, SoakOptions? options = null)
    {
        options ??= new SoakOptions();
        var m = new SoakMatch { Mode = mode, Seed = seed };
        var store = new CountingStore(new MemorySettingsStore());
        bool contained = FrameLoop.ContainErrors;
        try
        {
            using var host = new HeadlessHost(store, new SeededChance(seed));
            FrameLoop.ContainErrors = true;
            Play(host, store, m, options);
        }
        catch (Exception e)
        {
            // Set-up or a scene load outside the frame loop failed.
            m.Exceptions++;
            m.Fail("exception outside a frame: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            FrameLoop.ContainErrors = contained;
            Log.Clear();
        }
        return m;
    }

    private static void Play(HeadlessHost host, CountingStore store, SoakMatch m, SoakOptions options)
    {
        GameScenes.RegisterAll();
        Scenes.Register(DataScene, s => DataHolders.Add(s));
        host.Load(DataScene); // a first run: the profile is reset
        var dice = new Random(m.Seed);
        m.Level = LevelFor(m.Seed);
        Prepare(m.Mode, dice, options);
        Store.SetInt(StoreKeys.CpuLevel, (int)m.Level);
        host.Load(DataScene); // the profile reads what was prepared

        if (m.Mode == SoakMode.Tournament)
        {
            // Through the ladder, as a player starts a tournament match.
            host.Load(SceneIds.Tournament);
            if (!OpenMatchFromLadder(host, m)) return;
        }
        else
        {
            host.Load(m.Mode == SoakMode.ShootOut ? SceneIds.Penalty : SceneIds.Game);
        }
        store.ClearCounts();
        Log.Clear();

        var gm = Scenes.FindWithTag("GameController")?.GetComponent<GlobalGameManager>();
        if (gm is null)
        {
            m.Fail("the match scene has no match manager");
            m.Stuck = true;
            return;
        }
        var watch = new MatchWatch(host, gm, m, options, dice);
        if (!watch.PlayToEnd()) return;
        CheckBooking(store, m, watch);
        Leave(host, m);
        ScanLog(m, null);
    }

    // Set-up

    /// <summary>Writes the mode keys as the menus leave them, with teams, formations and levels drawn by the dice.</summary>
    private static void Prepare(SoakMode mode, Random dice, SoakOptions options)
    {
        int teams = TeamsManager.TableTeamCount, formations = FormationManager.TableFormationCount;
        int p1 = dice.Next(teams), p2 = dice.Next(teams), cpu = dice.Next(teams);
        if (cpu == p1) cpu = (cpu + 1) % teams;
        int xp = dice.Next(100, 90_000);
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.PlayerXp, xp);
            Store.SetInt(StoreKeys.PlayerCurrentLevel, PlayerProfileManager.levelForXp(xp));
            Store.SetInt(StoreKeys.PlayerTrickshotHighscore, dice.Next(0, 9));
            // Returning players: a newcomer's guide would hold the shot clock until the first press.
            Store.SetInt(StoreKeys.FlickGuideSeen, 1);
            Store.SetInt("PlayerFlag", p1);
            Store.SetInt("Player2Flag", p2);
            Store.SetInt("OpponentFlag", cpu);
            Store.SetInt("PlayerFormation", dice.Next(formations));
            Store.SetInt("Player2Formation", dice.Next(formations));
            Store.SetInt("OpponentFormation", dice.Next(formations));
            // Bought upgrades on the teams in play.
            foreach (int team in new[] { p1, p2, cpu })
                foreach (var attribute in Enum.GetValues<TeamsManager.TeamAttribute>())
                    for (int step = 0; step < TeamsManager.UpgradeSteps; step++)
                        Store.SetInt(TeamsManager.UpgradeKey(team, attribute, step), dice.Next(2));

            bool two = mode is SoakMode.TwoPlayers or SoakMode.TrickshotTwoPlayers;
            bool trickshot = mode is SoakMode.TrickshotOnePlayer or SoakMode.TrickshotTwoPlayers;
            bool tournament = mode is SoakMode.Tournament or SoakMode.ShootOut;
            Store.SetInt("GameMode", two ? 1 : 0);
            Store.SetInt("IsTrickshot", trickshot ? 1 : 0);
            Store.SetInt("IsTournament", tournament ? 1 : 0);
            Store.SetInt("IsPenalty", mode == SoakMode.ShootOut ? 1 : 0);
            // The setup screen stores −1 for a trickshot and 0 for a tournament match; a player picks the rest.
            Store.SetInt("GameTime", options.GameTime ?? (trickshot ? -1 : tournament ? 0 : dice.Next(0, 3)));
            if (tournament) PrepareBracket(dice, p1, mode == SoakMode.ShootOut);
        }
    }

    /// <summary>A bracket as the ladder stores it, at a stage the player has reached by winning.</summary>
    private static void PrepareBracket(Random dice, int playerTeam, bool shootOut)
    {
        var slots = new List<int> { playerTeam };
        while (slots.Count < 8)
        {
            int t = dice.Next(TeamsManager.TableTeamCount);
            if (!slots.Contains(t)) slots.Add(t);
        }
        for (int i = 0; i < 8; i++) Store.SetInt("TournamentTeams" + i, slots[i]);
        int level = dice.Next(0, 3);
        Store.SetInt("TournamentLevel", level);
        // A shoot-out follows a drawn match, against the team the ladder chose for it.
        if (shootOut) Store.SetInt("OpponentFlag", slots[1]);
        if (level == 0) return;
        Store.SetInt("TournamentMatchResult", 1);
        var winnersA = new int[4];
        for (int k = 0; k < 4; k++)
        {
            bool first = k == 0 || dice.Next(2) == 0;
            winnersA[k] = slots[2 * k + (first ? 0 : 1)];
            Store.SetInt("WinnersLevelA" + k, winnersA[k]);
            Store.SetInt("MatchResultsLevelA" + k, first ? 1 : 0);
        }
        if (shootOut) Store.SetInt("OpponentFlag", winnersA[1]);
        if (level == 1) return;
        for (int j = 0; j < 2; j++)
        {
            bool first = j == 0 || dice.Next(2) == 0;
            int winner = winnersA[2 * j + (first ? 0 : 1)];
            Store.SetInt("WinnersLevelB" + j, winner);
            Store.SetInt("MatchResultsLevelB" + j, first ? 1 : 0);
            if (shootOut && j == 1) Store.SetInt("OpponentFlag", winner);
        }
    }

    /// <summary>Taps the ladder's start button and waits for the match scene.</summary>
    private static bool OpenMatchFromLadder(HeadlessHost host, SoakMatch m)
    {
        host.Step(30);
        var start = Scenes.Find("BtnStart");
        if (start is null || Camera.Main is null)
        {
            m.Fail("the ladder shows no start button");
            m.Stuck = true;
            return false;
        }
        host.Input.Tap(Camera.Main.WorldToScreenPoint(start.Position));
        for (int i = 0; i < LeaveFrames && Scenes.CurrentId != SceneIds.Game; i++)
            if (!Step(host, m)) return false;
        if (Scenes.CurrentId == SceneIds.Game) return true;
        m.Fail("the ladder's start button did not open the match (still on \"" + Scenes.CurrentId + "\")");
        m.Stuck = true;
        return false;
    }

    // The end

    private static void CheckBooking(CountingStore store, SoakMatch m, MatchWatch watch)
    {
        if (watch.FinishLines != 1)
        {
            m.BookingFault = true;
            m.Fail("the match end ran " + watch.FinishLines + " times");
        }
        int expected = m.Mode switch
        {
            SoakMode.TwoPlayers or SoakMode.ShootOut => 0,
            SoakMode.TrickshotTwoPlayers => m.PlayerGoals > m.OpponentGoals && m.PlayerGoals > watch.TrickshotRecord ? 1 : 0,
            _ => 1,
        };
        int booked = store.Writes(StoreKeys.PlayerXp);
        if (booked != expected)
        {
            m.BookingFault = true;
            m.Fail("rewards booked " + booked + " times, expected " + expected);
        }
        if (m.Mode is SoakMode.Tournament or SoakMode.ShootOut)
        {
            bool decided = m.PlayerGoals != m.OpponentGoals;
            int recorded = store.Writes(StoreKeys.TournamentLevel);
            if (recorded != (decided ? 1 : 0))
            {
                m.BookingFault = true;
                m.Fail("tournament stage written " + recorded + " times after a " + (decided ? "decided" : "drawn") + " match");
            }
            if (Store.GetInt(StoreKeys.IsPenalty) != (decided ? 0 : 1))
            {
                m.BookingFault = true;
                m.Fail("\"IsPenalty\" is " + Store.GetInt(StoreKeys.IsPenalty) + " after a " + (decided ? "decided" : "drawn") + " match");
            }
        }
    }

    /// <summary>Taps the end panel's way on and checks where it leads.</summary>
    private static void Leave(HeadlessHost host, SoakMatch m)
    {
        bool tournament = m.Mode is SoakMode.Tournament or SoakMode.ShootOut;
        string button = tournament ? "ContinueTournamentBtn" : "MenuBtn";
        string expected = !tournament ? SceneIds.Menu : m.PlayerGoals == m.OpponentGoals ? SceneIds.Penalty : SceneIds.Tournament;
        string from = Scenes.CurrentId;
        var target = Scenes.Find(button);
        if (target is null || Camera.Main is null)
        {
            m.Fail("the end panel shows no \"" + button + "\"");
            m.Stuck = true;
            return;
        }
        host.Input.Tap(Camera.Main.WorldToScreenPoint(target.Position));
        for (int i = 0; i < LeaveFrames && Scenes.CurrentId == from; i++)
            if (!Step(host, m)) return;
        if (Scenes.CurrentId != expected)
        {
            m.Fail("\"" + button + "\" led to \"" + Scenes.CurrentId + "\", expected \"" + expected + "\"");
            m.Stuck = true;
            return;
        }
        // The next screen starts cleanly too.
        for (int i = 0; i < 60; i++)
            if (!Step(host, m)) return;
    }

    // Frame by frame

    /// <summary>One frame; false when an exception escaped it (the match is over for the soak).</summary>
    internal static bool Step(HeadlessHost host, SoakMatch m)
    {
        try
        {
            host.Step(1);
            m.Frames++;
            return true;
        }
        catch (Exception e)
        {
            m.Exceptions++;
            m.Fail("exception in frame " + m.Frames + " on \"" + Scenes.CurrentId + "\": " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Counts the faults the engine contained and logged since the last scan, and the match ends it
    /// logged, then empties the log so the next scan sees only what is new.
    /// </summary>
    internal static int ScanLog(SoakMatch m, MatchWatch? watch)
    {
        int errors = 0;
        foreach (var line in Log.Lines)
        {
            if (IsContainedError(line))
            {
                errors++;
                m.Fail("contained fault on \"" + Scenes.CurrentId + "\": " + FirstLine(line));
            }
            else if (watch is not null && line == "GAME IS FINISHED.") watch.FinishLines++;
        }
        m.Exceptions += errors;
        Log.Clear();
        return errors;
    }

    public static bool IsContainedError(string line) =>
        line.StartsWith("Error in ", StringComparison.Ordinal) || line.StartsWith("Errors keep happening", StringComparison.Ordinal);

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n].TrimEnd('\r');
    }

    /// <summary>Plays a running match to its end and watches every frame.</summary>
    internal sealed class MatchWatch
    {
        private readonly HeadlessHost host;
        private readonly GlobalGameManager gm;
        private readonly SoakMatch m;
        private readonly SoakOptions options;
        private readonly AutoPlayer player;
        private readonly BodyWatch bodyWatch = new();
        private readonly Random dice;
        private bool holding;

        public int FinishLines;
        public int TrickshotRecord;

        public MatchWatch(HeadlessHost host, GlobalGameManager gm, SoakMatch m, SoakOptions options, Random dice)
        {
            this.host = host;
            this.gm = gm;
            this.m = m;
            this.options = options;
            this.dice = dice;
            player = new AutoPlayer(host);
        }

        /// <summary>False when the match could not be played to its end (the fault is recorded).</summary>
        public bool PlayToEnd()
        {
            double bound = GlobalGameManager.isPenaltyKick ? options.ShootOutBoundSeconds : GlobalGameManager.gameTimer + options.TurnBoundSeconds;
            double lastTurn = 0, finishedAt = -1;
            int round = GlobalGameManager.round;
            bool players = GlobalGameManager.playersTurn, opponents = GlobalGameManager.opponentsTurn;
            float bar1 = gm.p1TimeBarCurrentScale, bar2 = gm.p2TimeBarCurrentScale;
            TrickshotRecord = gm.trickshotHighscore;
            // Frames as well as game time: a match whose clock stands still must not run forever.
            long frameBound = (long)((bound + AfterEndSeconds) * 120);
            long frame = 0;
            while (true)
            {
                options.BeforeFrame?.Invoke(frame);
                if (!holding) player.Act();
                if (!Step(host, m)) return false;
                frame++;
                m.GameSeconds += Clock.DeltaTime;
                if (frame == 1) bodyWatch.Find(host.Scene);
                if (!CheckBodies()) return false;
                if (frame % 60 == 0) ScanLog(m, this);

                // A new turn: the turn counter or flags moved, or a shot clock was filled again.
                if (GlobalGameManager.round != round || GlobalGameManager.playersTurn != players || GlobalGameManager.opponentsTurn != opponents
                    || gm.p1TimeBarCurrentScale > bar1 || gm.p2TimeBarCurrentScale > bar2)
                {
                    m.LongestTurn = Math.Max(m.LongestTurn, m.GameSeconds - lastTurn);
                    lastTurn = m.GameSeconds;
                    // A shoot-out has no shot clock: holding back there would wait for ever.
                    bool human = GlobalGameManager.playersTurn || (GlobalGameManager.opponentsTurn && GlobalGameManager.gameMode == 1);
                    holding = human && !GlobalGameManager.isPenaltyKick && dice.NextDouble() < options.LetClockRunOut;
                    if (holding) m.TurnsLetRun++;
                }
                round = GlobalGameManager.round;
                players = GlobalGameManager.playersTurn;
                opponents = GlobalGameManager.opponentsTurn;
                bar1 = gm.p1TimeBarCurrentScale;
                bar2 = gm.p2TimeBarCurrentScale;

                if (frame > frameBound)
                {
                    m.Stuck = true;
                    m.Fail($"still running after {frame} frames ({m.GameSeconds:0.0} s of play)");
                    return false;
                }
                if (GlobalGameManager.gameIsFinished)
                {
                    if (finishedAt < 0)
                    {
                        finishedAt = m.GameSeconds;
                        m.Finished = true;
                        m.PlayerGoals = GlobalGameManager.playerGoals;
                        m.OpponentGoals = GlobalGameManager.opponentGoals;
                    }
                    // The scene stays up after the end: nothing more may be booked or go wrong.
                    if (m.GameSeconds - finishedAt >= AfterEndSeconds) break;
                    continue;
                }
                if (m.GameSeconds - lastTurn > options.TurnBoundSeconds)
                {
                    m.Stuck = true;
                    m.Fail($"no new turn for {options.TurnBoundSeconds:0} s at {m.GameSeconds:0.0} s of play (round {round}, score {GlobalGameManager.playerGoals} : {GlobalGameManager.opponentGoals})");
                    return false;
                }
                if (m.GameSeconds > bound)
                {
                    m.Stuck = true;
                    m.Fail($"the match did not end within {bound:0} s of play");
                    return false;
                }
            }
            ScanLog(m, this);
            if (m.PlayerGoals != GlobalGameManager.playerGoals || m.OpponentGoals != GlobalGameManager.opponentGoals)
                m.Fail($"the score changed after the end: {m.PlayerGoals} : {m.OpponentGoals} became {GlobalGameManager.playerGoals} : {GlobalGameManager.opponentGoals}");
            return true;
        }

        /// <summary>False once a body is no number: the physics is lost then, and the match with it.</summary>
        private bool CheckBodies()
        {
            int nan = bodyWatch.NotANumber, off = bodyWatch.OffTable;
            bool numbers = bodyWatch.Check(m.GameSeconds, m.Fail);
            m.NotANumber += bodyWatch.NotANumber - nan;
            m.OffTable += bodyWatch.OffTable - off;
            if (!numbers) ScanLog(m, this);
            return numbers;
        }
    }
}
