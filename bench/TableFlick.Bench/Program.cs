using System.Diagnostics;
using TableFlick;
using TableFlick.Engine;

// Figures for the headless simulation, one "name: value" line each.
if (args.Length >= 2 && args[0] == "art")
{
    ArtSheets.Write(args[1]);
    return;
}

Log.Echo = false;
GameScenes.RegisterAll();
using var host = new HeadlessHost(new MemorySettingsStore(), new SeededChance(2024));
host.Load(GameScene.Id);

const int warmup = 600;
host.Step(warmup);
long frames = 0;
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var sw = Stopwatch.StartNew();
while (!GlobalGameManager.gameIsFinished && frames < 60 * 200)
{
    host.Step(1);
    frames++;
}
sw.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
double simulated = frames * host.FrameDelta;
Console.WriteLine($"frames_per_second: {frames / sw.Elapsed.TotalSeconds:0}");
Console.WriteLine($"sim_speed_x: {simulated / sw.Elapsed.TotalSeconds:0.0}");
Console.WriteLine($"alloc_bytes_per_frame: {allocated / (double)Math.Max(1, frames):0.0}");
