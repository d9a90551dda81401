using System.Diagnostics;

namespace TableFlick.Engine.Hosting;

/// <summary>
/// Time marks on the way from process start to the first presented frame. Silent unless
/// TABLEFLICK_STARTUP_MARKS is set: then each mark goes to standard output as
/// "startup_mark NAME: TIMESTAMP" (raw <see cref="Stopwatch"/> ticks, which on one machine are
/// comparable between processes, so the window bench can measure from the moment it launched us).
/// Set to "quit", the run also ends after its first complete frame, printing its peak memory;
/// "frames:N" ends it after N frames.
/// </summary>
public static class StartupMarks
{
    private static readonly string? mode = Environment.GetEnvironmentVariable("TABLEFLICK_STARTUP_MARKS");
    private static readonly object gate = new();
    private static readonly List<(string name, long at)> marks = new();
    private static bool firstFrameDone;

    public static bool Enabled => !string.IsNullOrEmpty(mode);

    /// <summary>Time spent before the first frame rasterising fonts and uploading pictures, in ticks.</summary>
    internal static long FontTicks, UploadTicks;
    internal static int FontsMade, UploadsMade;

    /// <summary>Counts time spent in one kind of start-up work; only until the first frame.</summary>
    internal static void AddFont(long since) { if (!firstFrameDone) { FontTicks += Stopwatch.GetTimestamp() - since; FontsMade++; } }
    internal static void AddUpload(long since) { if (!firstFrameDone) { UploadTicks += Stopwatch.GetTimestamp() - since; UploadsMade++; } }

    /// <summary>Whether the run ends after its first complete frame.</summary>
    public static bool QuitAfterFirstFrame => mode == "quit";

    /// <summary>
    /// With "frames:N" the run ends after N frames, closing as a player's would (the window bench's
    /// first run, which leaves behind what a second run finds); 0 otherwise.
    /// </summary>
    public static int QuitAfterFrames =>
        mode is not null && mode.StartsWith("frames:", StringComparison.Ordinal) && int.TryParse(mode.AsSpan(7), out int n) && n > 0 ? n : 0;

    /// <summary>Whether the first complete frame has been presented (marks after it are ignored).</summary>
    public static bool FirstFrameDone => firstFrameDone;

    public static void Mark(string name)
    {
        if (!Enabled || firstFrameDone) return;
        long at = Stopwatch.GetTimestamp();
        lock (gate) marks.Add((name, at));
        Console.Out.WriteLine("startup_mark " + name + ": " + at);
    }

    /// <summary>The first frame with everything in it is on screen.</summary>
    public static void FirstFrame()
    {
        if (firstFrameDone) return;
        Mark("first_frame");
        firstFrameDone = true;
        if (!Enabled) return;
        Console.Out.WriteLine("startup_peak_rss_kib: " + PeakResidentKiB());
        Console.Out.WriteLine($"startup_fonts: {FontsMade} in {FontTicks * 1000.0 / Stopwatch.Frequency:0.0} ms");
        Console.Out.WriteLine($"startup_uploads: {UploadsMade} in {UploadTicks * 1000.0 / Stopwatch.Frequency:0.0} ms");
        Console.Out.WriteLine("startup_stopwatch_frequency: " + Stopwatch.Frequency);
        var gc = GC.GetGCMemoryInfo();
        Console.Out.WriteLine($"startup_memory: rss_anon {ReadStatus("RssAnon:")} KiB, rss_file {ReadStatus("RssFile:")} KiB, " +
                              $"gc_heap {GC.GetTotalMemory(false) / 1024} KiB, gc_committed {gc.TotalCommittedBytes / 1024} KiB, threads {Process.GetCurrentProcess().Threads.Count}");
        Console.Out.Flush();
    }

    /// <summary>The process's peak resident memory so far in KiB (Linux), else the working set's peak.</summary>
    public static long PeakResidentKiB() => ReadStatus("VmHWM:") ?? Process.GetCurrentProcess().PeakWorkingSet64 / 1024;

    /// <summary>The process's resident memory now in KiB (Linux), else the working set.</summary>
    public static long ResidentKiB() => ReadStatus("VmRSS:") ?? Process.GetCurrentProcess().WorkingSet64 / 1024;

    private static long? ReadStatus(string field)
    {
        try
        {
            if (!File.Exists("/proc/self/status")) return null;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(field.Length).Trim();
                int sp = digits.IndexOf(' ');
                if (sp > 0) digits = digits[..sp];
                return long.TryParse(digits, out long kib) ? kib : null;
            }
        }
        catch (IOException) { }
        return null;
    }
}
