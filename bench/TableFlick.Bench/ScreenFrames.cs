using System.Diagnostics;
using System.Globalization;

namespace TableFlick.Bench;

/// <summary>
/// "screens": what one headless frame of a menu screen costs, standing still with nothing pressed
/// (the focus and the screens' own steps, no drawing), once the runtime has compiled it optimised.
/// The median of many short runs, so a busy machine's hiccups do not count.
/// </summary>
public static class ScreenFrames
{
    private const int Warmup = 600, RunFrames = 200, Runs = 41;
    private const double WarmSeconds = 2.0;

    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] != "screens") return false;
        Log.Echo = false;
        Line("screen_frame_us_menu", Measure(SceneIds.Menu));
        Line("screen_frame_us_config", Measure(SceneIds.Config));
        return true;
    }

    private static double Measure(string sceneId)
    {
        using var host = new HeadlessHost(new MemorySettingsStore(), new SeededChance(7));
        GameScenes.RegisterAll();
        Scenes.Register("BenchData", s => DataHolders.Add(s));
        host.Load("BenchData");
        host.Load(SceneIds.Menu);
        host.Step(61);
        if (sceneId != SceneIds.Menu)
        {
            host.Load(sceneId);
            host.Step(2);
        }
        // Warmed by the clock as well as by frames: the runtime compiles the hot code optimised only
        // after it has run for a while, and a standing screen's frame is short.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || warm.Elapsed.TotalSeconds < WarmSeconds; i++) host.Step();
        var perFrame = new double[Runs];
        for (int r = 0; r < Runs; r++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(RunFrames);
            perFrame[r] = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency / RunFrames;
        }
        Array.Sort(perFrame);
        return perFrame[Runs / 2];
    }

    private static void Line(string name, double microseconds) =>
        Console.WriteLine(name + ": " + microseconds.ToString("0.0", CultureInfo.InvariantCulture));
}
