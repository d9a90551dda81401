/*
 * Checks what matches and tournaments pay and which counts they raise. Bonus methods depend on the
 * static level and restart flag, so some tests set those fields directly, while the booking tests
 * use ProfileHarness and compare the stored keys with the static copies. A payment is a base for
 * the result, plus a bonus per goal, plus a bonus for result and match type, and a restart keeps
 * only the base. Counts stop at int.MaxValue and treat negative values as zero.
 */
using P = TableFlick.Profile.PlayerProfileManager;
using R = TableFlick.Profile.PlayerProfileManager.MatchResult;
using T = TableFlick.Profile.PlayerProfileManager.MatchType;

namespace TableFlick.Tests;

public class RewardTests
{
    private const int Top = int.MaxValue;

    // Start experience (100: level 1, 500: level 2), restarted?, result, type, goals,
    // then coins and experience paid and the stored games, wins, goals and trickshot record,
    // and the games, wins and goals stored before the match.
    public static TheoryData<int, bool, R, T, int, int, int, (int games, int wins, int goals, int record), (int games, int wins, int goals)> Matches => new()
    {
        { 100, false, R.Lose, T.Normal, 2, 25, 15, (1, 0, 2, 0), (0, 0, 0) },
        { 500, false, R.Win, T.Normal, 3, 151, 86, (1, 1, 3, 0), (0, 0, 0) },
        // A restart pays only the base, but still counts.
        { 100, true, R.Win, T.Normal, 3, 10, 10, (1, 1, 3, 0), (0, 0, 0) },
        { 100, false, R.Draw, T.Normal, 0, 55, 30, (1, 0, 0, 0), (0, 0, 0) },
        { 100, false, R.Win, T.Tournament, 2, 80, 70, (0, 0, 2, 0), (0, 0, 0) },
        { 100, false, R.Draw, T.Tournament, 1, 15, 10, (0, 0, 1, 0), (0, 0, 0) },
        // Trickshot goals are no match goals; only a win stores the record.
        { 100, false, R.Win, T.Trickshot, 7, 280, 145, (0, 0, 0, 7), (0, 0, 0) },
        { 100, false, R.Lose, T.Trickshot, 4, 45, 25, (0, 0, 0, 0), (0, 0, 0) },
        // Counts at the top stay there instead of wrapping to the most negative number.
        { 100, false, R.Win, T.Normal, 1, 120, 65, (Top, Top, Top, 0), (Top, Top, Top) },
        { 100, false, R.Lose, T.Normal, 2, 25, 15, (Top, Top - 1, Top, 0), (Top - 1, Top - 1, Top - 1) },
        { 100, false, R.Win, T.Tournament, 2, 80, 70, (Top, 5, Top, 0), (Top, 5, Top - 1) },
        // A negative count (damage) reads as none, and the match is counted from there.
        { 100, false, R.Win, T.Normal, 2, 130, 70, (1, 1, 2, 0), (-1_000_000, -5, -3) },
        { 100, false, R.Lose, T.Tournament, 1, 15, 10, (-1_000_000, -5, 1, 0), (-1_000_000, -5, -3) },
    };

