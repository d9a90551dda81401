using System.Diagnostics;
using TableFlick.Testing;

// Figures for the headless simulation, one "name: value" line each. "art OUT_DIR" writes the
// contact sheets of the generated pictures and sounds instead; "window" measures the game in a
// real window against a bare one (start-up, memory, frame cost, memory after a resize);
// "icon OUT.ico" writes the program icon of a published build (and a PNG beside it);
// "window --game DIR" starts the game built in DIR (a published build) instead of the one beside it;
// "soak N" and "monkey N" run the reliability drivers (SoakCommands.cs); "screens" times a
// standing headless frame of the menu and the setup screen (ScreenFrames.cs); "kicks N" measures how
// often the CPU and the player score in the shoot-out at each tournament stage (KickCommands.cs);
// "arena A B N" plays CPU levels against each other (ArenaCommand.cs); "bankshot OUT_DIR" pictures a
// HARD bank shot in a real window (BankShotPictures.cs); "online N" plays N matches between two
// tables over loopback, half under simulated latency and loss (OnlineBench.cs).
if (TableFlick.Bench.SoakCommands.TryRun(args)) return;
if (TableFlick.Bench.ServerBench.TryRun(args)) return;
if (TableFlick.Bench.OnlineBench.TryRun(args)) return;
if (TableFlick.Bench.ArenaCommand.TryRun(args)) return;
if (TableFlick.Bench.BankShotPictures.TryRun(args)) return;
if (TableFlick.Bench.ScreenFrames.TryRun(args)) return;
if (TableFlick.Bench.KickCommands.TryRun(args)) return;
if (args.Length >= 2 && args[0] == "art")
{
    ArtSheets.Write(args[1]);
    return;
}
if (args.Length >= 2 && args[0] == "icon")
{
    // The program icon of a published Windows build, from the same shapes as the window's icon.
    string path = Path.GetFullPath(args[1]);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, WindowIconArt.Ico(16, 24, 32, 48, 64, 128, 256));
    PngWriter.Save(WindowIconArt.Make(256), Path.ChangeExtension(path, ".png"));
    Console.WriteLine("icon: " + path);
    return;
}
if (args.Length >= 1 && args[0] == "window")
{
    WindowBench.Run(args.Length >= 3 && args[1] == "--game" ? Path.GetFullPath(args[2]) : null);
    return;
}

// "profile" plays the same matches with every component's per-frame step timed, and prints the
// costliest component types (share of wall time, calls per frame) after the usual figures.
bool profile = args.Length >= 1 && args[0] == "profile";
var stepTicks = new Dictionary<(Type, bool), (long ticks, long calls)>();
if (profile)
    Scene.StepTimer = (c, late, ticks) =>
    {
        var key = (c.GetType(), late);
        stepTicks.TryGetValue(key, out var v);
        stepTicks[key] = (v.ticks + ticks, v.calls + 1);
    };

const int matches = 3;
const int warmupFrames = 600;
Log.Echo = false;
GameScenes.RegisterAll();

// The first three matches run mostly before the JIT has optimised the game and the physics, so
// they are repeated on the same seeds once the code is warm; both sets of figures are printed,
// the warm ones with a "warm_" prefix.
var profileTotals = new Dictionary<(Type, bool), (long ticks, long calls)>();
PlayMatches("");
profileTotals.Clear();
PlayMatches("warm_");

void PlayMatches(string prefix)
{
    long frames = 0, allocated = 0, physicsTicks = 0, physicsAlloc = 0, allocatingFrames = 0;
    double wallSeconds = 0;
    int goals = 0;
    for (int m = 0; m < matches; m++)
    {
        using var host = new HeadlessHost(new MemorySettingsStore(), new SeededChance(2024 + m));
        var timed = new TimedPhysics(FrameLoop.PhysicsStepper!);
        FrameLoop.PhysicsStepper = timed;
        Scenes.Register("BenchData", s => DataHolders.Add(s));
        host.Load("BenchData");
        Store.SetInt(StoreKeys.GameTime, 0); // 180 s
        host.Load(SceneIds.Game);
        var player = new AutoPlayer(host);

        for (int i = 0; i < warmupFrames; i++) { player.Act(); host.Step(1); }
        timed.Reset();
        stepTicks.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        long n = 0;
        while (!GlobalGameManager.gameIsFinished && n < 60 * 200)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = timed.Allocated;
            player.Act();
            host.Step(1);
            n++;
            // A frame in which the game itself (outside the physics step) allocated anything at all.
            if (GC.GetAllocatedBytesForCurrentThread() - a0 - (timed.Allocated - p0) > 0) allocatingFrames++;
        }
        sw.Stop();
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        frames += n;
        wallSeconds += sw.Elapsed.TotalSeconds;
        physicsTicks += timed.Ticks;
        physicsAlloc += timed.Allocated;
        goals += GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals;
        foreach (var (k, v) in stepTicks)
        {
            profileTotals.TryGetValue(k, out var t);
            profileTotals[k] = (t.ticks + v.ticks, t.calls + v.calls);
        }
    }

    double simulated = frames * HeadlessHost.DefaultDelta;
    Console.WriteLine($"{prefix}frames_per_second: {frames / wallSeconds:0}");
    Console.WriteLine($"{prefix}sim_speed_x: {simulated / wallSeconds:0.0}");
    Console.WriteLine($"{prefix}alloc_bytes_per_frame: {allocated / (double)frames:0.0}");
    Console.WriteLine($"{prefix}game_alloc_bytes_per_frame: {(allocated - physicsAlloc) / (double)frames:0.0}");
    Console.WriteLine($"{prefix}game_allocating_frames_share: {allocatingFrames / (double)frames:0.0000}");
    Console.WriteLine($"{prefix}physics_share: {physicsTicks / (double)Stopwatch.Frequency / wallSeconds:0.000}");
    Console.WriteLine($"{prefix}goals_per_match: {goals / (double)matches:0.0}");
    if (!profile) return;
    double wallTicks = wallSeconds * Stopwatch.Frequency;
    long stepsTotal = 0;
    foreach (var v in profileTotals.Values) stepsTotal += v.ticks;
    Console.WriteLine($"{prefix}profile_steps_share: {stepsTotal / wallTicks:0.000}");
    foreach (var (k, v) in profileTotals.OrderByDescending(p => p.Value.ticks).Take(25))
        Console.WriteLine($"{prefix}profile {k.Item1.Name}{(k.Item2 ? ".OnLateUpdate" : ".OnUpdate")}: {v.ticks / wallTicks:0.0000} share, {v.calls / (double)frames:0.00} calls/frame, {v.ticks * 1e9 / Stopwatch.Frequency / v.calls:0} ns/call");
}

/// <summary>Times the physics step (and what it allocates) from outside.</summary>
sealed class TimedPhysics : IPhysicsStepper
{
    private readonly IPhysicsStepper inner;
    public long Ticks, Allocated;
    public TimedPhysics(IPhysicsStepper inner) { this.inner = inner; }
    public void Reset() { Ticks = 0; Allocated = 0; }
    public void Advance(float scaledDelta)
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        inner.Advance(scaledDelta);
        Ticks += Stopwatch.GetTimestamp() - t;
        Allocated += GC.GetAllocatedBytesForCurrentThread() - a;
    }
}
