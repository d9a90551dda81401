using TableFlick.Data;
using TableFlick.Profile;

namespace TableFlick.Tournament;

/// <summary>
/// The rules of the tournament, apart from its screen: a knock-out of eight teams with the player's
/// team always in slot 0, kept in the settings store only (so it survives leaving the game). The
/// draw, the coin tosses that settle the other pairings, the keys of the player's next match and the
/// prize all live here; the tournament screen (`TournamentManager`) shows them.
/// </summary>
public static class TournamentLadder
{
    public const int Slots = StoreKeys.TournamentSlots;
    /// <summary>The stage after the final; 0 is before the quarter-final, 1 after it, 2 after the semi-final.</summary>
    public const int FinalStage = 3;
    public const int WinnerCoins = 1200, WinnerXp = 300;
    public const int ConsolationCoins = 300, ConsolationXp = 100;

    private static readonly string[] teamKeys = StoreKeys.TournamentTeams;
    private static readonly string[] resultsAKeys = StoreKeys.MatchResultsLevelA;
    private static readonly string[] winnersAKeys = StoreKeys.WinnersLevelA;
    private static readonly string[] resultsBKeys = StoreKeys.MatchResultsLevelB;
    private static readonly string[] winnersBKeys = StoreKeys.WinnersLevelB;

    /// <summary>The team in slot <paramref name="slot"/> of the draw.</summary>
    public static int DrawnTeam(int slot) => Store.GetInt(teamKeys[slot]);
    /// <summary>The winner of quarter-final <paramref name="match"/> (0 to 3); the player's is match 0.</summary>
    public static int QuarterFinalWinner(int match) => Store.GetInt(winnersAKeys[match]);
    /// <summary>The winner of semi-final <paramref name="match"/> (0 or 1); the player's is match 0.</summary>
    public static int SemiFinalWinner(int match) => Store.GetInt(winnersBKeys[match]);
    /// <summary>Whether the first entrant of quarter-final <paramref name="match"/> went through.</summary>
    public static bool QuarterFinalFirstWon(int match) => Store.GetInt(resultsAKeys[match]) == 1;
    /// <summary>Whether the first entrant of semi-final <paramref name="match"/> went through.</summary>
    public static bool SemiFinalFirstWon(int match) => Store.GetInt(resultsBKeys[match]) == 1;

    /// <summary>Whether the player won the match just played.</summary>
    public static bool PlayerWon => Store.GetInt(StoreKeys.TournamentMatchResult) == 1;

    /// <summary>
    /// The stage as stored. Only match ends raise it, one per decided match; a value past the final (a
    /// final played again) still means the tournament is over, a negative one means it never began.
    /// </summary>
    public static int ReadStage()
    {
        int stored = Store.GetInt(StoreKeys.TournamentLevel, 0);
        if (stored >= 0 && stored <= FinalStage) return stored;
        int stage = stored < 0 ? 0 : FinalStage;
        Log.Info("Tournament: stored stage " + stored + " is not 0 to " + FinalStage + "; showing stage " + stage + ".");
        return stage;
    }

    /// <summary>
    /// Whether a tournament has been paid for and drawn: the draw is stored from the moment the ladder
    /// first shows it until the tournament is over, so a draw at stage 0 is one not yet played.
    /// </summary>
    public static bool DrawIsStored => AllStored(teamKeys);

    /// <summary>
    /// Whether a drawn round waits for its shoot-out at <paramref name="stage"/>. Only a round still open
    /// can wait (the draw not yet played through at stage 0, or a round reached by a win and settled on
    /// the way in); any other stored mark is left over from a tournament that moved on, and is dropped.
    /// </summary>
    public static bool ShootOutOwed(int stage)
    {
        if (Store.GetInt(StoreKeys.TournamentPenalty) != 1) return false;
        bool open = stage switch
        {
            0 => DrawIsStored,
            1 => PlayerWon && DrawIsStored && AllStored(resultsAKeys) && AllStored(winnersAKeys),
            2 => PlayerWon && DrawIsStored && AllStored(resultsAKeys) && AllStored(winnersAKeys)
                 && AllStored(resultsBKeys) && AllStored(winnersBKeys),
            _ => false,
        };
        if (open) return true;
        Log.Info("Tournament: a stored shoot-out has no open round at stage " + stage + "; it is dropped.");
        Store.DeleteKey(StoreKeys.TournamentPenalty);
        return false;
    }