    /// <summary>
    /// The level 2 win with 3 goals pays 10 for the win, 3 * 12 for goals and 105 for the match,
    /// 151 coins in all; experience is 10 + 3 * 7 + 55 = 86. Tournament matches add goals but no
    /// games or wins, which is why those counts stay as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void AFinishedMatchPaysAndCounts(int startXp, bool restarted, R result, T type, int goals,
        int coins, int xp, (int games, int wins, int goals, int record) stats, (int games, int wins, int goals) before)
    {
        using var h = ProfileHarness.AtExperience(startXp);
        // Must follow AtExperience, because every load clears the restart flag.
        P.RestartMatch = restarted;
        h.Store.SetInt("PlayerTotalGames", before.games);
        h.Store.SetInt("PlayerWins", before.wins);
        h.Store.SetInt("PlayerTotalGoals", before.goals);
        // Drops anything logged while loading, so the count below covers only the booking.
        Log.Clear();

        P.updateMatchStats(result, type, goals);

        // Each negative count must be reported exactly once, even one the match type does not
        // write, because the booking refreshes all three copies.
        int negatives = (before.games < 0 ? 1 : 0) + (before.wins < 0 ? 1 : 0) + (before.goals < 0 ? 1 : 0);
        Assert.Equal(negatives, Log.Count("is negative; using 0"));

        Assert.Equal(5000 + coins, h.Store.GetInt("PlayerMoney"));
        Assert.Equal(coins, h.Store.GetInt("PlayerTotalMoney"));
        Assert.Equal(startXp + xp, h.Store.GetInt("PlayerXp"));
        Assert.Equal(stats, (h.Store.GetInt("PlayerTotalGames"), h.Store.GetInt("PlayerWins"),
            h.Store.GetInt("PlayerTotalGoals"), h.Store.GetInt("PlayerTrickshotHighscore")));
        // The copies follow the store, except the record, which waits for the next load.
        Assert.Equal((5000 + coins, coins, startXp + xp), (P.PlayerMoney, P.TotalEarnings, P.PlayerXp));
        // A count the match does not write keeps what is stored; its copy reads a negative one as none.
        Assert.Equal((Math.Max(0, stats.games), Math.Max(0, stats.wins), stats.goals), (P.TotalGames, P.PlayerWins, P.TotalGoals));
        Assert.Equal(0, P.TrickshotHighscore);
        h.Load();
        Assert.Equal(stats.record, P.TrickshotHighscore);
        Assert.Equal((Math.Max(0, stats.games), Math.Max(0, stats.wins)), (P.TotalGames, P.PlayerWins));
    }

    /// <summary>
    /// Level 3 is reached at 900 experience, where a win pays 2100 coins. A win raises both counts,
    /// a loss only the total, and a draw pays 500 but counts as no finished tournament.
    /// </summary>
    [Theory]
    [InlineData(R.Win, 2100, 1, 1, 0, 0)]
    [InlineData(R.Lose, 0, 0, 1, 0, 0)]
    [InlineData(R.Draw, 500, 0, 0, 0, 0)]
    // At the top the counts stay there; negative ones (damage) count from none.
    [InlineData(R.Win, 2100, Top, Top, Top, Top)]
    [InlineData(R.Lose, 0, 7, Top, 7, Top)]
    [InlineData(R.Win, 2100, 1, 1, -4, -9)]
    public void ATournamentEndPaysAndCountsAtLevelThree(R result, int coins, int wins, int total, int winsBefore, int totalBefore)
    {
        using var h = ProfileHarness.AtExperience(900);
        Assert.Equal(3, P.PlayerCurrentLevel);
        h.Store.SetInt("PlayerTournamentWins", winsBefore);
        h.Store.SetInt("PlayerTotalTournaments", totalBefore);

        P.updateTournamentStats(result);

        Assert.Equal(5000 + coins, P.PlayerMoney);
        Assert.Equal((wins, total), (h.Store.GetInt("PlayerTournamentWins"), h.Store.GetInt("PlayerTotalTournaments")));
        // The earlier counts were written after the load and booking leaves these copies alone, so
        // they stay 0 until the load below.
        Assert.Equal((0, 0), (P.TournamentWins, P.TotalTournaments));
        h.Load();
        Assert.Equal((wins, total), (P.TournamentWins, P.TotalTournaments));
    }

    // Result, type, then match coins and match experience at level 4.
    [Theory]
    [InlineData(R.Win, T.Normal, 115, 65)]
    [InlineData(R.Win, T.Tournament, 50, 50)]
    [InlineData(R.Win, T.Trickshot, 215, 115)]
    [InlineData(R.Draw, T.Normal, 50, 25)]
    [InlineData(R.Draw, T.Tournament, 0, 0)]
    [InlineData(R.Draw, T.Trickshot, 50, 50)]
    [InlineData(R.Lose, T.Normal, 0, 0)]
    [InlineData(R.Lose, T.Tournament, 0, 0)]
    [InlineData(R.Lose, T.Trickshot, 0, 0)]
    [InlineData((R)7, T.Normal, 0, 0)]
    [InlineData(R.Win, (T)7, 0, 0)]
    public void MatchBonusesByResultAndType(R result, T type, int coins, int xp)
    {
        P._restart = false;
        // Level 4 is three steps above level 1, so a normal win pays 100 + 3 * 5 = 115 coins and
        // 50 + 3 * 5 = 65 experience. Results and types outside the enums pay nothing.
        P._currentLevel = 4;
        Assert.Equal(coins, P.getMatchCoinBonus(result, type));
        Assert.Equal(xp, P.getMatchXpBonus(result, type));
    }

    /// <summary>
    /// At level 4 a goal pays 10 + 3 * 2 = 16 coins and 5 + 3 * 2 = 11 experience, and a level-up
    /// adds the same 6 to 50 and 20. The tournament draw stays at 500 coins, as at level 3.
    /// </summary>
    [Fact]
    public void LevelBonusesGrowWithTheLevel()
    {
        P._restart = false;
        P._currentLevel = 4;
        Assert.Equal((16, 11), (P.getGoalCoinBonus(), P.getGoalXpBonus()));
        Assert.Equal((56, 26), (P.getLevelUpCoinReward(), P.getLevelUpXpReward()));
        Assert.Equal((2150, 500, 0), (P.getTournamentCoinBonus(R.Win), P.getTournamentCoinBonus(R.Draw), P.getTournamentCoinBonus(R.Lose)));
        Assert.Equal((265, 75, 0), (P.getTournamentXpBonus(R.Win), P.getTournamentXpBonus(R.Draw), P.getTournamentXpBonus(R.Lose)));
    }

    [Fact]
    public void ARestartWithholdsEveryBonus()
    {
        P._currentLevel = 9;
        P._restart = true;
        // The flag is static and would withhold bonuses in later tests, so it is cleared even when
        // a check fails.
        try
        {
            Assert.Equal(0, P.getGoalCoinBonus() + P.getGoalXpBonus() + P.getLevelUpCoinReward() + P.getLevelUpXpReward());
            foreach (var r in new[] { R.Win, R.Lose, R.Draw })
            {
                Assert.Equal(0, P.getTournamentCoinBonus(r) + P.getTournamentXpBonus(r));
                foreach (var t in new[] { T.Normal, T.Tournament, T.Trickshot })
                    Assert.Equal(0, P.getMatchCoinBonus(r, t) + P.getMatchXpBonus(r, t));
            }
        }
        finally
        {
            P._restart = false;
        }
    }
}

