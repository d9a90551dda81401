using System.Numerics;

namespace TableFlick.Testing;

/// <summary>Totals of one or more monkey runs.</summary>
public sealed class MonkeyReport
{
    public int Runs;
    public long Events, Frames;
    /// <summary>Exceptions that escaped a frame plus the faults the engine contained and logged.</summary>
    public int Exceptions;
    /// <summary>Checks after which Escape and the back buttons alone did not lead to the menu.</summary>
    public int DeadEnds;
    public int Checks;
    /// <summary>Start-up adverts that came up over the menu (at most one a run, as in the game).</summary>
    public int Adverts;
    /// <summary>Units or balls of the matches played that stopped being a number, or left the table.</summary>
    public int NotANumber, OffTable;
    /// <summary>Pauses during which a body moved, a shot was taken or the score changed.</summary>
    public int PausedMoves;
    /// <summary>Matches played to their end (and shoot-outs decided).</summary>
    public int MatchesEnded;
    public readonly SortedSet<string> Screens = new(StringComparer.Ordinal);
    /// <summary>How many checks began on each screen (the menu itself included).</summary>
    public readonly SortedDictionary<string, int> ChecksFrom = new(StringComparer.Ordinal);
    /// <summary>The first thing that went wrong, in words, with the seed and the event that led to it.</summary>
    public string? FirstFailure;

    public void Add(MonkeyReport other)
    {
        Runs += other.Runs;
        Events += other.Events;
        Frames += other.Frames;
        Exceptions += other.Exceptions;
        DeadEnds += other.DeadEnds;
        Checks += other.Checks;
        Adverts += other.Adverts;
        NotANumber += other.NotANumber;
        OffTable += other.OffTable;
        PausedMoves += other.PausedMoves;
        MatchesEnded += other.MatchesEnded;
        Screens.UnionWith(other.Screens);
        foreach (var (screen, n) in other.ChecksFrom) ChecksFrom[screen] = ChecksFrom.GetValueOrDefault(screen) + n;
        FirstFailure ??= other.FirstFailure;
    }
}

/// <summary>
/// Random input across every screen: taps (on what is showing and anywhere), drags, the keys a player
/// reaches for (Escape, R, F11, Enter, Alt+Enter) and stalled frames of up to 2 s, from the menu of a
/// fresh store. Every so many events it checks that the menu can still be reached by Escape and the
/// back buttons alone. Faults the engine contains (as the desktop game does) count as exceptions.
/// </summary>
public sealed class Monkey
{
    public const int CheckEvery = 1000;
    /// <summary>Runs longer than this are split into fresh runs (a fresh store each, the next seed).</summary>
    public const int EventsPerRun = 10_000;

    /// <summary>
    /// What closes the overlay covering a screen (an alert's close button, or its veil where the alert
    /// says to tap outside; the shop panel's), then what leads back towards the menu. On the
    /// tournament ladder's closing screen the main button is the one way out, so it counts there when
    /// the exit button is not shown.
    /// </summary>
    public static readonly string[] BackButtons = { "AlertCloseBtn", "AlertPlaneBG", "ShopPlaneBg", "Btn-Back", "BtnExit", "MenuBtn" };

    private const int WayHomeTries = 12;
    private const int WaitForEffectFrames = 180;
    private const float ViewWidth = 1280, ViewHeight = 720;

    private readonly HeadlessHost host;
    private readonly Random dice;
    private readonly int seed;
    private readonly MonkeyReport report;
    private readonly HouseAdvertService adverts;
    private bool advertShowing;
    private readonly BodyWatch bodies = new();
    private Scene? watched;
    private PauseManager? pause;
    private bool wasPaused, pauseFaulted, shotBefore;
    private int goalsBefore;
    private readonly List<SceneObject> showing = new();
    private long eventNumber;
    private long moodEnds;
    private bool patient;
    private AutoPlayer? autoPlayer;

    private Monkey(HeadlessHost host, int seed, MonkeyReport report, HouseAdvertService adverts)
    {
        this.host = host;
        this.adverts = adverts;
        this.seed = seed;
        this.report = report;
        // The monkey's own choices, apart from the game's dice.
        dice = new Random(seed);
    }

