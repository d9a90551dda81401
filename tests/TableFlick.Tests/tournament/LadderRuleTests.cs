/*
 * Exercises the tournament's rules through static calls to TournamentLadder, with an in-memory
 * store standing behind them. Fresh has to run first in a test, because the store, the chance
 * source, the log and the player profile are static and would otherwise carry over from the test
 * before. A test then writes the keys of the situation it needs, calls a rule, and reads the
 * outcome back through the ladder's readers, the store and the log. Coin tosses are queued in
 * Fresh, in the order the ladder will use them.
 */
namespace TableFlick.Tests;

/// <summary>The tournament's rules on a bare store, with no host and no scene.</summary>
public class LadderRuleTests
{
    /// <summary>
    /// Clears the shared static state and returns the store now installed. The tosses are handed
    /// out in the order given.
    /// </summary>
    private static MemorySettingsStore Fresh(params double[] tosses)
    {
        RunState.Reset();
        Log.Clear();
        var store = new MemorySettingsStore();
        Store.Install(store);
        Chance.Source = new ScriptedChance(7).Then(tosses);
        // Loaded after the install, so that the profile is read from the new, empty store. A test
        // that changes profile keys later has to load it again.
        PlayerProfileManager.loadProfile();
        return store;
    }

    private static int[] Draw() => Enumerable.Range(0, TournamentLadder.Slots).Select(TournamentLadder.DrawnTeam).ToArray();

    /// <summary>
    /// Team 25 of 20 does not exist, so team 0 takes slot 0. With 5 teams just 4 others are left
    /// for 7 slots, so teams repeat and 5 different ones appear; with 1 team, team 0 fills all the
    /// slots.
    /// </summary>
    [Theory]
    // the player's team, how many teams there are; the team in slot 0, how many different teams are drawn
    [InlineData(4, 20, 4, 8)]
    [InlineData(19, 20, 19, 8)]
    [InlineData(25, 20, 0, 8)]
    [InlineData(2, 5, 2, 5)]
    [InlineData(0, 1, 0, 1)]
    public void TheDrawPutsThePlayerFirstAndSevenOthersAfter(int player, int teams, int first, int different)
    {
        Fresh();
        TournamentLadder.Draw(player, teams);
        var draw = Draw();
        Assert.True(TournamentLadder.DrawIsStored);
        Assert.Equal(first, draw[0]);
        Assert.Equal(different, draw.Distinct().Count());
        Assert.All(draw, t => Assert.InRange(t, 0, teams - 1));
        // With 8 teams or fewer the player's team may have to be drawn again, so this is checked
        // for larger fields.
        if (teams > TournamentLadder.Slots) Assert.DoesNotContain(first, draw.Skip(1));
        Assert.Equal(player >= teams ? 1 : 0, Log.Count("has no flag; drawing with team 0"));
        Assert.Equal(teams - 1 < TournamentLadder.Slots - 1 ? 1 : 0, Log.Count("some teams are drawn twice"));
    }

    /// <summary>
    /// Slots pair up as 0-1, 2-3, 4-5 and 6-7. In the first row the win sends 10 on, 0.9 picks 12
    /// over 13, 0.1 picks 15 over 14, and 0.5, just on the border, picks 16 over 17.
    /// </summary>
    [Theory]
    // the player won; three coin tosses for the other quarter-finals (0.5 and up: the first entrant);
    // the four semi-finalists for a draw of teams 10..17
    [InlineData(true, 0.9, 0.1, 0.5, new[] { 10, 12, 15, 16 })]
    [InlineData(false, 0.4, 0.6, 0.99, new[] { 11, 13, 14, 16 })]
    public void QuarterFinalsSettleThePlayersMatchByTheResultAndTheOthersByCoinTosses(bool won, double t1, double t2, double t3, int[] semiFinalists)
    {
        Fresh(t1, t2, t3);
        for (int i = 0; i < TournamentLadder.Slots; i++) Store.SetInt(StoreKeys.TournamentTeams[i], 10 + i);
        TournamentLadder.SettleQuarterFinals(won);
        Assert.Equal(semiFinalists, Enumerable.Range(0, 4).Select(TournamentLadder.QuarterFinalWinner));
        Assert.Equal(won, TournamentLadder.QuarterFinalFirstWon(0));
    }

    /// <summary>
    /// The quarter-final winners are 10 to 13. The player's result decides 10 against 11, and the
    /// toss decides 12 against 13: 0.2 sends 13 on, 0.7 sends 12.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2, new[] { 10, 13 })]
    [InlineData(false, 0.7, new[] { 11, 12 })]
    public void SemiFinalsSettleTheSameWay(bool won, double toss, int[] finalists)
    {
        Fresh(toss);
        for (int k = 0; k < 4; k++) Store.SetInt(StoreKeys.WinnersLevelA[k], 10 + k);
        TournamentLadder.SettleSemiFinals(won);
        Assert.Equal(finalists, new[] { TournamentLadder.SemiFinalWinner(0), TournamentLadder.SemiFinalWinner(1) });
        // Settling leaves the round's own pairing readable, whoever won it.
        Assert.Equal((10, 11), TournamentLadder.RoundTeams(1));
    }

