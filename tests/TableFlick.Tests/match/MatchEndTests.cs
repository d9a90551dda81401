/*
 * Puts a match into its finished state without playing it, then checks what the end screen shows
 * and what reaches the settings store. Prepared seeds the profile and the mode keys,
 * GameHost.Match builds the table from them, and Finish sets a score and calls the end routine
 * directly. One theory runs the whole outcome table; separate facts cover a repeated end, a level
 * gained by the win and the fireworks. Score and finished flag are static fields of
 * GlobalGameManager, not state of one match object.
 */
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

/// <summary>The end of a match: outcome picture, rewards booked and shown, the tournament record and the buttons.</summary>
public class MatchEndTests
{
    /// <summary>One row of the outcome table. Coins null: no rewards panel.</summary>
    public sealed record EndCase(
        string Name, int Mode, bool Tournament, bool Trickshot, bool ShootOut, int Player, int Opponent,
        int Picture, string LogLine, string? Label, int? Coins, int Booked, bool Fireworks, bool Continue,
        int? TournamentResult, int TournamentLevel, int IsPenalty)
    {
        public override string ToString() => Name;
    }

    // Level 1 throughout: goal bonus 10 coins / 5 XP; match bonuses (Win, Normal) 100, (Win, Tournament) 50,
    // (Win, Trickshot) 200, (Draw, Normal) 50, (Draw, Trickshot) 50, the rest 0. Stored tournament level 1.
    public static TheoryData<EndCase> Cases() => new()
    {
        new("normal win 3:1", 0, false, false, false, 3, 1, 0, "Player 1 is the winner!!", "Win Bonus", 140, 140, true, false, null, 1, 0),
        new("normal loss 1:3", 0, false, false, false, 1, 3, 1, "CPU is the winner!!", "Match Bonus", 15, 15, false, false, null, 1, 0),
        new("normal draw 2:2", 0, false, false, false, 2, 2, 4, "(Single Player) We have a Draw!", "Match Bonus", 75, 75, false, false, null, 1, 0),
        new("tournament win 2:0", 0, true, false, false, 2, 0, 0, "Player 1 is the winner!!", "Win Bonus", 80, 80, true, true, 1, 2, 0),
        new("tournament loss 0:1", 0, true, false, false, 0, 1, 1, "CPU is the winner!!", "Match Bonus", 5, 5, false, true, 0, 2, 0),
        new("tournament draw 1:1", 0, true, false, false, 1, 1, 4, "(Single Player) We have a Draw!", "Match Bonus", 15, 15, false, true, null, 1, 1),
        new("shoot-out won 5:4", 0, true, false, true, 5, 4, 0, "Player 1 is the winner!!", null, null, 0, true, true, 1, 2, 0),
        new("shoot-out lost 3:4", 0, true, false, true, 3, 4, 1, "CPU is the winner!!", null, null, 0, false, true, 0, 2, 0),
        new("shoot-out level 3:3", 0, true, false, true, 3, 3, 4, "(Single Player) We have a Draw!", null, null, 0, false, true, null, 1, 1),
        new("trickshot record 8 over 7", 0, false, true, false, 8, 7, 6, "Player 1 is the winner!!", "Record Bonus", 290, 290, true, false, null, 1, 0),
        new("trickshot equals 7", 0, false, true, false, 7, 7, 5, "(Single Player) We have a Draw!", "Match Bonus", 125, 125, false, false, null, 1, 0),
        new("trickshot short 6 of 7", 0, false, true, false, 6, 7, 5, "CPU is the winner!!", "Match Bonus", 65, 65, false, false, null, 1, 0),
        new("two players 3:1", 1, false, false, false, 3, 1, 2, "Player 1 is the winner!!", null, null, 0, true, false, null, 1, 0),
        new("two players 4:4", 1, false, false, false, 4, 4, 4, "(Two-Player) We have a Draw!", null, null, 0, false, false, null, 1, 0),
        new("two players 1:2", 1, false, false, false, 1, 2, 3, "Player 2 is the winner!!", null, null, 0, true, false, null, 1, 0),
        // 6 goals beat a stored record of 5: the owner's profile books (Win, Trickshot) without a panel.
        new("two players trickshot record", 1, false, true, false, 6, 2, 6, "Player 1 is the winner!!", null, null, 270, true, false, null, 1, 0),
    };

