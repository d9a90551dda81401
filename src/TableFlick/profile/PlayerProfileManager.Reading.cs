using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>
/// How the profile reads what the save holds, and what it has to read as something else. The same
/// reads serve the profile load and the save's check at start, so what the player is told was put
/// right is exactly what the load puts right.
/// </summary>
public partial class PlayerProfileManager
{
    /// <summary>
    /// Values read as the nearest end the rules allow when the file holds a whole number past it:
    /// coins, coins ever earned and experience are what the player owns and has earned, and the
    /// game itself stops them at the top rather than wrap, so a larger number means the player had
    /// at least the top. Counts of matches, wins, goals and tournaments past the top are no play
    /// that happened (more matches than a lifetime holds) and read as none, as a negative count does.
    /// </summary>
    private static readonly string[] keptAtTheTop = { StoreKeys.PlayerMoney, StoreKeys.PlayerTotalMoney, StoreKeys.PlayerXp };

    private static readonly string[] counterKeys =
    {
        StoreKeys.PlayerMoney, StoreKeys.PlayerTotalMoney, StoreKeys.PlayerTotalGames, StoreKeys.PlayerWins, StoreKeys.PlayerTotalGoals, StoreKeys.PlayerTournamentWins, StoreKeys.PlayerTotalTournaments,
        StoreKeys.PlayerTrickshotHighscore,
    };

    /// <summary>What each profile value is called when the player is told it could not be read.</summary>
    private static string PlayerWordFor(string key) => key switch
    {
        StoreKeys.PlayerMoney => "coins",
        StoreKeys.PlayerTotalMoney => "total winnings",
        StoreKeys.PlayerXp => "experience",
        StoreKeys.PlayerCurrentLevel => "level",
        StoreKeys.PlayerTotalGames or StoreKeys.PlayerWins or StoreKeys.PlayerTotalGoals => "match statistics",
        StoreKeys.PlayerTournamentWins or StoreKeys.PlayerTotalTournaments => "tournament statistics",
        StoreKeys.PlayerTrickshotHighscore => "trickshot record",
        _ => "team and formation choices",
    };

    /// <summary>
    /// What the profile load will read differently from what <paramref name="store"/> holds, in the
    /// player's words, each once; empty when it loads as it is. Reports nothing to the log.
    /// </summary>
    public static IReadOnlyList<string> Corrections(ISettingsStore store)
    {
        var found = new List<string>();
        void Note(bool corrected, string key)
        {
            var word = PlayerWordFor(key);
            if (corrected && !found.Contains(word)) found.Add(word);
        }
        // Without experience the load starts a fresh profile: nothing of the old one is read.
        if (!store.HasKey(StoreKeys.PlayerXp)) return found;
        int xp = ReadXp(store, report: false, out bool c);
        Note(c, StoreKeys.PlayerXp);
        ReadLevel(store, xp, report: false, out c);
        Note(c, StoreKeys.PlayerCurrentLevel);
        foreach (var key in counterKeys)
        {
            ReadCounter(store, key, report: false, out c);
            Note(c, key);
        }
        foreach (var sel in selections) Note(sel.IsCorrected(store), sel.Key);
        return found;
    }

    /// <summary>
    /// A stored count (coins, games, wins, goals, tournaments, the record). Nothing in play makes
    /// one negative, so a negative one is damage and reads as none, said once per key and load; a
    /// number the file holds past the top reads as the top for the keys kept there, as none for others.
    /// </summary>
    private static int ReadCounter(ISettingsStore store, string key, bool report, out bool corrected)
    {
        var shape = store.ShapeOf(key, out long raw);
        corrected = shape is not (StoredShape.Missing or StoredShape.Whole) || raw < 0;
        switch (shape)
        {
            case StoredShape.Missing:
                return 0;
            case StoredShape.Whole when raw >= 0:
                return (int)raw;
            case StoredShape.Whole:
                if (report && reportedNegative.Add(key)) Log.Info("Profile: stored " + key + " " + raw + " is negative; using 0.");
                return 0;
            case StoredShape.Wide when raw > 0 && Array.IndexOf(keptAtTheTop, key) >= 0:
                if (report && reportedNegative.Add(key)) Log.Info("Profile: stored " + key + " " + raw + " is past the largest number the game keeps; using " + int.MaxValue + ".");
                return int.MaxValue;
            default:
                // The store says once what it could not read.
                return report ? Math.Max(0, store.GetInt(key)) : 0;
        }
    }

    /// <summary>Experience: never below none; a number past the top reads as the top.</summary>
    private static int ReadXp(ISettingsStore store, bool report, out bool corrected)
    {
        var shape = store.ShapeOf(StoreKeys.PlayerXp, out long raw);
        corrected = shape is not (StoredShape.Missing or StoredShape.Whole) || raw < 0;
        switch (shape)
        {
            case StoredShape.Missing:
                return StartingXp;
            case StoredShape.Whole when raw >= 0:
                return (int)raw;
            case StoredShape.Whole:
                // Experience never falls below the starting value in play; a negative one is damage.
                if (report) Log.Info("Profile: stored " + StoreKeys.PlayerXp + " " + raw + " is negative; using " + StartingXp + ".");
                return StartingXp;
            case StoredShape.Wide when raw > 0:
                if (report) Log.Info("Profile: stored " + StoreKeys.PlayerXp + " " + raw + " is past the largest number the game keeps; using " + int.MaxValue + ".");
                return int.MaxValue;
            default:
                // Beyond the whole-number range below, or no number at all: the starting experience.
                return report ? store.GetInt(StoreKeys.PlayerXp, StartingXp) : StartingXp;
        }
    }

    /// <summary>
    /// The stored level. One that is no level at all (negative, or no number) is put right to the
    /// level of the experience, so it is no level-up: a damaged save pays no reward.
    /// </summary>
    private static int ReadLevel(ISettingsStore store, int xp, bool report, out bool corrected)
    {
        var shape = store.ShapeOf(StoreKeys.PlayerCurrentLevel, out long raw);
        corrected = shape is not (StoredShape.Missing or StoredShape.Whole) || raw < 0;
        if (!corrected) return (int)raw;
        int level = levelForXp(xp);
        if (report)
        {
            string held = shape is StoredShape.Whole or StoredShape.Wide ? raw.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no number";
            Log.Info("Profile: stored " + StoreKeys.PlayerCurrentLevel + " " + held + " is not a level; using " + level + ", the level of the experience, with no level-up.");
        }
        return level;
    }
}
