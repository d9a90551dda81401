/*
 * Runs the match set-up screen in a headless host and checks its selectors, side colours, fees,
 * alert and ways out. Each test builds its starting store with Mode, opens the screen through
 * OpenSetup and then works on the live controller, Setup. Taps go in by button name, and waits are
 * counted in frames at 60 a second. Some tests write the controller's counters directly or script
 * the random draws, because against the CPU the second side's team is drawn at random when the
 * screen opens. Outcomes are read from the controller, the store and the current scene.
 */
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

public class ConfigTests
{
    /// <summary>
    /// Only builds the action that fills the store; it runs when the host starts. The extra step
    /// comes last, so it can add keys or override the three mode keys.
    /// </summary>
    private static Action<ISettingsStore> Mode(int gameMode, int tournament = 0, int trickshot = 0, Action<ISettingsStore>? more = null) => s =>
    {
        s.SetInt("GameMode", gameMode);
        s.SetInt("IsTournament", tournament);
        s.SetInt("IsTrickshot", trickshot);
        more?.Invoke(s);
    };

    private static float X(SceneObject? o) => o!.Position.X;

    [Theory]
    // GameMode, IsTournament, IsTrickshot | shown: p1 team, p1 formation, p2 team, p2 formation, length | centred p1 team, p1 formation
    [InlineData(0, 0, 0, true, true, true, true, true, false, false)]
    [InlineData(1, 0, 0, true, true, true, true, true, false, false)]
    [InlineData(0, 1, 0, true, true, false, false, false, true, true)]
    [InlineData(1, 0, 1, true, false, true, false, false, false, false)]
    [InlineData(0, 0, 1, true, false, false, false, false, true, false)]
    public void TheSelectorsShownDependOnTheMode(int gameMode, int tournament, int trickshot,
        bool p1Team, bool p1Formation, bool p2Team, bool p2Formation, bool length, bool centreTeam, bool centreFormation)
    {
        using var host = OpenSetup(Mode(gameMode, tournament, trickshot));
        var c = Setup;
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        Assert.Equal(p1Team, c.p1TeamSel!.ActiveSelf);
        Assert.Equal(p1Formation, c.p1FormationSel!.ActiveSelf);
        Assert.Equal(p2Team, c.p2TeamSel!.ActiveSelf);
        Assert.Equal(p2Formation, c.p2FormationSel!.ActiveSelf);
        Assert.Equal(length, c.timeSel!.ActiveSelf);
        // Centred means an x of exactly 0. A one-player tournament or trickshot has no second side
        // to show, so the selectors of side 1 that remain move to the middle; a two-player
        // trickshot keeps both teams, and nothing is centred.
        Assert.Equal(centreTeam, X(c.p1TeamSel) == 0f);
        Assert.Equal(centreFormation, X(c.p1FormationSel) == 0f);
        // The second side always stays on its own side of the screen.
        Assert.True(X(c.p2TeamSel) > 0f && X(c.p2FormationSel) > 0f);
        Assert.Equal(gameMode == 1 ? "PLAYER 2" : "CPU", Text(c.SideTwoTitleLabel));
    }

