/*
 * Turns an "arena" command line into a series of matches and prints the totals as "name: value"
 * lines. TryRun checks the arguments, plays one match that is not counted, then hands the series
 * to Arena.Run, whose callback reports progress and failed matches on standard error, so standard
 * output holds just the figures. TryLevel maps a typed name to a level and Line prints a figure
 * independently of the machine's culture.
 */
using System.Globalization;
using TableFlick.Testing;

namespace TableFlick.Bench;

/// <summary>
/// "arena A B N [SEED]": N headless single matches of CPU level A (playing the human side) against
/// level B (the CPU), match i on seed SEED + i (1 unless given); levels are EASY, NORMAL, HARD, and
/// for A also NEWCOMER: the soak's automatic player flicking through the real pointer.
/// </summary>
public static class ArenaCommand
{
    public static bool TryRun(string[] args)
    {
        // False means the command is not this one and the caller may try the next; a usage error
        // below still returns true, because the command was recognised.
        if (args.Length == 0 || args[0] != "arena") return false;
        bool newcomer = args.Length >= 2 && string.Equals(args[1], "NEWCOMER", StringComparison.OrdinalIgnoreCase);
        if (args.Length < 3 || (!newcomer && !TryLevel(args[1], out _)) || !TryLevel(args[2], out var b))
        {
            Console.Error.WriteLine("usage: arena A B [N [SEED]] with A and B each EASY, NORMAL or HARD (A also NEWCOMER)");
            return true;
        }
        // A null level stands for the newcomer. Otherwise the name has already passed the check
        // above, so the second parse just fetches its value.
        CpuLevel? a = newcomer ? null : TryLevel(args[1], out var la) ? la : null;
        // NumberStyles.None takes bare digits, so "-5" and "abc" fall back to 200, as does 0
        // through the k > 0 test.
        int n = args.Length >= 4 && int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k > 0 ? k : 200;
        // A leading sign is allowed here, so negative seeds work; text that doesn't parse or
        // overflows an int gives 1.
        int seed = args.Length >= 5 && int.TryParse(args[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 1;
        Log.Echo = false;
        // One unmeasured match first, so the figures time the optimised code, not the JIT's first pass.
        Arena.Play(a, b, seed - 1);
        int done = 0;
        var report = Arena.Run(a, b, n, seed, m =>
        {
            done++;
            if (m.Fault is not null || !m.Finished) Console.Error.WriteLine($"match {done} (seed {m.Seed}): {m.Fault ?? "did not finish"}");
            if (done % 20 == 0) Console.Error.WriteLine($"{done} matches");
        });
        Line("arena_matches", report.Matches);
        Line("arena_wins_a", report.WinsA);
        Line("arena_draws", report.Draws);
        Line("arena_wins_b", report.WinsB);
        // The cast avoids integer division, and the floor of 1 makes a run without matches print
        // 0.00 instead of NaN.
        Line("arena_goals_per_match", (report.Goals / (double)Math.Max(1, report.Matches)).ToString("0.00", CultureInfo.InvariantCulture));
        Line("arena_shots_touching_ball_share", (report.ShotsTouchingBall / (double)Math.Max(1, report.Shots)).ToString("0.000", CultureInfo.InvariantCulture));
        Line("arena_bank_shots_scored", report.BankGoalsA + report.BankGoalsB);
        Line("arena_bank_shots_scored_a", report.BankGoalsA);
        Line("arena_bank_shots_scored_b", report.BankGoalsB);
        Line("arena_think_ms_median_per_turn", report.MedianThinkMs.ToString("0.00", CultureInfo.InvariantCulture));
        Line("arena_think_ms_max_per_frame", report.MaxThinkMsPerFrame.ToString("0.00", CultureInfo.InvariantCulture));
        // Used as a divisor only; the next line prints the raw count, so zero turns still shows as
        // 0.
        int turns = Math.Max(1, report.ThinkMsPerTurn.Count);
        Line("arena_hard_turns", report.ThinkMsPerTurn.Count);
        Line("arena_candidates_per_turn", (report.Candidates / (double)turns).ToString("0.0", CultureInfo.InvariantCulture));
        Line("arena_plays_per_turn", (report.Plays / (double)turns).ToString("0.0", CultureInfo.InvariantCulture));
        Line("arena_think_frames_per_turn", (report.ThinkFrames / (double)turns).ToString("0.0", CultureInfo.InvariantCulture));
        Line("arena_think_frames", report.ThinkFrames);
        Line("arena_think_frames_over_4ms", report.ThinkFramesOverBudget);
        Line("arena_think_alloc_bytes", report.ThinkAllocatedBytes);
        // A HARD turn after the first of its match (the first makes the copy of the table).
        Line("hard_alloc_bytes_per_turn", (report.WarmAllocatedBytes / (double)Math.Max(1, report.WarmTurns)).ToString("0.0", CultureInfo.InvariantCulture));
        Line("hard_frame_ms_p99", report.ThinkFrameMsQuantile(0.99).ToString("0.000", CultureInfo.InvariantCulture));
        Line("hard_frame_ms_max", report.MaxThinkMsPerFrame.ToString("0.000", CultureInfo.InvariantCulture));
        // Draws are left out of the share: 6 wins for A, 2 for B and 2 draws give 6 / 8 = 0.750.
        int decided = report.WinsA + report.WinsB;
        Line("arena_wins_a_share_of_decided", (decided == 0 ? 0 : report.WinsA / (double)decided).ToString("0.000", CultureInfo.InvariantCulture));
        Line("arena_unfinished", report.Unfinished);
        Line("arena_exceptions", report.Exceptions);
        return true;
    }

    private static bool TryLevel(string name, out CpuLevel level)
    {
        // The bound covers level values 0 to 2; a level with a higher value is not found until it
        // is raised.
        for (int i = 0; i <= 2; i++)
            if (string.Equals(CpuShooters.Name((CpuLevel)i), name, StringComparison.OrdinalIgnoreCase))
            {
                level = (CpuLevel)i;
                return true;
            }
        // The default equals level value 0, a real level, so callers must check the result before
        // using it.
        level = default;
        return false;
    }

    private static void Line(string name, object value) =>
        Console.WriteLine(name + ": " + Convert.ToString(value, CultureInfo.InvariantCulture));
}