    /// <summary>A profile as the first run leaves it, then the mode keys a menu writes.</summary>
    internal static Action<ISettingsStore> Prepared(Action<ISettingsStore>? keys = null) => s =>
    {
        // The order matters: the first load lays down the first-run values, the caller's keys then
        // overwrite them, and the second load brings PlayerProfileManager's own values into line
        // with the store.
        PlayerProfileManager.loadProfile();
        keys?.Invoke(s);
        PlayerProfileManager.loadProfile();
    };

    /// <summary>
    /// Ends the match at the given score. Goals and flag are set before the call because
    /// manageGameFinishState takes no arguments and has to find the outcome in static state. It
    /// runs at once, so callers can assert without stepping a frame.
    /// </summary>
    internal static void Finish(GlobalGameManager gm, int player, int opponent)
    {
        GlobalGameManager.playerGoals = player;
        GlobalGameManager.opponentGoals = opponent;
        GlobalGameManager.gameIsFinished = true;
        gm.manageGameFinishState();
    }

    /// <summary>
    /// Turns the picture on display back into its index in statusModes, the number the Picture
    /// column holds. The result is -1 when no texture is set and also when the texture is not among
    /// the modes, so either one fails the case.
    /// </summary>
    private static int Shown(GlobalGameManager gm)
    {
        var texture = gm.statusTextureObject!.GetComponent<Renderer>()!.Material.MainTexture;
        return texture is null ? -1 : Array.IndexOf(gm.statusModes, texture);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachOutcomeShowsItsPictureBooksItsRewardsAndLeadsOn(EndCase c)
    {
        // The log is static, so lines left by an earlier case could otherwise satisfy the checks
        // below.
        Log.Clear();
        var (host, gm) = GameHost.Match(Prepared(s =>
        {
            s.SetInt("GameMode", c.Mode);
            s.SetInt("IsTournament", c.Tournament ? 1 : 0);
            s.SetInt("IsTrickshot", c.Trickshot ? 1 : 0);
            s.SetInt("IsPenalty", c.ShootOut ? 1 : 0);
            s.SetInt("TournamentLevel", 1);
            // With a record of 7, the single-player rows of 8, 7 and 6 goals fall above, on and
            // below it; the two-player row needs 5 for its 6 goals to beat.
            s.SetInt("PlayerTrickshotHighscore", c.Mode == 1 ? 5 : 7);
        }));
        using var _ = host;
        host.Step(10);
        Assert.False(gm.gameStatusPlane.ActiveSelf);
        int money = Store.GetInt("PlayerMoney");

        Finish(gm, c.Player, c.Opponent);

        Assert.True(gm.gameStatusPlane.ActiveSelf);
        Assert.Equal(c.Picture, Shown(gm));
        Assert.Contains($"{c.Player} : {c.Opponent}", gm.finalScoreText!.GetComponent<FinalScore>()!.Shown);
        Assert.True(Log.Contains("GAME IS FINISHED."));
        Assert.True(Log.Contains(c.LogLine), c.LogLine);
        Assert.Equal(1, host.Audio.Played.Count(p => p.Clip == gm.finishWistle!.Name));

        Assert.Equal(c.Coins is not null, gm.resultPlane!.ActiveSelf);
        if (c.Coins is { } total)
        {
            Assert.Equal(c.Label, Text(gm.winBonusLabel!));
            Assert.Equal(total.ToString(), Text(gm.totalBonusCoinText!));
            Assert.Equal("Goal Bonus x" + c.Player, Text(gm.goalBonusLabel!));
            Assert.Equal(c.Player > c.Opponent ? "10" : "5", Text(gm.audienceBonusCoinText!));
            Assert.Equal(Text(gm.audienceBonusCoinText!), Text(gm.audienceBonusXpText!));
            // The three parts must add up to the total: for 3:1 that is 100 for the win, 10 for
            // the audience and 3 x 10 for goals, 140.
            int parts = int.Parse(Text(gm.winBonusCoinText!)) + int.Parse(Text(gm.audienceBonusCoinText!)) + int.Parse(Text(gm.goalBonusCoinText!));
            Assert.Equal(total, parts);
        }
        // Checked apart from the panel because coins can be booked with none shown: the two-player
        // trickshot record gets 200 + 10 + 6 x 10 = 270.
        Assert.Equal(c.Booked, Store.GetInt("PlayerMoney") - money);

        Assert.Equal(c.Fireworks, gm.fireWorks!.ActiveSelf);
        Assert.Equal(c.Continue, gm.continueTournamentBtn.ActiveInHierarchy);
        Assert.Equal(!c.Continue, gm.restartBtn!.ActiveInHierarchy);
        Assert.True(Scenes.Find("MenuBtn") is not null);

        // HasKey tells a recorded loss, stored as 0, from no record at all. A drawn tournament
        // match leaves the key unwritten.
        Assert.Equal(c.TournamentResult is not null, Store.HasKey("TournamentMatchResult"));
        if (c.TournamentResult is { } result) Assert.Equal(result, Store.GetInt("TournamentMatchResult"));
        Assert.Equal(c.TournamentLevel, Store.GetInt("TournamentLevel"));
        // A tournament draw ends with the flag at 1, whether or not it was set before; a decided
        // shoot-out clears the 1 it started with.
        Assert.Equal(c.IsPenalty, Store.GetInt("IsPenalty"));
        if (c.Trickshot && c.Picture == 6) Assert.Equal(c.Player, Store.GetInt("PlayerTrickshotHighscore"));
    }

    /// <summary>
    /// The second report must add nothing: one 3:1 win pays 140, so a double booking would show as
    /// 280 and two games.
    /// </summary>
    [Fact]
    public void TheEndIsBookedOnceEvenWhenReportedTwice()
    {
        var (host, gm) = GameHost.Match(Prepared());
        using var _ = host;
        int money = Store.GetInt("PlayerMoney");
        Finish(gm, 3, 1);
        Finish(gm, 3, 1);
        Assert.Equal(140, Store.GetInt("PlayerMoney") - money);
        Assert.Equal(1, Store.GetInt("PlayerTotalGames"));
    }

    [Fact]
    public void AWinShowsTheLevelItBookedIntoTheAmounts()
    {
        // 3 500 XP is level 5; the win brings 3·13 + 70 + 10 XP more, past 3 600 into level 6.
        var (host, gm) = GameHost.Match(Prepared(s => { s.SetInt("PlayerXp", 3500); s.SetInt("PlayerCurrentLevel", 5); }));
        using var _ = host;
        Finish(gm, 3, 1);
        Assert.Equal(6, PlayerProfileManager.PlayerCurrentLevel);
        // Amounts follow the level reached after the win: level 6 gives 125 for the win and 60 for
        // three goals, where level 5 would give 120 and 54.
        Assert.Equal((5 * 6 + 95).ToString(), Text(gm.winBonusCoinText!));
        Assert.Equal((3 * (2 * 6 + 8)).ToString(), Text(gm.goalBonusCoinText!));
    }

    [Fact]
    public void FireworksBurstOnGameTimeAndHoldStillWhilePaused()
    {
        var (host, gm) = GameHost.Match(Prepared());
        using var _ = host;
        Finish(gm, 2, 0);
        var fw = gm.fireWorks!.GetComponent<Fireworks>()!;
        host.Step(30);
        Assert.True(fw.LiveSparks > 0);
        // The spark must have its renderer enabled, so that the one watched is on show when time
        // stops.
        var spark = gm.fireWorks.Children.First(c => c.Name.StartsWith("Spark") && c.GetComponent<Renderer>()!.Enabled);
        Clock.TimeScale = 0;
        var at = spark.LocalPosition;
        host.Step(30);
        Assert.Equal(at, spark.LocalPosition);
    }
}