    [Fact]
    public void TheDisplaysShowTheStoredChoicesFlagsBarsAndDiagrams()
    {
        // Two-player mode, because against the CPU the second side's team would be drawn at random
        // instead of read from the store.
        using var host = OpenSetup(Mode(1));
        var c = Setup;
        Assert.Equal(4, c.p1TeamCounter);
        Assert.Equal(0, c.p1FormationCounter);
        Assert.Equal(9, c.p2TeamCounter);
        Assert.Equal(1, c.p2FormationCounter);
        Assert.Same(TeamsManager.AvailableTeams[4], c.p1Team!.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(FormationManager.AvailableFormationTextures[1], c.p2Formation!.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal(FormationManager.AvailableFormations[0], Text(c.p1FormationLabel));
        var a = TeamsManager.getTeamSettings(9);
        // A bar's x scale is the team's value as a share of the greatest one, so a full bar is 1.
        // X, Y and Z of the settings are power, time and aim; the bar's height stays as it is.
        Assert.Equal(a.X / TeamsManager.maxPower, c.p2PowerBar!.LocalScale.X, 5);
        Assert.Equal(a.Y / TeamsManager.maxTime, c.p2TimeBar!.LocalScale.X, 5);
        Assert.Equal(a.Z / TeamsManager.maxAim, c.p2AimBar!.LocalScale.X, 5);
        Assert.Equal(1f, c.p2AimBar.LocalScale.Y);
    }

    /// <summary>
    /// From team 4 a step to the right passes over 5 to 8 and stops at 9, and the next one wraps
    /// round past the end to 4. With two entries owned, left and right give the same sequence. The
    /// second side's rows need GameMode 1, as in mode 0 that side is the CPU's and ownership
    /// doesn't bind it.
    /// </summary>
    public static TheoryData<int, string, int[]> OwnedSteps => new()
    {
        // GameMode, arrow, counter after each tap; the profile owns teams 4 and 9, formations 0 and 1,
        // side 1 starts on team 4 / formation 0, side 2 on team 9 / formation 1.
        { 0, "p1-TBR", new[] { 9, 4, 9 } },
        { 0, "p1-TBL", new[] { 9, 4 } },
        { 0, "p1-FBR", new[] { 1, 0 } },
        { 0, "p1-FBL", new[] { 1, 0 } },
        { 1, "p2-TBR", new[] { 4, 9 } },
        { 1, "p2-TBL", new[] { 4, 9 } },
        { 1, "p2-FBR", new[] { 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(OwnedSteps))]
    public void HumanSidesStepOnlyThroughOwnedEntriesWrappingRound(int gameMode, string arrow, int[] expected)
    {
        using var host = OpenSetup(Mode(gameMode));
        var c = Setup;
        foreach (int want in expected)
        {
            Tap(host, arrow);
            Wait(host, 0.4f);
            // The arrow's name tells which counter to read: index 1 is the side, index 3 is T for
            // team or F for formation, so "p2-FBR" reads p2FormationCounter.
            int got = arrow[1] == '1'
                ? (arrow[3] == 'T' ? c.p1TeamCounter : c.p1FormationCounter)
                : (arrow[3] == 'T' ? c.p2TeamCounter : c.p2FormationCounter);
            Assert.Equal(want, got);
        }
        Assert.True(c.isOwnedT1 && c.isOwnedT2 && c.isOwnedF1 && c.isOwnedF2);
    }

    [Theory]
    // GameMode, arrow tapped (null: none), teams of side 1 and side 2 then (-1: the CPU's, whichever it is)
    [InlineData(1, null, 4, 9)]
    [InlineData(1, "p2-TBR", 4, 4)] // the same team on both sides: the second wears its away colour
    [InlineData(0, "p1-TBR", 9, -1)]
    [InlineData(0, null, 4, -1)]
    public void EachSidesCardWearsTheColourItsDiscsWillWearInTheMatch(int gameMode, string? arrow, int team1, int team2)
    {
        using var host = OpenSetup(Mode(gameMode));
        var c = Setup;
        if (arrow is not null)
        {
            Tap(host, arrow);
            Wait(host, 0.4f);
        }
        // The CPU's team is random, so the one on the screen is taken as expected; the next check
        // then tests side 1 only.
        if (team2 < 0) team2 = c.p2TeamCounter;
        Assert.Equal((team1, team2), (c.p1TeamCounter, c.p2TeamCounter));
        // Side 1 wears its team's own colour and side 2 a colour chosen against it. With team 4 on
        // both sides the two must still not be alike.
        var first = SideColours.OfTeam(team1);
        var second = SideColours.Away(first, team2);
        Assert.False(SideColours.Alike(first, second));
        // Both colours are lifted to the screen's floor before use. The header wears the result at
        // 0.28 alpha, the title and the three bar fills at the colour's own alpha.
        var sides = new[]
        {
            (SideColours.Lifted(first, ConfigController.SideColourFloor), c.P1Header, c.SideOneTitleLabel, new[] { c.p1PowerBar, c.p1TimeBar, c.p1AimBar }),
            (SideColours.Lifted(second, ConfigController.SideColourFloor), c.P2Header, c.SideTwoTitleLabel, new[] { c.p2PowerBar, c.p2TimeBar, c.p2AimBar }),
        };
        foreach (var (want, header, title, bars) in sides)
        {
            Assert.Equal(want.WithAlpha(0.28f), header!.GetComponent<Renderer>()!.Material.Color);
            Assert.Equal(want, title!.GetComponent<TextLabel>()!.Color);
            foreach (var bar in bars)
                Assert.Equal(want, bar!.FindChild(bar.Name + "Fill")!.GetComponent<Renderer>()!.Material.Color);
        }
    }

    [Fact]
    public void TheCpuSideStepsThroughEveryTeamAndFormationOwnedOrNot()
    {
        using var host = OpenSetup(Mode(0));
        var c = Setup;
        // Set by hand, as the random draw would leave the starting point unknown. The first step
        // lands on team 4, which the set-up draw avoids but the arrows don't, and the second on
        // team 5, which the profile doesn't own.
        c.p2TeamCounter = 3;
        Tap(host, "p2-TBR");
        Assert.Equal(4, c.p2TeamCounter); // side 1's team too
        Wait(host, 0.4f);
        Tap(host, "p2-TBR");
        Assert.Equal(5, c.p2TeamCounter);
        Assert.Same(TeamsManager.AvailableTeams[5], c.p2Team!.GetComponent<Renderer>()!.Material.MainTexture);
        Wait(host, 0.4f);

        // One step left of the first formation wraps round to the last.
        c.p2FormationCounter = 0;
        Tap(host, "p2-FBL");
        Assert.Equal(FormationManager.AvailableFormations.Length - 1, c.p2FormationCounter);
    }

    [Fact]
    public void ATeamArrowPulsesTheFlagAfterItsShortWait()
    {
        using var host = OpenSetup(Mode(0));
        var flag = Setup.p1Team!;
        var scale = flag.LocalScale;
        Tap(host, "p1-TBR");
        // The flag keeps its size for three frames after the tap, has grown by the sixth, and is
        // back at exactly its old scale half a second later. A pulse that ended slightly off would
        // add up over many taps.
        host.Step(3);
        Assert.Equal(scale, flag.LocalScale);
        host.Step(3);
        Assert.True(flag.LocalScale.X > scale.X);
        Wait(host, 0.5f);
        Assert.Equal(scale, flag.LocalScale);
    }

    [Fact]
    public void TheCpuGetsARandomTeamOtherThanSideOnesAtSetUp()
    {
        // The menu's tip takes the first draw; then the CPU team is drawn until it differs from team 4.
        var chance = new ScriptedChance().Then(0, 4, 4, 17, 6);
        using var host = OpenSetup(Mode(0), chance);
        // The two 4s are side 1's team and are thrown away, 17 stands, and the next value, 6,
        // becomes the formation.
        Assert.Equal(17, Setup.p2TeamCounter);
        Assert.Equal(6, Setup.p2FormationCounter);
    }

    /// <summary>
    /// The cases stand on both sides of the limit: a purse that equals the fee pays and ends at 0,
    /// one coin less is refused. A two-player match is free, so it starts even with an empty purse.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> FeeCases => new()
    {
        // GameMode, IsTournament, IsTrickshot, coins, fee, paid
        { 0, 0, 0, 50, 50, true },
        { 0, 0, 0, 49, 50, false },
        { 0, 1, 0, 500, 500, true },
        { 0, 1, 0, 499, 500, false },
        { 0, 0, 1, 50, 50, true },
        { 1, 0, 1, 49, 50, false },
        { 1, 0, 0, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(FeeCases))]
    public void StartTakesTheModesFeeWhenTheCoinsAreThereAndOtherwiseOffersMore(
        int gameMode, int tournament, int trickshot, int coins, int fee, bool paid)
    {
        using var host = OpenSetup(Mode(gameMode, tournament, trickshot, s =>
        {
            s.SetInt("PlayerMoney", coins);
            s.SetInt("GameTime", 2);
        }));
        var c = Setup;
        // Values that differ from the stored ones, so the checks below can only pass if the start
        // writes the counters.
        c.p1TeamCounter = 9;
        c.p2TeamCounter = 12;
        c.p1FormationCounter = 1;
        c.p2FormationCounter = 7;
        Tap(host, "Btn-Start");

        // The choices are kept either way.
        Assert.Equal(9, host.Store.GetInt("PlayerFlag"));
        Assert.Equal(1, host.Store.GetInt("PlayerFormation"));
        // The second side's formation goes under two keys, one for a second player and one for the
        // CPU opponent.
        Assert.Equal(7, host.Store.GetInt("Player2Formation"));
        Assert.Equal(7, host.Store.GetInt("OpponentFormation"));
        Assert.Equal(0, host.Store.GetInt("RestartMatch"));
        // A one-player trickshot draws its own opponent at the start, so the 12 set above isn't
        // what gets stored.
        if (!(trickshot == 1 && gameMode == 0))
        {
            Assert.Equal(12, host.Store.GetInt("Player2Flag"));
            Assert.Equal(12, host.Store.GetInt("OpponentFlag"));
        }

        Assert.Equal(paid ? coins - fee : coins, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(!paid, c.alertPlane!.ActiveSelf);
        if (!paid)
        {
            var alert = c.alertPlane.GetComponent<AlertDisplay>()!;
            // Each line of the message stands centred on the card, with no space in front.
            Assert.Equal("You don't have enough coins\nto play this game!", Text(alert.alertText));
            Assert.Equal(fee.ToString(), Text(alert.coinText));
            Assert.Equal("Get More!", alert.actionBtn!.GetComponentInChildren<TextLabel>()!.Text);
            // A refused start leaves the match length alone. Three seconds is longer than the wait
            // after a paid start, so no scene change is pending either.
            Assert.Equal(2, host.Store.GetInt("GameTime"));
            Wait(host, 3f);
            Assert.Equal(SceneIds.Config, Scenes.CurrentId);
            return;
        }

        Assert.Equal(fee > 0, Scenes.Find("CoinTextPlane") is not null);
        // A tournament stores length 0 and a trickshot -1; a normal match keeps the 2 chosen on
        // the screen.
        int storedTime = tournament == 1 ? 0 : trickshot == 1 ? -1 : 2;
        Assert.Equal(storedTime, host.Store.GetInt("GameTime"));
        string next = tournament == 1 ? SceneIds.Tournament : SceneIds.Game;
        if (fee > 0)
        {
            // After a fee the screen stays for about two seconds: it is still there after 115
            // frames, and 0.2 s more takes it past 120. A free start skips this wait.
            host.Step(115);
            Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        }
        // The match comes up behind the loading screen, which stays up for its minimum; the ladder at once.
        Wait(host, 0.2f + (next == SceneIds.Game ? ScreenController.LoadingScreenMinimum : 0f));
        Assert.Equal(next, Scenes.CurrentId);
    }

    [Fact]
    public void ASecondTapOnStartDuringTheWaitTakesNoSecondFee()
    {
        using var host = OpenSetup(Mode(0));
        Tap(host, "Btn-Start");
        Wait(host, 0.5f);
        Tap(host, "Btn-Start");
        // 5,000 - 50 = 4,950; a second fee would leave 4,900. The check is repeated once the match
        // is up, in case the fee were taken late.
        Assert.Equal(4950, host.Store.GetInt("PlayerMoney"));
        Wait(host, 2f);
        Assert.Equal(SceneIds.Game, Scenes.CurrentId);
        Assert.Equal(4950, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void AOnePlayerTrickshotDrawsAFreshOpponentOtherThanSideOnes()
    {
        // Tip, then the set-up's CPU team and formation; the start draws again: 4 is side 1's, so 21.
        var chance = new ScriptedChance().Then(0, 12, 3, 4, 21);
        using var host = OpenSetup(Mode(0, trickshot: 1), chance);
        Assert.Equal(12, Setup.p2TeamCounter);
        Tap(host, "Btn-Start");
        // The 12 from the set-up is replaced by the new draw. The second side's selector is hidden
        // in this mode, so the player hasn't seen the earlier team.
        Assert.Equal(21, host.Store.GetInt("OpponentFlag"));
        Assert.Equal(-1, host.Store.GetInt("GameTime"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ATournamentUnderWayGoesStraightToItsLadderWithoutAFee(int level)
    {
        // With a level above 0 the set-up screen hands over while it opens, so the ladder is
        // already current here and the 500 coins aren't asked for again.
        using var host = OpenSetup(Mode(0, tournament: 1, more: s => s.SetInt("TournamentLevel", level)));
        Assert.Equal(SceneIds.Tournament, Scenes.CurrentId);
        Assert.Equal(5000, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void TheAlertClosesOnItsVeilAndLeadsToTheCoinPacks()
    {
        using var host = OpenSetup(Mode(0, more: s => s.SetInt("PlayerMoney", 10)));
        var alert = Setup.alertPlane!;
        Tap(host, "Btn-Start");
        Assert.True(alert.ActiveSelf);
        Wait(host, 0.3f);
        TapAt(host, VeilCorner);
        Assert.False(alert.ActiveSelf);

        // The alert has to open again after being closed. Its button closes it at once, and the
        // scene changes on the next frame.
        Tap(host, "Btn-Start");
        Wait(host, 0.3f);
        Tap(host, "AlertActionBtn");
        Assert.False(alert.ActiveSelf);
        host.Step(1);
        Assert.Equal(SceneIds.BuyCoinPack, Scenes.CurrentId);
    }

    [Fact]
    public void BackReturnsToTheMenuAfterHalfASecondAndEscapeAtOnce()
    {
        using var host = OpenSetup(Mode(0));
        Tap(host, "Btn-Back");
        // 28 and 2 frames make the 30 of half a second. Escape has no such wait and needs a single
        // frame.
        host.Step(28);
        Assert.Equal(SceneIds.Config, Scenes.CurrentId);
        host.Step(2);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);

        host.Load(SceneIds.Config);
        host.Input.Key(Key.Escape);
        host.Step(1);
        Assert.Equal(SceneIds.Menu, Scenes.CurrentId);
    }

    [Fact]
    public void TheMatchLengthSelectorShowsAndStoresTheLengthOfANormalMatch()
    {
        using var host = OpenSetup(Mode(0, more: s => s.SetInt("GameTime", 2)));
        var c = Setup;
        Assert.Equal(MenuScene.MatchLengths[2], Text(c.gameTimeLabel));
        // Three lengths, indices 0 to 2: right from 2 wraps to 0, left from 0 back to 2. The store
        // changes with the tap, without a start.
        Tap(host, "durationBtnRight");
        Assert.Equal(0, host.Store.GetInt("GameTime"));
        Assert.Equal(MenuScene.MatchLengths[0], Text(c.gameTimeLabel));
        Wait(host, 0.3f);
        Tap(host, "durationBtnLeft");
        Assert.Equal(2, host.Store.GetInt("GameTime"));
    }

    [Fact]
    public void AProfileThatOwnsNoTeamKeepsTheArrowUsable()
    {
        // Teams 4 and 9 are the two a fresh profile owns, so removing both keys leaves no owned
        // team to stop at. The arrow then takes the plain next team, 4 to 5, and logs it. The log
        // is cleared first so that the message found comes from this tap.
        using var host = OpenSetup(Mode(0, more: s => { s.DeleteKey("TeamOwned4"); s.DeleteKey("TeamOwned9"); }));
        Log.Clear();
        Tap(host, "p1-TBR");
        Assert.Equal(5, Setup.p1TeamCounter);
        Assert.True(Log.Contains("owns no team"));
    }
}