/// <summary>
/// Feeds the money and match methods values no normal game produces, and checks that they neither
/// hand out coins nor wrap around.
/// </summary>
public class RewardBadInputTests
{
    [Fact]
    public void ANegativePriceIsRefusedAndHugeGoalCountsDoNotWrap()
    {
        using var host = GameHost.Start();
        int before = PlayerProfileManager.PlayerMoney;
        // Subtracting -1000 would add coins, so the call must be refused and leave the stored
        // balance unchanged.
        Assert.False(PlayerProfileManager.subtractMoney(-1000));
        Assert.Equal(before, TableFlick.Engine.Storage.Store.GetInt("PlayerMoney"));

        // With 10 coins a goal, this count overflows an int when multiplied. A wrapped result
        // could lower the balance, so it must end above where it began.
        PlayerProfileManager.updateMatchStats(PlayerProfileManager.MatchResult.Win, PlayerProfileManager.MatchType.Normal, int.MaxValue);
        Assert.True(TableFlick.Engine.Storage.Store.GetInt("PlayerMoney") > before);
        Assert.True(TableFlick.Engine.Storage.Store.GetInt("PlayerXp") > 0);

        int money = TableFlick.Engine.Storage.Store.GetInt("PlayerMoney");
        // Negative goals must not take back coins already earned or push the goal total below
        // zero.
        PlayerProfileManager.updateMatchStats(PlayerProfileManager.MatchResult.Lose, PlayerProfileManager.MatchType.Normal, -100);
        Assert.True(TableFlick.Engine.Storage.Store.GetInt("PlayerTotalGoals") >= 0);
        Assert.True(TableFlick.Engine.Storage.Store.GetInt("PlayerMoney") >= money);
    }
}