    /// <summary>The keys of the two teams of the player's match at a stage before the close.</summary>
    public static (string player, string opponent) RoundKeys(int stage) => stage switch
    {
        0 => (teamKeys[0], teamKeys[1]),
        1 => (winnersAKeys[0], winnersAKeys[1]),
        _ => (winnersBKeys[0], winnersBKeys[1]),
    };

    /// <summary>The two teams of the player's match at a stage before the close.</summary>
    public static (int player, int opponent) RoundTeams(int stage)
    {
        var (player, opponent) = RoundKeys(stage);
        return (Store.GetInt(player), Store.GetInt(opponent));
    }

    /// <summary>
    /// Draws the quarter-finals: <paramref name="playerTeam"/> in slot 0 and seven others of the
    /// <paramref name="teamCount"/> teams at random. A team number without a team draws with team 0;
    /// with fewer than seven others some are drawn twice.
    /// </summary>
    public static void Draw(int playerTeam, int teamCount)
    {
        int p = playerTeam;
        if ((uint)p >= (uint)teamCount)
        {
            Log.Info("Tournament: the player's team " + p + " has no flag; drawing with team 0.");
            p = 0;
        }

        var others = new List<int>(teamCount);
        for (int t = 0; t < teamCount; t++) if (t != p) others.Add(t);
        Shuffle(others);
        if (others.Count < Slots - 1)
        {
            Log.Info("Tournament: only " + others.Count + " other teams for seven places; some teams are drawn twice.");
            if (others.Count == 0) others.Add(p);
        }

        using (Store.Batch())
        {
            for (int i = 0; i < Slots; i++) Store.SetInt(teamKeys[i], i == 0 ? p : others[(i - 1) % others.Count]);
        }
    }

    /// <summary>Settles the quarter-finals once the player's is over: <paramref name="won"/> for it, a coin toss for each other.</summary>
    public static void SettleQuarterFinals(bool won) => SettleRound(won, teamKeys, resultsAKeys, winnersAKeys);

    /// <summary>Settles the semi-finals once the player's is over: <paramref name="won"/> for it, a coin toss for the other.</summary>
    public static void SettleSemiFinals(bool won) => SettleRound(won, winnersAKeys, resultsBKeys, winnersBKeys);

    /// <summary>
    /// Match k pits the entrants stored under <paramref name="entrantKeys"/> 2k and 2k + 1; the player's
    /// is match 0 and ends as <paramref name="won"/> says, every other is a coin toss. Each result goes
    /// under <paramref name="resultKeys"/> k, each winner under <paramref name="winnerKeys"/> k.
    /// </summary>
    private static void SettleRound(bool won, string[] entrantKeys, string[] resultKeys, string[] winnerKeys)
    {
        using (Store.Batch())
        {
            Store.SetInt(resultKeys[0], won ? 1 : 0);
            for (int k = 1; k < resultKeys.Length; k++) Store.SetInt(resultKeys[k], CoinToss());
            for (int k = 0; k < resultKeys.Length; k++)
            {
                bool first = Store.GetInt(resultKeys[k]) == 1;
                Store.SetInt(winnerKeys[k], Store.GetInt(entrantKeys[first ? 2 * k : 2 * k + 1]));
            }
        }
    }