    /// <summary><paramref name="events"/> events in runs of at most <paramref name="eventsPerRun"/>, the seeds counting up from <paramref name="firstSeed"/>.</summary>
    public static MonkeyReport Run(int events, int firstSeed = 1, int checkEvery = CheckEvery, Action<MonkeyReport>? afterEachRun = null, int eventsPerRun = EventsPerRun)
    {
        var total = new MonkeyReport();
        eventsPerRun = Math.Max(1, eventsPerRun);
        for (int run = 0; events > 0; run++)
        {
            int n = Math.Min(events, eventsPerRun);
            var one = RunOnce(n, firstSeed + run, checkEvery);
            total.Add(one);
            afterEachRun?.Invoke(one);
            events -= n;
        }
        return total;
    }

    /// <summary>One run of <paramref name="events"/> events from the menu of a fresh in-memory store.</summary>
    public static MonkeyReport RunOnce(int events, int seed, int checkEvery = CheckEvery)
    {
        var report = new MonkeyReport { Runs = 1 };
        bool contained = FrameLoop.ContainErrors;
        void Seen(Scene s) => report.Screens.Add(s.Id);
        try
        {
            using var host = new HeadlessHost(new MemorySettingsStore(), new SeededChance(seed));
            FrameLoop.ContainErrors = true;
            // The game's own advert service, as the desktop game installs it; its pictures are made
            // at once instead of on a worker, so the run stays the same for the same seed.
            var adverts = new HouseAdvertService(work => work());
            Adverts.Install(adverts);
            Scenes.SceneChanged += Seen;
            GameScenes.RegisterAll();
            host.Load(GameScenes.First);
            new Monkey(host, seed, report, adverts).Go(events, checkEvery);
        }
        finally
        {
            Scenes.SceneChanged -= Seen;
            Adverts.Install(NoAdvertService.Instance);
            FrameLoop.ContainErrors = contained;
            Log.Clear();
        }
        return report;
    }

    private void Go(int events, int checkEvery)
    {
        for (int e = 1; e <= events; e++)
        {
            eventNumber = e;
            OneEvent();
            report.Events++;
            if (e % 100 == 0) ScanLog();
            if (e % checkEvery == 0 || e == events) Check();
        }
    }

    // The check

    private void Check()
    {
        Drain();
        host.FrameDelta = HeadlessHost.DefaultDelta;
        ScanLog();
        report.Checks++;
        report.ChecksFrom[Scenes.CurrentId] = report.ChecksFrom.GetValueOrDefault(Scenes.CurrentId) + 1;
        if (WayHome(host, Step)) return;
        report.DeadEnds++;
        report.FirstFailure ??= $"dead end: seed {seed}, after event {eventNumber}: Escape and the back buttons do not leave \"{Scenes.CurrentId}\"";
        // Carry on from the menu so the rest of the run still counts.
        LoadHome();
    }

    /// <summary>
    /// Tries to reach the menu with Escape and the back buttons alone: a showing back button is
    /// tapped, otherwise Escape is pressed, each time waiting for the effect. True once on the menu.
    /// </summary>
    public static bool WayHome(HeadlessHost host, Func<bool>? step = null)
    {
        step ??= () => { host.Step(1); return true; };
        for (int attempt = 0; attempt < WayHomeTries; attempt++)
        {
            if (Scenes.CurrentId == SceneIds.Menu && !Scenes.LoadPending) return true;
            string before = Scenes.CurrentId;
            if (ShowingBackButton(out var at)) host.Input.Tap(at);
            else host.Input.Key(Key.Escape);
            for (int i = 0; i < WaitForEffectFrames; i++)
            {
                if (!step()) break;
                if (host.Input.PendingFrames == 0 && Scenes.CurrentId != before && !Scenes.LoadPending) break;
            }
        }
        return Scenes.CurrentId == SceneIds.Menu && !Scenes.LoadPending;
    }

    /// <summary>A back button that a tap would reach now (shown, switched on, not covered), or null.</summary>
    private static bool ShowingBackButton(out Vector2 at)
    {
        at = default;
        var cam = Camera.Main;
        var scene = Scenes.Current;
        if (cam is null || scene is null) return false;
        foreach (var name in BackButtons)
            foreach (var o in scene.Objects)
                if (o.Name == name && Reachable(cam, o, out at)) return true;
        return scene.Id == SceneIds.Tournament && scene.Find("BtnExit") is null && scene.Find("BtnStart") is { } start && Reachable(cam, start, out at);
    }

    // Where on an object a tap may land: its centre first, then towards its edges (a veil's centre
    // lies under the card it frames).
    private static readonly Vector2[] Spots =
    {
        new(0, 0), new(-0.8f, 0), new(0.8f, 0), new(0, 0.8f), new(0, -0.8f),
        new(-0.8f, 0.8f), new(0.8f, 0.8f), new(-0.8f, -0.8f), new(0.8f, -0.8f),
    };

