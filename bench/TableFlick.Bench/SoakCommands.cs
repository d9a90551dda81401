/*
 * Turns command-line words into a soak or monkey run and prints the resulting report. TryRun picks
 * the command, settles count, seed and mode, then hands them to RunSoak or RunMonkey, which call
 * the shared drivers and wait for their reports. Progress and failures go to standard error while
 * a run is under way; the figures go to standard output through Line once it has ended, so the two
 * can be redirected separately.
 */
using System.Diagnostics;
using System.Globalization;
using TableFlick.Testing;

namespace TableFlick.Bench;

/// <summary>
/// "soak N [SEED [MODE]]": N whole matches across every mode (or one mode, to replay a failure by its
/// seed), watched frame by frame. "monkey N [SEED]": N random events across every screen. Both print
/// "name: value" lines; the drivers live in tests/Shared so the test suite runs short versions of
/// the same thing.
/// </summary>
public static class SoakCommands
{
    public static bool TryRun(string[] args)
    {
        // False means the first word is neither command and nothing has been done; a recognised
        // command returns true even when its mode is refused.
        if (args.Length == 0 || args[0] is not ("soak" or "monkey")) return false;
        // NumberStyles.None accepts digits only, so "-5", "1e3", "0" or a number too big for an
        // int falls back silently to the default: 60 matches or 10,000 events.
        int count = args.Length >= 2 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : args[0] == "soak" ? 60 : 10_000;
        // Unlike the count, a seed may be negative or zero; one that cannot be read becomes 1.
        int seed = args.Length >= 3 && int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 1;
        SoakMode? only = null;
        // The mode is the fourth word, so a seed has to be given before it: "soak 1 42 MODE". For
        // monkey a fourth word is ignored.
        if (args[0] == "soak" && args.Length >= 4)
        {
            if (!Soak.TryParse(args[3], out var mode))
            {
                Console.Error.WriteLine("no mode \"" + args[3] + "\"; the modes are " + string.Join(", ", Soak.Modes.Select(Soak.Name)));
                return true;
            }
            only = mode;
        }
        Log.Echo = false;
        if (args[0] == "soak") RunSoak(count, seed, only);
        else RunMonkey(count, seed);
        return true;
    }

    private static void RunSoak(int matches, int seed, SoakMode? only)
    {
        var sw = Stopwatch.StartNew();
        int done = 0;
        // The callback shares done with this method and reports a failed match at once, so its
        // seed and mode are on screen even if a long run is cut short.
        var report = Soak.Run(matches, seed, only: only, afterEach: m =>
        {
            done++;
            if (m.Failed) Console.Error.WriteLine($"match {done}: seed {m.Seed} mode {Soak.Name(m.Mode)} cpu {CpuShooters.Name(m.Level)}: {m.Fault}");
            if (done % 100 == 0) Console.Error.WriteLine($"{done} matches in {sw.Elapsed.TotalSeconds:0} s");
        });
        sw.Stop();
        Line("soak_matches", report.Matches);
        Line("soak_exceptions", report.Exceptions);
        Line("soak_off_table", report.OffTable);
        Line("soak_stuck", report.Stuck);
        // Formatted here for a fixed number of decimals: 5400 game seconds print as 1.50.
        Line("soak_game_hours", (report.GameSeconds / 3600).ToString("0.00", CultureInfo.InvariantCulture));
        Line("soak_not_a_number", report.NotANumber);
        Line("soak_booking_faults", report.BookingFaults);
        Line("soak_failed_matches", report.Failed);
        Line("soak_goals", report.Goals);
        Line("soak_longest_turn_seconds", report.LongestTurn.ToString("0.0", CultureInfo.InvariantCulture));
        Line("soak_turns_let_run", report.TurnsLetRun);
        Line("soak_frames", report.Frames);
        Line("soak_wall_seconds", sw.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        var f = report.FirstFailure;
        Line("soak_first_failure", f is null ? "none" : $"seed {f.Seed} mode {Soak.Name(f.Mode)}: {f.Fault}");
    }

    private static void RunMonkey(int events, int seed)
    {
        var sw = Stopwatch.StartNew();
        long done = 0;
        var report = Monkey.Run(events, seed, afterEachRun: r =>
        {
            // Counts events rather than runs: runs of 400 and 350 show 400, then 750.
            done += r.Events;
            Console.Error.WriteLine($"{done} events in {sw.Elapsed.TotalSeconds:0} s");
        });
        sw.Stop();
        Line("monkey_events", report.Events);
        Line("monkey_exceptions", report.Exceptions);
        Line("monkey_dead_ends", report.DeadEnds);
        Line("monkey_screens_visited", report.Screens.Count);
        Line("monkey_screens", string.Join(",", report.Screens));
        Line("monkey_off_table", report.OffTable);
        Line("monkey_not_a_number", report.NotANumber);
        Line("monkey_paused_moves", report.PausedMoves);
        Line("monkey_matches_ended", report.MatchesEnded);
        Line("monkey_adverts", report.Adverts);
        Line("monkey_runs", report.Runs);
        Line("monkey_checks", report.Checks);
        Line("monkey_checks_from", string.Join(",", report.ChecksFrom.Select(kv => kv.Key + " " + kv.Value)));
        Line("monkey_frames", report.Frames);
        Line("monkey_wall_seconds", sw.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        Line("monkey_first_failure", report.FirstFailure ?? "none");
    }

    /// <summary>
    /// Takes any object so counts and ready-made strings share one path; the invariant culture
    /// keeps number formatting independent of the machine's locale.
    /// </summary>
    private static void Line(string name, object value) =>
        Console.WriteLine(name + ": " + Convert.ToString(value, CultureInfo.InvariantCulture));
}