    /// <summary>Sets the match up: the two teams of the player's round and the mode keys of a tournament match.</summary>
    public static void SetUpMatch(int stage, bool shootOut)
    {
        var (playerKey, opponentKey) = RoundKeys(stage);
        using (Store.Batch())
        {
            // The winner of the last round plays on; the CPU takes the team it meets.
            PlayerProfileManager.PlayerCurrentTeam = Store.GetInt(playerKey);
            PlayerProfileManager.OpponentTeam = Store.GetInt(opponentKey);
            Store.SetInt(StoreKeys.GameMode, 0);
            // The mode keys may have been written for another mode since the last round was played.
            Store.SetInt(StoreKeys.IsTournament, 1);
            Store.SetInt(StoreKeys.IsTrickshot, 0);
            Store.SetInt(StoreKeys.IsPenalty, shootOut ? 1 : 0);
            // Tournament matches have the length the setup screen gave them when the fee was paid.
            Store.SetInt(StoreKeys.GameTime, 0);
        }
    }

    /// <summary>
    /// What closing the tournament books: the prize and the profile's tournament bonus, which is counted
    /// at the level the prize's experience brings the player to (the experience is booked first).
    /// </summary>
    public static (int coins, int xp) Prize(bool champion)
    {
        int coins = champion ? WinnerCoins : ConsolationCoins, xp = champion ? WinnerXp : ConsolationXp;
        int levelAfter = PlayerProfileManager.levelForXp((int)Math.Min((long)PlayerProfileManager._playerXP + xp, int.MaxValue));
        int bonus = PlayerProfileManager.getTournamentCoinBonus(champion ? PlayerProfileManager.MatchResult.Win : PlayerProfileManager.MatchResult.Lose, levelAfter);
        return ((int)Math.Min((long)coins + bonus, int.MaxValue), xp);
    }

    /// <summary>Books the prize and the tournament in the profile and erases the tournament.</summary>
    public static void Close(bool champion)
    {
        // One batch: the prize is never booked without the tournament being erased with it, which
        // would pay it again on the next visit.
        using (Store.Batch())
        {
            PlayerProfileManager.addMoney(champion ? WinnerCoins : ConsolationCoins);
            PlayerProfileManager.updateXp(champion ? WinnerXp : ConsolationXp);
            PlayerProfileManager.updateTournamentStats(champion ? PlayerProfileManager.MatchResult.Win : PlayerProfileManager.MatchResult.Lose);
            Erase();
        }
    }

    /// <summary>Erases the stored tournament: level, last result, shoot-out, bracket, results and winners.</summary>
    public static void Erase()
    {
        using (Store.Batch())
        {
            foreach (var key in StoreKeys.Tournament) Store.DeleteKey(key);
        }
    }

    /// <summary>Ends the player's current round by hand: stores the result (1 won, 0 lost) and raises the stage.</summary>
    public static void Advance(int result)
    {
        using (Store.Batch())
        {
            Store.SetInt(StoreKeys.TournamentMatchResult, result == 1 ? 1 : 0);
            Store.SetInt(StoreKeys.TournamentLevel, Store.GetInt(StoreKeys.TournamentLevel, 0) + 1);
        }
    }

    /// <summary>Shuffles <paramref name="list"/> in place, every order equally likely.</summary>
    public static void Shuffle(List<int> list)
    {
        // j may be i itself: without that only the orders that move every entry could come out.
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = Chance.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Logs the stored bracket, for looking into a tournament by hand.</summary>
    public static void LogBracket()
    {
        for (int i = 0; i < Slots; i++) Log.Info("Team " + i + " Flag Index = " + Store.GetInt(teamKeys[i]));
        for (int k = 0; k < 4; k++) Log.Info("Winners A " + k + " Flag Index = " + Store.GetInt(winnersAKeys[k]));
        for (int k = 0; k < 2; k++) Log.Info("Winners B " + k + " Flag Index = " + Store.GetInt(winnersBKeys[k]));
    }

    private static int CoinToss() => Chance.Value >= 0.5f ? 1 : 0;

    private static bool AllStored(string[] keys)
    {
        foreach (var key in keys) if (!Store.HasKey(key)) return false;
        return true;
    }
}