    /// <summary>A screen point where a tap would hit <paramref name="o"/> itself, if there is one.</summary>
    private static bool Reachable(Camera cam, SceneObject o, out Vector2 at)
    {
        at = default;
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Collider>() is not { ColliderOn: true } collider) return false;
        var half = collider.WorldHalfExtents();
        foreach (var spot in Spots)
        {
            var p = cam.WorldToScreenPoint(o.Position + new Vector3(spot.X * half.X, spot.Y * half.Y, 0));
            if (p.X < 0 || p.Y < 0 || p.X > ViewWidth || p.Y > ViewHeight) continue;
            if (Physics.RaycastFromCamera(cam.ScreenPointToRay(p), out var hit, includeTriggers: true) && hit.GameObject == o)
            {
                at = p;
                return true;
            }
        }
        return false;
    }

    // The events

    private void OneEvent()
    {
        if (eventNumber >= moodEnds)
        {
            // Stretches of frantic input, and stretches of a player who waits and plays, so that
            // matches also run to their end and lead on to what follows them.
            patient = dice.Next(10) < 4;
            moodEnds = eventNumber + dice.Next(150, 600);
        }
        if (patient)
        {
            PatientEvent();
            return;
        }
        int roll = dice.Next(100);
        if (roll < 45) Tap(ShowingThing() is { } o ? ScreenPoint(o) : RandomPoint());
        else if (roll < 55) Tap(RandomPoint());
        else if (roll < 72) Drag();
        else if (roll < 88) PressKey();
        else StallFrames();
        Drain();
        for (int i = dice.Next(0, 12); i > 0; i--) Step();
    }

    /// <summary>
    /// A calm player: in a running match takes a shot whenever a human side is on turn (resuming
    /// first if the overlay is open) and otherwise lets the match run; elsewhere, and after the end,
    /// taps what shows. Then waits.
    /// </summary>
    private void PatientEvent()
    {
        bool match = Scenes.FindWithTag("GameController") is not null && !GlobalGameManager.gameIsFinished;
        if (match && Scenes.FindComponent<PauseManager>() is { isPaused: true }) host.Input.Key(Key.Escape);
        else if (match) TakeShot();
        else if (ShowingThing() is { } o) Tap(ScreenPoint(o));
        Drain();
        for (int i = dice.Next(20, 120); i > 0; i--) Step();
    }

    /// <summary>A flick of a human unit at the ball, as the automatic player makes, when a human side is on turn.</summary>
    private void TakeShot()
    {
        autoPlayer ??= new AutoPlayer(host);
        autoPlayer.Act();
    }

    private void Tap(Vector2 at)
    {
        // A touchpad tap (press and release in one frame) or a click held a few frames.
        if (dice.Next(2) == 0) host.Input.Tap(at);
        else host.Input.Press(at).Idle(dice.Next(0, 8)).Release();
    }

    private void Drag()
    {
        var from = dice.Next(10) < 6 && ShowingThing() is { } o ? ScreenPoint(o) : RandomPoint();
        var to = dice.Next(2) == 0
            ? RandomPoint()
            : Vector2.Clamp(from + new Vector2(dice.Next(-250, 251), dice.Next(-250, 251)), Vector2.Zero, new Vector2(ViewWidth, ViewHeight));
        host.Input.Press(from).Drag(to, dice.Next(1, 21)).Idle(dice.Next(0, 10)).Release();
    }

    private void PressKey()
    {
        int roll = dice.Next(100);
        if (roll < 40) host.Input.Key(Key.Escape);
        else if (roll < 55) host.Input.Key(Key.R);
        else if (roll < 70) host.Input.Key(Key.F11);
        else if (roll < 85) host.Input.Key(Key.Enter);
        else host.Input.KeyDown(Key.LeftAlt).Key(Key.Enter).KeyUp(Key.LeftAlt);
    }

    /// <summary>One to three frames that took anything from nothing to 2 s.</summary>
    private void StallFrames()
    {
        for (int i = dice.Next(1, 4); i > 0; i--)
        {
            host.FrameDelta = dice.Next(4) switch
            {
                0 => 0f,
                1 => 2f,
                _ => (float)dice.NextDouble() * 2f,
            };
            Step();
        }
        host.FrameDelta = HeadlessHost.DefaultDelta;
    }

    /// <summary>Something showing that a press can land on: a button, a unit, the ball, a panel.</summary>
    private SceneObject? ShowingThing()
    {
        showing.Clear();
        var scene = Scenes.Current;
        var cam = Camera.Main;
        if (scene is null || cam is null) return null;
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || string.IsNullOrEmpty(o.Name)) continue;
            if (o.GetComponent<Collider>() is not { ColliderOn: true }) continue;
            var p = cam.WorldToScreenPoint(o.Position);
            if (p.X < 0 || p.Y < 0 || p.X > ViewWidth || p.Y > ViewHeight) continue;
            showing.Add(o);
        }
        return showing.Count == 0 ? null : showing[dice.Next(showing.Count)];
    }

    private static Vector2 ScreenPoint(SceneObject o) => Camera.Main!.WorldToScreenPoint(o.Position);

    private Vector2 RandomPoint() => new((float)dice.NextDouble() * ViewWidth, (float)dice.NextDouble() * ViewHeight);

    // Frames

    private void Drain()
    {
        for (int guard = 0; host.Input.PendingFrames > 0 && guard < 1000; guard++) Step();
    }

    /// <summary>One frame; an exception that escapes it is counted and the run goes on from the menu.</summary>
    private bool Step()
    {
        try
        {
            host.Step(1);
            report.Frames++;
            bool showing = adverts.Clip is not null;
            if (showing && !advertShowing) report.Adverts++;
            advertShowing = showing;
            return WatchBodies();
        }
        catch (Exception e)
        {
            report.Exceptions++;
            report.FirstFailure ??= $"exception: seed {seed}, event {eventNumber}, on \"{Scenes.CurrentId}\": {e.GetType().Name}: {e.Message}";
            LoadHome();
            return false;
        }
    }

    /// <summary>
    /// In a match, the units and the ball stay numbers and on the table whatever the input did, and
    /// while the game is paused nothing moves, no shot is taken and no goal counts.
    /// </summary>
    private bool WatchBodies()
    {
        var scene = Scenes.Current;
        bool sameScene = scene == watched;
        if (!sameScene)
        {
            watched = scene;
            pause = scene?.FindComponent<PauseManager>();
            if (scene is not null && scene.FindWithTag("GameController") is not null) bodies.Find(scene);
            else bodies.Clear();
        }
        int nan = bodies.NotANumber, off = bodies.OffTable;
        bool numbers = bodies.Check(Clock.TimeSinceLevelLoad, Fail);
        report.NotANumber += bodies.NotANumber - nan;
        report.OffTable += bodies.OffTable - off;
        if (!numbers)
        {
            // The physics of that scene is lost; the run goes on from the menu.
            LoadHome();
            return false;
        }

        bool paused = pause is { isPaused: true };
        int goals = GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals;
        if (paused && wasPaused && sameScene && !pauseFaulted)
        {
            string? what = bodies.FirstMoved() is { } moved ? $"\"{moved.Name}\" ({moved.Tag}) moved"
                : GlobalGameManager.shootHappened && !shotBefore ? "a shot was taken"
                : goals != goalsBefore ? "the score changed"
                : null;
            if (what is not null)
            {
                pauseFaulted = true;
                report.PausedMoves++;
                Fail(what + " while the game was paused");
            }
        }
        if (!paused) pauseFaulted = false;
        wasPaused = paused;
        shotBefore = GlobalGameManager.shootHappened;
        goalsBefore = goals;
        bodies.Remember();
        return true;
    }

    private void Fail(string what) => report.FirstFailure ??= $"seed {seed}, by event {eventNumber}, on \"{Scenes.CurrentId}\": {what}";

    private void LoadHome()
    {
        host.FrameDelta = HeadlessHost.DefaultDelta;
        try
        {
            host.Load(SceneIds.Menu);
        }
        catch (Exception e)
        {
            report.Exceptions++;
            report.FirstFailure ??= $"exception: seed {seed}, loading the menu: {e.GetType().Name}: {e.Message}";
        }
    }

    private void ScanLog()
    {
        foreach (var line in Log.Lines)
        {
            if (line == "GAME IS FINISHED.") report.MatchesEnded++;
            if (!Soak.IsContainedError(line)) continue;
            report.Exceptions++;
            int n = line.IndexOf('\n');
            report.FirstFailure ??= $"contained fault: seed {seed}, by event {eventNumber}, on \"{Scenes.CurrentId}\": {(n < 0 ? line : line[..n])}";
        }
        Log.Clear();
    }
}
