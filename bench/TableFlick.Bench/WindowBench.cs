using System.Diagnostics;
using System.Numerics;

namespace TableFlick;

/// <summary>
/// The game in a real window against a bare raylib window of the same size: start-up to the first
/// complete frame and peak memory at that moment (alternating runs of both programs), then the
/// match frame's cost against an empty frame, and the memory left after the window was made
/// 3840 × 2160 and brought back. Needs a display (xvfb-run -a on a server).
/// </summary>
public static class WindowBench
{
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("TABLEFLICK_BENCH_RUNS"), out int r) && r > 0 ? r : 10;
    private const int Width = 1280, Height = 720;
    private const string EmptyScene = "BenchEmpty";

    private sealed record Start(double firstFrameMs, long peakKiB, Dictionary<string, double> marks, string fonts, string uploads, string memory);

    /// <summary>
    /// Runs the bench. <paramref name="gameDir"/> points at another build of the game (a published
    /// one, say) to start instead of the one beside the bench.
    /// </summary>
    public static void Run(string? gameDir = null)
    {
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("window: no display; run it under xvfb-run -a");
            Environment.ExitCode = 2;
            return;
        }
        Log.Echo = false;
        StartUp(gameDir ?? AppContext.BaseDirectory);
        DrawAndResize();
    }

    // Start-up

    private static void StartUp(string gameDir)
    {
        string dir = AppContext.BaseDirectory;
        string data = Path.Combine(Path.GetTempPath(), "tableflick-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // One unmeasured run of each: the store exists afterwards, as on a player's second run,
            // with the drawing level the first run's frames chose, and both programs' files are in
            // the page cache.
            Launch(gameDir, "TableFlick", data, "frames:300");
            Launch(dir, "TableFlick.BareWindow", data);
            var game = new List<Start>();
            var bare = new List<Start>();
            for (int i = 0; i < Runs; i++)
            {
                game.Add(Launch(gameDir, "TableFlick", data));
                bare.Add(Launch(dir, "TableFlick.BareWindow", data));
            }

            // Where the game's start-up goes: each mark's median time from launch.
            foreach (var name in game[0].marks.Keys)
                Console.WriteLine($"startup_mark_{name}_ms: {Median(game.Select(g => g.marks.GetValueOrDefault(name)))}");
            Console.WriteLine("startup_fonts: " + game[^1].fonts);
            Console.WriteLine("startup_uploads: " + game[^1].uploads);
            Console.WriteLine("startup_memory: " + game[^1].memory);

            double gameMs = Median(game.Select(g => g.firstFrameMs)), bareMs = Median(bare.Select(b => b.firstFrameMs));
            double gameBest = game.Min(g => g.firstFrameMs), bareBest = bare.Min(b => b.firstFrameMs);
            double gameKiB = Median(game.Select(g => (double)g.peakKiB)), bareKiB = Median(bare.Select(b => (double)b.peakKiB));
            Console.WriteLine($"startup_ms_game: {gameMs:0.0}");
            Console.WriteLine($"startup_ms_bare: {bareMs:0.0}");
            Console.WriteLine($"startup_ms_game_best: {gameBest:0.0}");
            Console.WriteLine($"startup_ms_bare_best: {bareBest:0.0}");
            Console.WriteLine($"startup_ratio: {gameMs / bareMs:0.00}");
            Console.WriteLine($"startup_ratio_best: {gameBest / bareBest:0.00}");
            Console.WriteLine($"peak_mib_game: {gameKiB / 1024:0.0}");
            Console.WriteLine($"peak_mib_bare: {bareKiB / 1024:0.0}");
            Console.WriteLine($"memory_ratio: {gameKiB / bareKiB:0.00}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static Start Launch(string dir, string program, string dataHome, string marksMode = "quit")
    {
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? program + ".exe" : program);
        var psi = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet", Path.Combine(dir, program + ".dll"));
        psi.ArgumentList.Add(Width.ToString());
        psi.ArgumentList.Add(Height.ToString());
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = dir;
        psi.Environment["TABLEFLICK_STARTUP_MARKS"] = marksMode;
        psi.Environment["XDG_DATA_HOME"] = dataHome;

        long launched = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + program);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var marks = new Dictionary<string, double>();
        long peak = 0;
        string fonts = "", uploads = "", memory = "";
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("startup_mark ", StringComparison.Ordinal))
            {
                int colon = line.LastIndexOf(':');
                string name = line[13..colon];
                long at = long.Parse(line.AsSpan(colon + 1).Trim());
                marks.TryAdd(name, (at - launched) * 1000.0 / Stopwatch.Frequency);
            }
            else if (line.StartsWith("startup_peak_rss_kib: ", StringComparison.Ordinal)) peak = long.Parse(line.AsSpan(22));
            else if (line.StartsWith("startup_fonts: ", StringComparison.Ordinal)) fonts = line[15..];
            else if (line.StartsWith("startup_uploads: ", StringComparison.Ordinal)) uploads = line[17..];
            else if (line.StartsWith("startup_memory: ", StringComparison.Ordinal)) memory = line[16..];
        }
        if (!p.WaitForExit(30000)) p.Kill(entireProcessTree: true);
        if (!marks.TryGetValue("first_frame", out double first))
            throw new InvalidOperationException(program + " never reported its first frame (exit code " + (p.HasExited ? p.ExitCode : -1) + ")");
        return new Start(first, peak, marks, fonts, uploads, memory);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // Frame cost and memory after a resize

    private static void DrawAndResize()
    {
        GameScenes.RegisterAll();
        using var host = new DesktopHost("TableFlick", new MemorySettingsStore(), Width, Height);
        Scenes.Register(EmptyScene, s =>
        {
            var cam = s.Create("Main Camera", "MainCamera", new Vector3(0, 0, -10));
            cam.AddComponent(new Camera { ViewHeight = 24f });
        });
        DesktopHost.SetFrameRateLimit(0);

        // The empty frame at the window's own size: a clear and a present, as a bare window draws.
        DrawQuality.Choice = DrawLevel.Low;
        double empty = FrameMs(host, EmptyScene);
        DrawQuality.Choice = null;
        double match = FrameMs(host, SceneIds.Game);
        Console.WriteLine($"draw_ms_empty: {empty:0.00}");
        Console.WriteLine($"draw_ms_match: {match:0.00}");
        Console.WriteLine($"draw_level_match: {DrawQuality.Current}");
        Console.WriteLine($"draw_ratio: {match / empty:0.0}");
        // The same frame at each fixed picture quality, for what automatic quality chose between.
        foreach (var level in new[] { DrawLevel.High, DrawLevel.Medium, DrawLevel.Low })
        {
            DrawQuality.Choice = level;
            Console.WriteLine($"draw_ms_match_{level.ToString().ToLowerInvariant()}: {FrameMs(host, SceneIds.Game):0.00}");
        }
        // What a standing match frame allocates, its drawing included: steady frames allocate nothing.
        DrawQuality.Choice = DrawLevel.Medium;
        host.RunFrames(SceneIds.Game, 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(SceneIds.Game, 600);
        Console.WriteLine($"window_alloc_bytes_per_frame: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / 600.0:0.0}");
        DrawQuality.Choice = null;

        long start = Settled(host);
        DesktopHost.SetWindowSize(3840, 2160);
        host.RunFrames(SceneIds.Game, 60);
        long big = StartupMarks.ResidentKiB();
        DesktopHost.SetWindowSize(Width, Height);
        host.RunFrames(SceneIds.Game, 60);
        long after = Settled(host);
        Console.WriteLine($"memory_mib_match: {start / 1024.0:0.0}");
        Console.WriteLine($"memory_mib_at_3840x2160: {big / 1024.0:0.0}");
        Console.WriteLine($"memory_mib_after_resize: {after / 1024.0:0.0}");
        Console.WriteLine($"memory_after_resize_ratio: {after / (double)start:0.00}");
    }

    /// <summary>The best of three blocks' mean frame time, in ms: the machine may be busy with other work.</summary>
    private static double FrameMs(DesktopHost host, string scene)
    {
        host.RunFrames(scene, 120);
        double best = double.MaxValue;
        for (int block = 0; block < 3; block++)
        {
            const int frames = 200;
            var sw = Stopwatch.StartNew();
            host.RunFrames(scene, frames);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
        }
        return best;
    }

    private static long Settled(DesktopHost host)
    {
        host.RunFrames(SceneIds.Game, 30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return StartupMarks.ResidentKiB();
    }
}