    [Theory]
    // stored stage; the stage read; whether a line says it was out of range
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(-2, 0, true)]
    [InlineData(7, 3, true)]
    public void AStoredStageOutsideTheLadderReadsAsItsNearestEnd(int stored, int stage, bool logged)
    {
        Fresh();
        Store.SetInt(StoreKeys.TournamentLevel, stored);
        Assert.Equal(stage, TournamentLadder.ReadStage());
        Assert.Equal(logged ? 1 : 0, Log.Count("is not 0 to 3"));
    }

    /// <summary>
    /// At stage 0 a stored draw is enough. At stage 1 the player must also have won the last match
    /// and the quarter-finals must be settled. Stage 3 has no match left to play.
    /// </summary>
    [Theory]
    // stage; the draw stored; the player won the last match; the quarter-finals settled; owed
    [InlineData(0, true, false, false, true)]
    [InlineData(0, false, false, false, false)]
    [InlineData(1, true, true, true, true)]
    [InlineData(1, true, false, true, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(3, true, true, true, false)]
    public void AShootOutIsOwedOnlyForARoundStillOpenAndAStaleMarkIsDropped(int stage, bool drawn, bool won, bool settled, bool owed)
    {
        Fresh();
        Store.SetInt(StoreKeys.TournamentPenalty, 1);
        if (drawn) for (int i = 0; i < TournamentLadder.Slots; i++) Store.SetInt(StoreKeys.TournamentTeams[i], i);
        Store.SetInt(StoreKeys.TournamentMatchResult, won ? 1 : 0);
        if (settled)
            for (int k = 0; k < 4; k++) { Store.SetInt(StoreKeys.MatchResultsLevelA[k], 1); Store.SetInt(StoreKeys.WinnersLevelA[k], 2 * k); }
        Assert.Equal(owed, TournamentLadder.ShootOutOwed(stage));
        // Asking has a side effect: ShootOutOwed itself removes a mark it finds no open round for,
        // and logs that once.
        Assert.Equal(owed, Store.HasKey(StoreKeys.TournamentPenalty));
        Assert.Equal(owed ? 0 : 1, Log.Count("has no open round"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMatchIsSetUpWithItsTwoTeamsAndTheTournamentsModeKeys(bool shootOut)
    {
        Fresh();
        for (int k = 0; k < 2; k++) Store.SetInt(StoreKeys.WinnersLevelB[k], 6 + k);
        // Trickshot and game time start out non-zero, so the zeros expected below show that
        // SetUpMatch overwrites what another mode left.
        Store.SetInt(StoreKeys.IsTrickshot, 1);
        Store.SetInt(StoreKeys.GameTime, 2);
        TournamentLadder.SetUpMatch(2, shootOut);
        Assert.Equal((6, 7), (PlayerProfileManager.PlayerCurrentTeam, PlayerProfileManager.OpponentTeam));
        Assert.Equal((0, 1, 0, shootOut ? 1 : 0, 0), (Store.GetInt(StoreKeys.GameMode), Store.GetInt(StoreKeys.IsTournament),
            Store.GetInt(StoreKeys.IsTrickshot), Store.GetInt(StoreKeys.IsPenalty), Store.GetInt(StoreKeys.GameTime)));
    }

    [Theory]
    // champion; the experience the player starts with (150, in level 1, reaches level 2 with the
    // champion's 300: the bonus is counted at the level the prize brings)
    [InlineData(true, 10_000)]
    [InlineData(true, 150)]
    [InlineData(false, 10_000)]
    [InlineData(false, 150)]
    public void ThePrizeNamedIsThePrizeBookedAndClosingErasesTheTournament(bool champion, int xp)
    {
        var store = Fresh();
        Store.SetInt(StoreKeys.PlayerXp, xp);
        // Fresh loaded the profile before this experience was stored, so it is loaded again.
        PlayerProfileManager.loadProfile();
        // Each key exists before Close, so its absence afterwards proves that it was erased.
        foreach (var key in StoreKeys.Tournament) Store.SetInt(key, 1);
        int money = Store.GetInt(StoreKeys.PlayerMoney);
        int levelBefore = PlayerProfileManager._currentLevel;

        // Taken before Close changes the profile, so the prize named must already allow for a
        // level the prize itself will bring.
        var (coins, prizeXp) = TournamentLadder.Prize(champion);
        TournamentLadder.Close(champion);

        Assert.Equal(coins, Store.GetInt(StoreKeys.PlayerMoney) - money);
        Assert.Equal(prizeXp, Store.GetInt(StoreKeys.PlayerXp) - xp);
        Assert.Equal(champion ? 1 : 0, Store.GetInt(StoreKeys.PlayerTournamentWins));
        Assert.All(StoreKeys.Tournament, key => Assert.False(store.HasKey(key), key));
        if (!champion) Assert.Equal(TournamentLadder.ConsolationCoins, coins);
        else Assert.Equal(TournamentLadder.WinnerCoins + 50 * PlayerProfileManager._currentLevel + 1950, coins);
        Assert.Equal(champion && xp == 150 ? levelBefore + 1 : levelBefore, PlayerProfileManager._currentLevel);
    }
}
