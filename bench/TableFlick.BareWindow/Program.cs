using System.Diagnostics;
using Raylib_cs;

// Opens a window like the game's (same size, same flags), clears it, presents one frame and reports
// the moment as the game does ("startup_mark first_frame: TICKS") with its peak resident memory.
int width = args.Length > 0 && int.TryParse(args[0], out int w) ? w : 1280;
int height = args.Length > 1 && int.TryParse(args[1], out int h) ? h : 720;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(16, 20, 26, 255));
Raylib.EndDrawing();
Console.Out.WriteLine("startup_mark first_frame: " + Stopwatch.GetTimestamp());
Console.Out.WriteLine("startup_peak_rss_kib: " + PeakKiB());
Console.Out.WriteLine("startup_memory: " + string.Join(", ", File.ReadLines("/proc/self/status")
    .Where(l => l.StartsWith("RssAnon:") || l.StartsWith("RssFile:") || l.StartsWith("Threads:")).Select(l => string.Join(' ', l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)))));
Console.Out.Flush();
Raylib.CloseWindow();

static long PeakKiB()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
    return Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
}
