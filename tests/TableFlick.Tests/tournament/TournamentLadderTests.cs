/*
 * Opens the tournament screen in a headless host and checks what it shows, stores and does when
 * its buttons are pressed. Stage builds the stored state of a running tournament, OpenLadder
 * starts the host with it and loads the screen, and Press taps a button and waits out its delay.
 * Opening the screen already does work: it draws a fresh bracket at stage 0 or settles the round
 * just played at stages 1 and 2. Stored values and tosses for that must therefore be in place
 * before OpenLadder runs.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>
/// Store keys and prize amounts are spelled out as literals, so renaming a key or changing an
/// amount in the game makes these tests fail.
/// </summary>
public class TournamentLadderTests
{
    // A bracket as a quarter-final visit leaves it: the player's team 4 in slot 0.
    private static readonly int[] Draw = { 4, 10, 11, 12, 13, 14, 15, 16 };

    /// <summary>
    /// Checked in two directions: a fresh tournament must leave just the TournamentTeams keys of
    /// this list, and a finished one must leave none of them.
    /// </summary>
    private static readonly string[] AllKeys =
    {
        "TournamentLevel", "TournamentMatchResult",
        "TournamentTeams0", "TournamentTeams1", "TournamentTeams2", "TournamentTeams3",
        "TournamentTeams4", "TournamentTeams5", "TournamentTeams6", "TournamentTeams7",
        "MatchResultsLevelA0", "MatchResultsLevelA1", "MatchResultsLevelA2", "MatchResultsLevelA3",
        "WinnersLevelA0", "WinnersLevelA1", "WinnersLevelA2", "WinnersLevelA3",
        "MatchResultsLevelB0", "MatchResultsLevelB1", "WinnersLevelB0", "WinnersLevelB1",
    };

    /// <summary>The ladder opened with the store as a running tournament leaves it.</summary>
    private static HeadlessHost OpenLadder(Action<ISettingsStore> prepare, IChanceSource? chance = null)
    {
        var host = GameHost.Start(s =>
        {
            s.SetInt("PlayerXp", 100);
            s.SetInt("PlayerCurrentLevel", 1);
            s.SetInt("PlayerMoney", 1000);
            s.SetInt("IsTournament", 1);
            s.SetInt("GameMode", 1);
            // The player's team matches slot 0 of Draw, so the profile and the bracket agree
            // unless a test changes one of them.
            s.SetInt("PlayerFlag", 4);
            // Runs last, so a test can override any of the defaults above.
            prepare(s);
        }, chance);
        // The profile is read again, as the menu before this screen would.
        host.Load("TestData");
        host.Step(1);
        host.Load(SceneIds.Tournament);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Builds the state after a match: level counts the rounds played, and result is 1 if the
    /// player won the last one. Leave a round's winners null when the ladder is to settle that
    /// round itself on opening.
    /// </summary>
    private static Action<ISettingsStore> Stage(int level, int result, int[]? winnersA = null, int[]? winnersB = null) => s =>
    {
        s.SetInt("TournamentLevel", level);
        s.SetInt("TournamentMatchResult", result);
        for (int i = 0; i < 8; i++) s.SetInt("TournamentTeams" + i, Draw[i]);
        if (winnersA is not null)
            for (int k = 0; k < 4; k++)
            {
                s.SetInt("WinnersLevelA" + k, winnersA[k]);
                // The flag follows from the winner: 1 when the first entrant of the pair went
                // through. For winners 4, 11, 14, 15 the first entrants are 4, 11, 13, 15, so the
                // flags are 1, 1, 0, 1.
                s.SetInt("MatchResultsLevelA" + k, winnersA[k] == Draw[2 * k] ? 1 : 0);
            }
        // Needs winnersA as well, since the semi-final pairs are made of the quarter-final
        // winners. With 4, 15 after 4, 11, 14, 15 the flags are 1 and 0, because 14 was the first
        // entrant of the second pair.
        if (winnersB is not null)
            for (int k = 0; k < 2; k++)
            {
                s.SetInt("WinnersLevelB" + k, winnersB[k]);
                s.SetInt("MatchResultsLevelB" + k, winnersB[k] == winnersA![2 * k] ? 1 : 0);
            }
    };

    /// <summary>
    /// Looked up on each use, so it finds the ladder of the current scene even after the scene was
    /// loaded again.
    /// </summary>
    private static TournamentManager Ladder => Scenes.FindComponent<TournamentManager>()!;
    private static string Caption => Text(Ladder.btnStartText);
    private static bool ExitShown => Scenes.Find("BtnExit") is not null;

    /// <summary>The team a plate shows, or −1 when it shows none.</summary>
    private static int Shown(string plate)
    {
        var r = Scenes.FindAny(plate)!.GetComponent<Renderer>()!;
        // A texture that is not among the available teams also comes out as -1, through IndexOf,
        // so -1 alone does not prove that the plate is hidden.
        if (!r.Enabled) return -1;
        return Array.IndexOf(TeamsManager.AvailableTeams, r.Material.MainTexture);
    }

    /// <summary>
    /// Waits until the button's delayed action is due. Tests that check the scene right afterwards
    /// take one more step for the change to happen.
    /// </summary>
    private static void Press(HeadlessHost host, string button)
    {
        Tap(host, button);
        Wait(host, TournamentManager.ActionWait);
    }

    private static bool FloatingText(string text)
    {
        foreach (var o in Scenes.Current!.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<TextLabel>()?.Text == text) return true;
        return false;
    }

    /// <summary>
    /// A missing stage and a negative one both have to count as stage 0, the start of a new
    /// tournament.
    /// </summary>
    [Theory]
    // a stored stage, or none; the seed of the draw
    [InlineData(null, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    [InlineData(-2, 4)]
    public void AFreshTournamentErasesTheOldOneAndDrawsThePlayerAndSevenOthers(int? level, int seed)
    {
        using var host = OpenLadder(s =>
        {
            if (level is int l) s.SetInt("TournamentLevel", l);
            // Differs from the default team 4, so slot 0 must come from the stored flag.
            s.SetInt("PlayerFlag", 12);
            // Leftovers of an earlier tournament.
            s.SetInt("TournamentMatchResult", 1);
            s.SetInt("WinnersLevelA2", 9);
            s.SetInt("MatchResultsLevelB1", 1);
            s.SetInt("WinnersLevelB0", 3);
        }, new ScriptedChance(seed));

        // The stage key has to be gone too, even where 0 was stored: a new tournament is
        // recognised by its draw and a missing level.
        foreach (var key in AllKeys)
            Assert.Equal(key.StartsWith("TournamentTeams", StringComparison.Ordinal), host.Store.HasKey(key));
        var teams = new int[8];
        for (int i = 0; i < 8; i++)
        {
            teams[i] = host.Store.GetInt("TournamentTeams" + i);
            Assert.InRange(teams[i], 0, TeamsManager.AvailableTeams.Length - 1);
            Assert.Equal(teams[i], Shown("LevelA" + i));
            Assert.Equal(FlagArt.TeamName(teams[i]), Text(Scenes.FindAny("LevelA" + i + "Name")));
        }
        Assert.Equal(12, teams[0]);
        Assert.Equal(8, teams.Distinct().Count());
        // Plates of later rounds stay blank although winners were stored, because those leftovers
        // were erased before anything was shown.
        foreach (var plate in new[] { "LevelB0", "LevelB3", "LevelC0", "LevelC1", "LevelD0" }) Assert.Equal(-1, Shown(plate));
        Assert.Equal("Start", Caption);
        Assert.True(ExitShown);
    }

    [Theory]
    // stored coins, what the ladder's coin badge reads
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(-500, "0")]
    public void TheCoinBadgeShowsTheProfilesCoins(int stored, string shown)
    {
        using var host = OpenLadder(s => s.SetInt("PlayerMoney", stored));
        Assert.Equal(shown, Text(Scenes.FindAny("CoinsValue")!));
        // The badge and the profile must agree, so a stored -500 has to be 0 in the profile as
        // well as on the screen.
        Assert.Equal(PlayerProfileManager.PlayerMoney, int.Parse(shown.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void StartPlaysTheQuarterFinalAgainstSlotOne()
    {
        using var host = OpenLadder(_ => { });
        int opponent = host.Store.GetInt("TournamentTeams1");
        Tap(host, "BtnStart");
        // Still the default from OpenLadder: the tap alone sets up nothing, and the match keys are
        // written during the wait that follows.
        Assert.Equal(1, host.Store.GetInt("GameMode"));
        Wait(host, TournamentManager.ActionWait);
        Assert.Equal(4, host.Store.GetInt("PlayerFlag"));
        Assert.Equal(opponent, host.Store.GetInt("OpponentFlag"));
        Assert.Equal(0, host.Store.GetInt("GameMode"));
        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Game, 600));
    }

    /// <summary>
    /// The pairs are 4-10, 11-12, 13-14 and 15-16. In the first row the win sends 4 on, 0.7 picks
    /// 11, 0.2 picks 14, and 0.5 still counts for the first entrant, 15. In the third row the
    /// semi-finals are 4-11 and 14-15; the win keeps 4, and 0.3 picks 15.
    /// </summary>
    public static TheoryData<int, int, double[], int[], int[]?, string> Rounds => new()
    {
        // stage, result, coin tosses | winners of the quarter-finals, of the semi-finals | button
        { 1, 1, new[] { 0.7, 0.2, 0.5 }, new[] { 4, 11, 14, 15 }, null, "Continue" },
        { 1, 0, new[] { 0.1, 0.9, 0.49 }, new[] { 10, 12, 13, 16 }, null, "Exit" },
        { 2, 1, new[] { 0.3 }, new[] { 4, 11, 14, 15 }, new[] { 4, 15 }, "Continue" },
        { 2, 0, new[] { 0.6 }, new[] { 4, 11, 14, 15 }, new[] { 11, 14 }, "Exit" },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void AfterARoundThePlayersResultAndTheCoinTossesDecideWhoGoesThrough(
        int stage, int result, double[] tosses, int[] winnersA, int[]? winnersB, string caption)
    {
        // At stage 2 the quarter-finals are stored as settled and must come through unchanged. At
        // stage 1 they are left out, so the winners checked below are the ladder's own work.
        using var host = OpenLadder(Stage(stage, result, stage == 2 ? winnersA : null), new ScriptedChance().Then(tosses));

        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(winnersA[k], host.Store.GetInt("WinnersLevelA" + k));
            Assert.Equal(winnersA[k] == Draw[2 * k] ? 1 : 0, host.Store.GetInt("MatchResultsLevelA" + k));
            Assert.Equal(winnersA[k], Shown("LevelB" + k));
        }
        for (int k = 0; k < 2; k++)
        {
            // At stage 1 no semi-final has been played, so the plates of the finalists must be
            // empty.
            Assert.Equal(winnersB?[k] ?? -1, Shown("LevelC" + k));
            if (winnersB is not null) Assert.Equal(winnersB[k], host.Store.GetInt("WinnersLevelB" + k));
        }
        Assert.Equal(-1, Shown("LevelD0"));
        Assert.Equal(caption, Caption);
        // Knocked out, the main button is the only way on.
        Assert.Equal(result == 1, ExitShown);
        // Settling a round does not move the stage on.
        Assert.Equal(stage, host.Store.GetInt("TournamentLevel"));
    }

    /// <summary>
    /// After the quarter-final the next opponent is the winner of 11-12, decided by the first toss:
    /// 0.7 gives 11, 0.2 gives 12. After the semi-final it is the winner of 14-15: 0.3 gives 15,
    /// 0.8 gives 14.
    /// </summary>
    [Theory]
    // stage, this visit's coin tosses, the team the player meets next
    [InlineData(1, new[] { 0.7, 0.2, 0.5 }, 11)]
    [InlineData(1, new[] { 0.2, 0.2, 0.5 }, 12)]
    [InlineData(2, new[] { 0.3 }, 15)]
    [InlineData(2, new[] { 0.8 }, 14)]
    public void ContinueSendsTheWinnerOnAgainstTheNextOpponent(int stage, double[] tosses, int opponent)
    {
        using var host = OpenLadder(Stage(stage, 1, stage == 2 ? new[] { 4, 11, 14, 15 } : null), new ScriptedChance().Then(tosses));
        // Another team is chosen after the ladder has opened. The match must still be played with
        // team 4, taken from the bracket and not from the flag.
        host.Store.SetInt("PlayerFlag", 20);
        Press(host, "BtnStart");
        Assert.Equal(4, host.Store.GetInt("PlayerFlag"));
        Assert.Equal(opponent, host.Store.GetInt("OpponentFlag"));
        Assert.Equal(0, host.Store.GetInt("GameMode"));
        Assert.True(host.StepUntil(() => Scenes.CurrentId == SceneIds.Game, 600));
    }

    [Theory]
    // stage, result: a lost quarter-final, semi-final, final; the won final
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    public void TheEndOfTheTournamentBooksItsPrizeAndErasesIt(int stage, int result)
    {
        var winnersA = new[] { 4, 11, 14, 15 };
        using var host = OpenLadder(s =>
        {
            // Stage returns an action, which is applied here first so that the experience and
            // level below replace the defaults.
            Stage(stage, result, stage >= 2 ? winnersA : null, stage == 3 ? new[] { 4, 15 } : null)(s);
            // Far enough into level 10 that the prize's experience does not change the level (and the bonus).
            s.SetInt("PlayerXp", 10_000);
            s.SetInt("PlayerCurrentLevel", 10);
        });
        bool champion = stage == 3 && result == 1;
        var outcome = champion ? PlayerProfileManager.MatchResult.Win : PlayerProfileManager.MatchResult.Lose;
        // Expected amounts are worked out before the press, since booking the prize changes the
        // profile they are read from.
        int coins = (champion ? 1200 : 300) + PlayerProfileManager.getTournamentCoinBonus(outcome);
        int xp = PlayerProfileManager._playerXP + (champion ? 300 : 100);
        int money = host.Store.GetInt("PlayerMoney");
        // Non-zero starting counts show that closing adds to them. The total goes from 5 to 6
        // whatever the result, the wins from 2 to 3 for the champion alone.
        host.Store.SetInt("PlayerTournamentWins", 2);
        host.Store.SetInt("PlayerTotalTournaments", 5);

        Press(host, "BtnStart");
        host.Step(1);

        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        Assert.Equal(money + coins, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(xp, host.Store.GetInt("PlayerXp"));
        Assert.Equal(champion ? 3 : 2, host.Store.GetInt("PlayerTournamentWins"));
        Assert.Equal(6, host.Store.GetInt("PlayerTotalTournaments"));
        foreach (var key in AllKeys) Assert.False(host.Store.HasKey(key), key);
    }

    /// <summary>
    /// The stored stage 7 lies beyond the ladder and must be handled as the closing stage, 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void TheClosingScreenCrownsTheChampionAndShowsThePrize(int storedStage, int result)
    {
        using var host = OpenLadder(Stage(storedStage, result, new[] { 4, 11, 14, 15 }, new[] { 4, 15 }));
        bool won = result == 1;
        // The final is 4 against 15, so a lost final crowns 15.
        Assert.Equal(won ? 4 : 15, Shown("LevelD0"));
        Assert.Equal(won ? "Finish" : "Oh No!!", Caption);
        Assert.Equal(won, Ladder.coinWinParticles!.ActiveSelf);
        Assert.False(ExitShown);
        Assert.Contains(host.Audio.Played, p => p.Clip == SoundBank.Coins.Name);
        host.Step(30);
        // Nothing is booked before the button is pressed.
        Assert.Equal(1000, host.Store.GetInt("PlayerMoney"));
        Assert.True(host.Store.HasKey("WinnersLevelB1"));

        // What floats up is what the button books: for the champion the prize and the profile's
        // tournament bonus ("+1,200" alone was shown while more was paid), for the runner-up "+300".
        int xpBefore = host.Store.GetInt("PlayerXp");
        // Collected before the press, because the button leaves this scene and its labels go with
        // it.
        var shown = Scenes.Current!.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<TextLabel>()?.Text.StartsWith('+') == true)
            .Select(o => o.GetComponent<TextLabel>()!.Text).ToList();
        Press(host, "BtnStart");
        host.Step(1);
        // 1000 is the money OpenLadder stores by default.
        int booked = host.Store.GetInt("PlayerMoney") - 1000, bookedXp = host.Store.GetInt("PlayerXp") - xpBefore;
        Assert.Equal(won ? 300 : 100, bookedXp);
        // The champion's bonus depends on the level, so the test asks for more than 1200 here and
        // leaves the exact sum to the comparison with the label.
        Assert.True(won ? booked > 1200 : booked == 300, "booked " + booked);
        Assert.Contains(Amounts.Gain(booked), shown);
        Assert.Contains(Amounts.Gain(bookedXp), shown);
    }

    [Fact]
    public void LeavingAfterAWonRoundKeepsTheTournamentAndTossesTheOtherMatchesAgainOnReturn()
    {
        // Kept in a variable so that more tosses can be queued for the second visit.
        var dice = new ScriptedChance().Then(0.9, 0.9, 0.9);
        using var host = OpenLadder(Stage(1, 1), dice);
        // Three tosses of 0.9 send the first entrants 11, 13 and 15 on.
        Assert.Equal(new[] { 4, 11, 13, 15 }, Winners(host));

        Press(host, "BtnExit");
        host.Step(1);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
        Assert.Equal(1, host.Store.GetInt("TournamentLevel"));
        Assert.Equal(Draw[3], host.Store.GetInt("TournamentTeams3"));

        // Queued before the reload, which settles the quarter-finals once more. Tosses of 0.1 now
        // send 12, 14 and 16 on, while the player's 4 stands because it comes from the stored
        // result.
        dice.Then(0.1, 0.1, 0.1);
        host.Load(SceneIds.Tournament);
        host.Step(1);
        Assert.Equal(new[] { 4, 12, 14, 16 }, Winners(host));
        Assert.Equal("Continue", Caption);
    }

    private static int[] Winners(HeadlessHost host)
    {
        var w = new int[4];
        for (int k = 0; k < 4; k++) w[k] = host.Store.GetInt("WinnersLevelA" + k);
        return w;
    }

    [Fact]
    public void TheButtonsWaitForTheStageAndIgnoreTapsElsewhere()
    {
        using var host = OpenLadder(Stage(1, 1));
        Tap(host, "TournamentTitle");
        Tap(host, "LevelA3Card");
        Wait(host, 1f);
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
        // A tap beside the buttons must not use up the ladder's readiness, or the real button
        // would no longer answer.
        Assert.True(Ladder.canTap);
    }
}
